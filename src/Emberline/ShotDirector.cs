using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Screens;
using Emberline.Game.Traffic;
using Emberline.Game.Vehicles;

namespace Emberline;

/// <summary>
/// Sets up a traffic scene for a screenshot (EMBERLINE_SHOT = avenue, queue, rescue, knocked):
/// clicks through to a level on map 0 as a player would, then places the truck and camera.
/// </summary>
public sealed class ShotDirector : Component
{
    public const string Variable = "EMBERLINE_SHOT";

    public string Shot = "avenue";
    private int _ingameFrames;
    private bool _placed;
    private CarData? _target;

    public static void AttachIfAsked()
    {
        string? shot = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(shot)) return;
        SceneManager.SceneLoaded += index =>
        {
            if (index != Scenes.Game) return;
            new GameObject("Shot Director").AddComponent<ShotDirector>(d => d.Shot = shot);
        };
    }

    private static void Press(ScreenManager.ScreenType screen, ButtonHandler.ButtonType action)
    {
        foreach (ButtonHandler b in FindObjectsOfType())
            if (b.ButtonActionType == action && b.IsActiveAndEnabled)
            {
                b.OnClick();
                return;
            }
        _ = screen;
    }

    private static List<ButtonHandler> FindObjectsOfType()
    {
        var list = new List<ButtonHandler>();
        foreach (GameObject root in SceneManager.Roots) root.CollectInChildren(list, false);
        return list;
    }

    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        if (screens is null) return;
        ScreenManager.ScreenType top = screens.GetTopmostScreen();
        switch (top)
        {
            case ScreenManager.ScreenType.AdPersonalisation: Press(top, ButtonHandler.ButtonType.AdPersonalisationContinuePersonalised); return;
            case ScreenManager.ScreenType.Menu: Press(top, ButtonHandler.ButtonType.StartGameMap1); return;
            case ScreenManager.ScreenType.ControlSelect: Press(top, ButtonHandler.ButtonType.SelectJoystickControls); return;
            case ScreenManager.ScreenType.Ingame: break;
            default: return;
        }
        _ingameFrames++;
        if (_ingameFrames == 20 && !_placed) Place();
        if (_placed) Follow();
    }

    private void Place()
    {
        _placed = true;
        TrafficLaneManager? traffic = TrafficLaneManager.Instance;
        VehicleManager? roster = VehicleManager.Instance;
        VehicleData? truck = roster?.GetActiveVehicle();
        if (traffic?.ActiveMapTrafficData is not { } net || truck is null || roster is null) return;
        (Road road, int laneIndex, AIVehicleLaneData rec) = Pick(net, traffic);
        Lane lane = road.Lanes[laneIndex];
        float len = lane.Bezier!.GetLength(10, false);
        float behind = Shot switch { "queue" => 60f, "rescue" => 70f, "knocked" => 14f, _ => 45f };
        float p = Math.Max(0f, rec.VehicleProgress - behind / len);
        Vector3 at = lane.Bezier.GetPosition(p, true) + new Vector3(0f, 0.8f, 0f);
        float heading = Vec3.Heading(Vector3.Transform(Vec3.Forward, lane.Bezier.GetDirection(p)));
        roster.SpawnVehicle(truck, at, Quat.Euler(0f, heading, 0f));
        _target = traffic.CarObjects[rec.VehicleID];
        CameraManager? cam = CameraManager.Instance;
        if (cam is not null)
        {
            cam.CameraAngle = Shot == "knocked" ? CameraManager.DrivingAngle.Side : CameraManager.DrivingAngle.Far;
            cam.SetCameraAngle(0, false);
            cam.SetInitialCamera(truck.Camera3rdPersonTransform);
        }
        if (Shot == "rescue") roster.ChangeSirenType(VehicleManager.SirenTypes.Stinger);
        Console.WriteLine($"shot {Shot}: {road.RoadObj?.Name} lane {laneIndex}, {CountNear(traffic, at)} cars within 200 m");
    }

    private void Follow()
    {
        VehicleData? truck = VehicleManager.Instance?.GetActiveVehicle();
        if (truck?.SelfRigidbody is not { } body || _target is null) return;
        if (Shot == "knocked" && _target.IsOnRoad)
        {
            Vector3 to = _target.VehicleObj.Transform.Position - body.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1f) body.Velocity = Vector3.Normalize(to) * 14f;
        }
        if (Shot == "rescue" && (_ingameFrames % 60) == 0)
            Console.WriteLine($"rescue: {TrafficLaneManager.Instance?.TotalLaneChanges} lane changes");
    }

    private static int CountNear(TrafficLaneManager traffic, Vector3 at)
    {
        int n = 0;
        foreach (CarData c in traffic.CarObjects)
            if (c.LaneRecord is not null && Vector3.Distance(traffic.ActiveMapTrafficData!.RoadData.Count > 0 ? LanePos(traffic, c) : Vector3.Zero, at) < 200f) n++;
        return n;
    }

    private static Vector3 LanePos(TrafficLaneManager traffic, CarData c)
    {
        foreach (Road r in traffic.ActiveMapTrafficData!.RoadData)
            foreach (Lane l in r.Lanes)
                if (l.ActiveAIVehicles.Contains(c.LaneRecord!)) return l.Bezier!.GetPosition(c.LaneRecord!.VehicleProgress, false);
        return Vector3.Zero;
    }

    // The busiest stretch for the shot: most cars on the road, the wanted car in its middle.
    private (Road, int, AIVehicleLaneData) Pick(MapTrafficData net, TrafficLaneManager traffic)
    {
        Road? best = null;
        int bestLane = 0, bestScore = -1;
        AIVehicleLaneData? bestRec = null;
        foreach (Road road in net.RoadData)
        {
            if (road.IntersectionID >= 0 || road.LaneCount < 2) continue;
            int cars = 0;
            foreach (Lane l in road.Lanes) cars += l.TotalActiveAIVehicles;
            for (int k = 0; k < road.LaneCount; k++)
                foreach (AIVehicleLaneData rec in road.Lanes[k].ActiveAIVehicles)
                {
                    bool ok = Shot switch
                    {
                        "queue" => rec.VehicleProgress > 0.97f && k == 0,
                        "rescue" => k == 1 && rec.VehicleProgress is > 0.3f and < 0.6f,
                        _ => rec.VehicleProgress is > 0.2f and < 0.7f,
                    };
                    if (!ok || cars <= bestScore) continue;
                    (best, bestLane, bestScore, bestRec) = (road, k, cars, rec);
                }
        }
        if (best is null) throw new InvalidOperationException("no road for the shot");
        return (best, bestLane, bestRec!);
    }
}
