using System.Globalization;
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Emberline.World.Maps.Data;
using Emberline.World.Scene;

namespace Emberline;

/// <summary>
/// Sets up a fire for a screenshot (EMBERLINE_FIRE_SHOT = far, near, water): clicks through to a
/// level on map 0 as a player would, takes the first job that is called in as the job of fire
/// group EMBERLINE_FIRE_GROUP (default 0), and puts the truck 300 m down the street (far), at the
/// kerb beside the fire (near), or parks there and sends the fireman out with the hose on (water,
/// which in time leaves the group scorched). With EMBERLINE_FIRE_SHOT_FILE set, it writes that
/// screenshot itself EMBERLINE_FIRE_SHOT_AT seconds into the job (default 20) and quits.
/// </summary>
public sealed class FireShotDirector : Component
{
    public const string Variable = "EMBERLINE_FIRE_SHOT";

    public string Shot = "far";
    public int Group;
    public string? File;
    public float At = 20f;
    private float _jobTime;
    private bool _shotTaken;
    private bool _placed;
    private FireGroupHandler? _group;
    private FireGroupData? _site;
    private Vector3 _stand;

    public static void AttachIfAsked()
    {
        string? shot = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(shot)) return;
        int group = int.TryParse(Environment.GetEnvironmentVariable(Scenes.FireGroupVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int g) ? g : 0;
        string? file = Environment.GetEnvironmentVariable("EMBERLINE_FIRE_SHOT_FILE");
        float at = float.TryParse(Environment.GetEnvironmentVariable("EMBERLINE_FIRE_SHOT_AT"), NumberStyles.Float, CultureInfo.InvariantCulture, out float a) ? a : 20f;
        SceneManager.SceneLoaded += index =>
        {
            if (index != Scenes.Game) return;
            new GameObject("Fire Shot Director").AddComponent<FireShotDirector>(d =>
            {
                d.Shot = shot;
                d.Group = group;
                d.File = string.IsNullOrEmpty(file) ? null : file;
                d.At = at;
            });
        };
    }

    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        if (screens is null) return;
        if (!ShotClicks.ClickToLevel(screens)) return;
        if (!_placed) TakeJob();
        else if (Shot == "water") AimHose();
        if (!_placed || File is null || _shotTaken) return;
        _jobTime += Engine.Time.Clock.DeltaTime;
        if (_jobTime < At) return;
        _shotTaken = true;
        Desktop.DesktopHost.Renderer?.RequestScreenshot(File);
        StartCoroutine(QuitSoon());
    }

    // The job called in becomes the wanted group's, then the truck goes where the shot needs it.
    private void TakeJob()
    {
        FireMissionManager? missions = FireMissionManager.Instance;
        GameSceneContext? ctx = GameScenes.Current;
        if (missions is null || ctx is null || !missions.IsMissionPrompted) return;
        _placed = true;
        // By name: the job list shuffles its groups in place after the first call.
        string name = $"Fire Group {Group} (";
        _group = ctx.FireGroups[0].Find(g => g.Name.StartsWith(name, StringComparison.Ordinal));
        if (_group is null) return;
        _site = ctx.Maps[0].Data.FireGroups[Group];
        missions.LastPromptedMissionId = missions.FireGroups.IndexOf(_group);
        missions.AcceptMission();

        Vector3 park = _site.ParkingPosition, target = _site.Target;
        MapQueries.NearestParking(ctx.Maps[0].Data, park, out StreetEdge? edge);
        Vector3 along = Vector3.UnitZ;
        if (edge is not null)
        {
            MapData map = ctx.Maps[0].Data;
            Vector3 a = map.Nodes[edge.A].Position, b = map.EdgeEnd(edge);
            along = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
        }
        if (Vector3.Dot(target - park, along) < 0f) along = -along;
        float back = Shot switch { "far" => 300f, "near" => 40f, _ => 9f };
        // The fireman stands in front of the truck on the kerb side, with nothing between him and the fire.
        Vector3 toFire = Vector3.Normalize((target - park) with { Y = 0f });
        _stand = park - along * 15f + toFire * 2f;
        Vector3 at = park - along * back + new Vector3(0f, 0.8f, 0f);
        VehicleManager? roster = VehicleManager.Instance;
        VehicleData? truck = roster?.GetActiveVehicle();
        if (roster is null || truck is null) return;
        roster.SpawnVehicle(truck, at, Quat.Euler(0f, Vec3.Heading(along), 0f));
        if (CameraManager.Instance is { } cam)
        {
            // From the cab down the street; from behind the truck up close.
            cam.CameraAngle = Shot == "far" ? CameraManager.DrivingAngle.FirstPerson : CameraManager.DrivingAngle.Far;
            cam.SetCameraAngle(0, false);
            cam.SetInitialCamera(truck.Camera3rdPersonTransform);
        }
    }

    private System.Collections.IEnumerator QuitSoon()
    {
        for (int i = 0; i < 3; i++) yield return null;
        App.Quit();
    }

    private int _frames;

    // Out of the truck with the hose on, facing the first fire still burning.
    private void AimHose()
    {
        _frames++;
        GameManager? game = GameManager.Instance;
        if (game is null || _group is null) return;
        if (_frames == 60 && game.IsInVehicleMode) game.SetVehicleMode(false);
        if (game.IsInVehicleMode || game.Player is not { } player) return;
        if (_frames == 90 && !player.IsHoseActive) player.ToggleHose();
        foreach (FireHandler f in _group.Fires)
        {
            if (f.IsFireExtinguished) continue;
            Vector3 to = f.Transform.Position - _stand;
            player.SetSpawnPosition(_stand, to);
            return;
        }
    }
}
