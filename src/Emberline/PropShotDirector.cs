using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Screens;
using Emberline.Game.Props;
using Emberline.Game.Vehicles;

namespace Emberline;

/// <summary>
/// Sets up a street-prop scene for a screenshot (EMBERLINE_PROP_SHOT = flying: roadworks cones; sidewalk: a lamp post and a bin): clicks through
/// to a level on map 0 as a player would, puts the truck behind a row of roadworks cones at the
/// kerb and drives it through them; the picture is taken a moment after the first is hit
/// (EMBERLINE_PROP_SHOT_FILE, EMBERLINE_PROP_SHOT_AFTER frames, 14 by default).
/// </summary>
public sealed class PropShotDirector : Component
{
    public const string Variable = "EMBERLINE_PROP_SHOT";

    public string Shot = "flying";
    public string? File;
    public int After = 14;
    private int _ingameFrames, _hitAt = -1;
    private bool _placed;
    private Vector3 _dir;
    private PropStreamer? _streamer;
    private readonly List<int> _row = new();

    public static void AttachIfAsked()
    {
        string? shot = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(shot)) return;
        SceneManager.SceneLoaded += index =>
        {
            if (index != Scenes.Game) return;
            new GameObject("Prop Shot Director").AddComponent<PropShotDirector>(d =>
            {
                d.Shot = shot;
                d.File = Environment.GetEnvironmentVariable("EMBERLINE_PROP_SHOT_FILE");
                if (int.TryParse(Environment.GetEnvironmentVariable("EMBERLINE_PROP_SHOT_AFTER"), out int after)) d.After = after;
            });
        };
    }

    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        if (screens is null) return;
        if (!ShotClicks.ClickToLevel(screens)) return;
        _ingameFrames++;
        if ((_ingameFrames & 15) == 0) ShotClicks.Press(ButtonHandler.ButtonType.DeclineMission);
        if (_ingameFrames == 60 && !_placed) Place();
        if (!_placed) return;
        Drive();
        if (_hitAt < 0 && AnyHit()) _hitAt = _ingameFrames;
        if (_hitAt >= 0 && File is not null && _ingameFrames == _hitAt + After) Emberline.Desktop.DesktopHost.Renderer?.RequestScreenshot(File);
        if (_hitAt >= 0 && _ingameFrames == _hitAt + After + 2 || _ingameFrames > 1200) Engine.Platform.App.Quit();
    }

    // A row of cones and a barrier at the kerb, the truck 24 m behind the first, heading along the row.
    private void Place()
    {
        _placed = true;
        VehicleManager? roster = VehicleManager.Instance;
        VehicleData? truck = roster?.GetActiveVehicle();
        _streamer = World.Scene.GameScenes.Current?.PropStreamers.Count > 0 ? World.Scene.GameScenes.Current.PropStreamers[0] : null;
        if (roster is null || truck is null || _streamer is null) return;
        PropPlacement[] all = _streamer.Placements;
        // Roadworks: cones and a barrier in a row; on the sidewalk: a lamp post with a bin just beyond it.
        (string firstKind, string secondKind, float min, float max) = Shot == "sidewalk" ? ("StreetLamp", "Bin", 6f, 14f) : ("TrafficCone", "TrafficCone", 4f, 5.5f);
        for (int i = 0; i < all.Length && _row.Count == 0; i++)
        {
            if (_streamer.Templates[all[i].Template].Name != firstKind) continue;
            for (int k = 0; k < all.Length; k++)
            {
                float d = Vector3.Distance(all[k].Position, all[i].Position);
                if (k == i || d < min || d > max || _streamer.Templates[all[k].Template].Name != secondKind) continue;
                _dir = Vector3.Normalize(all[k].Position - all[i].Position);
                // In line along the street, not across it.
                if (MathF.Abs(_dir.X) < 0.99f && MathF.Abs(_dir.Z) < 0.99f) continue;
                for (int n = 0; n < all.Length; n++)
                    if (Vector3.Distance(all[n].Position, all[i].Position) <= max + 1f) _row.Add(n);
                break;
            }
        }
        if (_row.Count == 0) return;
        Vector3 first = all[_row[0]].Position;
        foreach (int n in _row)
            if (Vector3.Dot(all[n].Position - first, _dir) < 0f) first = all[n].Position;
        Vector3 at = first - _dir * 24f + new Vector3(0f, 0.8f, 0f);
        roster.SpawnVehicle(truck, at, Quat.Euler(0f, Vec3.Heading(_dir), 0f));
        if (CameraManager.Instance is { } cam)
        {
            cam.CameraAngle = CameraManager.DrivingAngle.Far;
            cam.SetCameraAngle(0, false);
            cam.SetInitialCamera(truck.Camera3rdPersonTransform);
        }
        Console.WriteLine($"prop shot: {_row.Count} props in the row at {first}");
    }

    private void Drive()
    {
        if (VehicleManager.Instance?.GetActiveVehicle()?.SelfRigidbody is not { } body || _row.Count == 0) return;
        Vector3 v = body.Velocity;
        body.Velocity = new Vector3(_dir.X * 17f, v.Y, _dir.Z * 17f);
    }

    private bool AnyHit()
    {
        if (_streamer is null) return false;
        foreach (int n in _row)
            if (_streamer.ObjectAt(n) is { } o && (o.GetComponent<physPos>() is { wannaResp: true } || o.GetComponent<UnfreezeOnCollision>() is { HasTriggered: true })) return true;
        return false;
    }
}
