/*
 * Stages traffic around the player's truck for a screenshot or a measurement of drawing cost.
 * AttachIfAsked hooks scene loading, so it must run before the game scene loads. Update clicks
 * through the start screens, counts frames in the level and at frame 20 calls Place, which takes a
 * road from Pick, moves cars with Stage and spawns the truck. After that Follow steers the truck
 * each frame, and MeasureDrawing takes over the timing for the draw shot. Frame counts are kept
 * relative to _placedAt, which both the screenshot and the measurement use.
 */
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
/// Sets up a traffic scene for a screenshot (EMBERLINE_SHOT = avenue, side, queue, rescue, knocked):
/// clicks through to a level on map 0 as a player would, then places the truck and camera.
/// </summary>
public sealed class ShotDirector : Component
{
    public const string Variable = "EMBERLINE_SHOT";

    /// <summary>
    /// Compared exactly as given, without trimming or lowering, so the variable must be written in
    /// lower case.
    /// </summary>
    public string Shot = "avenue";
    /// <summary>
    /// Without a file no screenshot is requested and the program is not closed after it, so the
    /// scene stays open for looking at.
    /// </summary>
    public string? File;
    /// <summary>
    /// Frames between placing the truck and the screenshot. A missing or unreadable value in the
    /// environment keeps the 90.
    /// </summary>
    public int Delay = 90;
    private int _ingameFrames;
    private int _placedAt;
    private bool _placed;
    /// <summary>
    /// Stays null when Place gives up early, and Follow then leaves the truck alone.
    /// </summary>
    private CarData? _target;

    public static void AttachIfAsked()
    {
        string? shot = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(shot)) return;
        SceneManager.SceneLoaded += index =>
        {
            if (index != Scenes.Game) return;
            new GameObject("Shot Director").AddComponent<ShotDirector>(d =>
            {
                d.Shot = shot;
                d.File = Environment.GetEnvironmentVariable("EMBERLINE_SHOT_FILE");
                if (int.TryParse(Environment.GetEnvironmentVariable("EMBERLINE_SHOT_DELAY"), out int delay)) d.Delay = delay;
            });
        };
    }

    /// <summary>
    /// Goes through the buttons of all scene roots and clicks the first one that matches and is
    /// active and enabled; the screen does not narrow the search.
    /// </summary>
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
        // Counts only frames with the level on top, so another screen over it holds up the
        // placing, the following and the screenshot.
        _ingameFrames++;
        // Radio calls would cover the picture: turn them down.
        if ((_ingameFrames & 15) == 0) Press(top, ButtonHandler.ButtonType.DeclineMission);
        // The first 20 frames give the traffic and the managers time to start before cars are
        // picked.
        if (_ingameFrames == 20 && !_placed)
        {
            Place();
            _placedAt = _ingameFrames;
        }
        if (_placed) Follow();
        if (_placed && Shot == "draw") MeasureDrawing();
        // With the default delay the shot is requested at frame 20 + 90 = 110 and the program
        // quits at 112. The two frames between leave the renderer time to carry out the request.
        if (_placed && File is not null && _ingameFrames == _placedAt + Delay) Emberline.Desktop.DesktopHost.Renderer?.RequestScreenshot(File);
        if (_placed && File is not null && _ingameFrames == _placedAt + Delay + 2) Engine.Platform.App.Quit();
    }

    private Road? _road;
    private List<CarData>? _drawCars;
    private readonly List<double> _frameMs = new();
    private readonly List<int> _calls = new();
    private long _last;
    private int _phase;

    // 30 cars in view, then the same view without them: what drawing the cars costs.
    private void MeasureDrawing()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        int since = _ingameFrames - _placedAt;
        // Skips the first 120 frames after placing, then samples frames 121 to 720, which makes
        // 600. _last is zero on the very first call, when there is no earlier time to measure
        // from.
        if (since > 120 && _last != 0)
        {
            _frameMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _calls.Add(Emberline.Desktop.DesktopHost.Renderer?.DrawCallsLastFrame ?? 0);
        }
        _last = now;
        if (since == 720 && _phase == 0)
        {
            Report("30 cars in view");
            _phase = 1;
            // Send the staged cars far up the road, out of view.
            if (_road is { } road && _drawCars is { } cars && TrafficLaneManager.Instance is { } traffic)
                foreach (CarData c in cars) c.VehicleObj.Transform.Position = traffic.DespawnCarPosition;
            // The manager is stopped after the cars are moved, so the second run measures a view
            // in which it brings no cars back.
            if (TrafficLaneManager.Instance is { } t) t.Enabled = false;
            // Restarts the count at 101 on the next frame. The second run therefore gets 20 frames
            // to settle and then the same 600 samples as the first.
            _placedAt = _ingameFrames - 100;
        }
        else if (since == 720 && _phase == 1)
        {
            Report("no cars in view");
            Engine.Platform.App.Quit();
        }
    }

    /// <summary>
    /// Sorts in place, takes the middle entry (number 300 of 600, counted from 0) and clears both
    /// lists so the next run starts empty. With no samples the medians are 0.
    /// </summary>
    private void Report(string what)
    {
        _frameMs.Sort();
        _calls.Sort();
        double med = _frameMs.Count > 0 ? _frameMs[_frameMs.Count / 2] : 0;
        int calls = _calls.Count > 0 ? _calls[_calls.Count / 2] : 0;
        var bodies = World.Scene.GameScenes.Current?.TrafficBodies;
        Console.WriteLine($"draw: {what}: median frame {med:0.00} ms, median draw calls {calls}, car parts drawn {bodies?.DrawnMembers}, merged meshes {bodies?.MeshesInUse}");
        _frameMs.Clear();
        _calls.Clear();
    }
    private int _lane;
    private float _truckProgress;

    // Moves a car onto a lane of the shot's road at a distance along it.
    private static AIVehicleLaneData Stage(TrafficLaneManager traffic, CarData car, Lane to, float metres, float speed)
    {
        // The car must already have a lane record. It is taken out of whichever lane holds it
        // before it is added to the new one, and each lane's total is set again from its list,
        // because other code here reads the total and not the list.
        AIVehicleLaneData rec = car.LaneRecord!;
        foreach (Road r in traffic.ActiveMapTrafficData!.RoadData)
            foreach (Lane l in r.Lanes)
                if (l.ActiveAIVehicles.Remove(rec)) l.TotalActiveAIVehicles = l.ActiveAIVehicles.Count;
        to.ActiveAIVehicles.Add(rec);
        to.TotalActiveAIVehicles = to.ActiveAIVehicles.Count;
        // Progress is a fraction of the lane's length: 50 m on a 200 m lane is 0.25. Nothing
        // limits it, so callers keep the distance within the lane.
        rec.VehicleProgress = metres / to.Bezier!.GetLength(10, false);
        rec.VehicleSpeed = speed;
        rec.CalculationMode = 4;
        // Both timers are cleared here, so a caller that wants to hold a car still has to set its
        // own value after Stage returns.
        rec.TimeUntilNextDistanceCheck = 0f;
        rec.TimeUntilNextProgressCheck = 0f;
        return rec;
    }

    private void Place()
    {
        // Set before anything can return early, so a level without traffic or a truck is tried
        // once and not again.
        _placed = true;
        TrafficLaneManager? traffic = TrafficLaneManager.Instance;
        VehicleManager? roster = VehicleManager.Instance;
        VehicleData? truck = roster?.GetActiveVehicle();
        if (traffic?.ActiveMapTrafficData is not { } net || truck is null || roster is null) return;
        (Road road, int laneIndex, AIVehicleLaneData rec) = Pick(net, traffic);
        // These shots stage their own cars, so the road from Pick serves just as the first length
        // to beat. Pick gives them a road with at least two lanes, which makes Lanes[1] valid
        // below.
        if (Shot is "rescue" or "knocked" or "draw")
        {
            // The longest block of a two-lane avenue.
            foreach (Road r in net.RoadData)
                if (r.IntersectionID < 0 && r.LaneCount == 2 && r.Lanes[1].Bezier!.GetLength(10, false) > road.Lanes[Math.Min(1, road.LaneCount - 1)].Bezier!.GetLength(10, false)) road = r;
            // Spaces ten cars from 50 m on so that the last stays 10 m short of the end: a 150 m
            // block gives a gap of 10 and puts the last car at 140 m. From 195 m up the gap stays
            // at 15.
            float block = road.Lanes[1].Bezier!.GetLength(10, false), gap = MathF.Min(15f, (block - 60f) / 9f);
            // Collects up to 12 cars to stage; rescue uses ten of them and knocked one.
            var free = new List<CarData>();
            foreach (CarData c in traffic.CarObjects)
                if (c.LaneRecord is { CalculationMode: 3 } && free.Count < 12) free.Add(c);
            // Sends the road's present cars to the end of their lanes to clear the stretch. This
            // has to come before Stage, or the staged cars would be sent there too.
            foreach (Lane l in road.Lanes)
                foreach (AIVehicleLaneData a in l.ActiveAIVehicles.ToArray()) a.VehicleProgress = 1f;
            if (Shot == "draw")
            {
                free.Clear();
                foreach (CarData c in traffic.CarObjects)
                    if (c.LaneRecord is { CalculationMode: 3 } && free.Count < 30) free.Add(c);
                // Thirty cars make 15 rows of two, one in each lane. The spacing puts the last row
                // at most 5 m before the end: on a 185 m block it is 10 m, so the rows run from 40
                // to 180 m.
                for (int i = 0; i < free.Count; i++)
                {
                    AIVehicleLaneData held = Stage(traffic, free[i], road.Lanes[i % 2], 40f + (i / 2) * MathF.Min(14f, (block - 45f) / 14f), 0f);
                    // Together with zero speed, the huge timer keeps the cars where they were put
                    // for the whole measurement.
                    held.TimeUntilNextProgressCheck = 1e6f;
                }
                _drawCars = free;
            }
            else if (Shot == "rescue")
                for (int i = 0; i < 10; i++) Stage(traffic, free[i], road.Lanes[i % 2 == 0 ? 1 : 0], 50f + i * gap, 0.8f);
            else
            {
                AIVehicleLaneData held = Stage(traffic, free[0], road.Lanes[0], 60f, 0f);
                held.TimeUntilNextProgressCheck = 1000f;
                // The held car becomes the one the truck is placed behind and steered into.
                rec = held;
            }
            laneIndex = Shot == "rescue" ? 1 : 0;
            if (Shot == "draw") rec = road.Lanes[0].ActiveAIVehicles[0];
            _road = road;
        }
        Lane lane = road.Lanes[laneIndex];
        if (Shot is "avenue" or "side")
        {
            _road = road;
            _lane = laneIndex;
        }
        float len = lane.Bezier!.GetLength(10, false);
        // Leaves room for the truck behind the car. On a 400 m lane a car at 40 m (0.1) moves up
        // to 60 m, so the truck 35 m behind stands at 25 m.
        if (Shot == "draw") rec.VehicleProgress = Math.Max(rec.VehicleProgress, 0.15f);
        float behind = Shot switch { "queue" => 75f, "rescue" => 30f, "knocked" => 20f, _ => 35f };
        // Turns metres into a fraction of the lane: on 200 m, a car at 0.5 with 35 m behind gives
        // 0.5 - 0.175 = 0.325. The result never falls before the lane's start. Rescue ignores the
        // car and starts at 20 m, 30 m behind the first staged one.
        float p = Shot == "rescue" ? 20f / len : Math.Max(0f, rec.VehicleProgress - behind / len);
        // The queue: the truck stands at the stop line facing the cars that come up to it.
        if (Shot == "queue") p = 1f - 4f / len;
        _truckProgress = p;
        // Raised 0.8 m so the truck does not start inside the road; Follow uses the same height.
        Vector3 at = lane.Bezier.GetPosition(p, true) + new Vector3(0f, 0.8f, 0f);
        float heading = Vec3.Heading(Vector3.Transform(Vec3.Forward, lane.Bezier.GetDirection(p))) + (Shot == "queue" ? 180f : 0f);
        roster.SpawnVehicle(truck, at, Quat.Euler(0f, heading, 0f));
        _target = traffic.CarObjects[rec.VehicleID];
        CameraManager? cam = CameraManager.Instance;
        if (cam is not null)
        {
            // The camera is set up after the spawn, so it starts from the truck's new place.
            cam.CameraAngle = CameraManager.DrivingAngle.Far;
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
        // Steers straight at the car, level with the ground, until it has been knocked off the
        // road; from then on the truck rolls freely. Closer than 1 m the direction is left as it
        // is, since a near-zero vector has no useful one.
        if (Shot == "knocked" && _target.IsOnRoad)
        {
            Vector3 to = _target.VehicleObj.Transform.Position - body.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1f) body.Velocity = Vector3.Normalize(to) * 16f;
        }
        if (Shot is "rescue" or "avenue" or "side" && _road is { } road)
        {
            // The truck comes on down its lane: fast with the siren, with the traffic without.
            Lane inner = road.Lanes[Shot == "rescue" ? 1 : _lane];
            float speed = Shot == "rescue" ? 20f : 11f;
            // Stops driving just before the lane ends. For rescue this return also ends the lane
            // change reports below.
            if (_truckProgress > 0.97f) return;
            // Metres driven this frame over the lane's length: at 20 m/s, a 0.02 s frame on a 200
            // m lane adds 0.4 / 200 = 0.002.
            _truckProgress += speed * Engine.Time.Clock.DeltaTime / inner.Bezier!.GetLength(10, false);
            Vector3 d = Vector3.Normalize(inner.Bezier.GetPoint(3) - inner.Bezier.GetPoint(0));
            // The position is set from the lane each frame, which keeps the truck on it; the
            // velocity follows the straight line between the curve's first and last points.
            body.Velocity = d * speed;
            body.Position = inner.Bezier.GetPosition(_truckProgress, true) + new Vector3(0f, 0.8f, 0f);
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

    /// <summary>
    /// Finds a car by searching the lanes for its record, since the record itself is not asked for
    /// its lane. A record that no lane holds gives the origin.
    /// </summary>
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
        // Starting at -1 lets a road win even with a score of 0. On equal scores the first one
        // found is kept.
        int bestLane = 0, bestScore = -1;
        AIVehicleLaneData? bestRec = null;
        // A side street's own cars are few: it scores by the cars near the one followed.
        var carsAt = new List<Vector3>();
        // Positions are gathered once, before the search, so the side shot need not walk all lanes
        // again for each candidate.
        if (Shot == "side")
            foreach (Road r in net.RoadData)
                foreach (Lane l in r.Lanes)
                    foreach (AIVehicleLaneData a in l.ActiveAIVehicles)
                        carsAt.Add(l.Bezier!.GetPosition(a.VehicleProgress, false));
        foreach (Road road in net.RoadData)
        {
            // A side street has one lane a direction, an avenue two.
            if (road.IntersectionID >= 0 || (Shot == "side" ? road.LaneCount != 1 : road.LaneCount < 2)) continue;
            int cars = 0;
            foreach (Lane l in road.Lanes) cars += l.TotalActiveAIVehicles;
            for (int k = 0; k < road.LaneCount; k++)
                foreach (AIVehicleLaneData rec in road.Lanes[k].ActiveAIVehicles)
                {
                    // Keeps the followed car away from the lane's ends, so there is road both
                    // behind and ahead of it. The queue shot instead wants a car in the first half
                    // of a lane that holds at least two.
                    bool ok = Shot switch
                    {
                        "queue" => road.Lanes[k].JointLaneCount > 0 && road.Lanes[k].TotalActiveAIVehicles >= 2 && rec.VehicleProgress < 0.5f,
                        "rescue" => k == 1 && rec.VehicleProgress is > 0.3f and < 0.6f,
                        _ => rec.VehicleProgress is > 0.2f and < 0.7f,
                    };
                    if (!ok) continue;
                    if (Shot == "side")
                    {
                        Vector3 at = road.Lanes[k].Bezier!.GetPosition(rec.VehicleProgress, false);
                        // Replaces the road's total with the cars within 120 m of this candidate,
                        // itself included, so the score is at least 1. Squared distances save the
                        // roots.
                        cars = 0;
                        foreach (Vector3 c in carsAt)
                            if (Vector3.DistanceSquared(c, at) < 120f * 120f) cars++;
                    }
                    if (cars <= bestScore) continue;
                    (best, bestLane, bestScore, bestRec) = (road, k, cars, rec);
                }
        }
        // Reached when no car on a fitting road passes the test, for example in a map without side
        // streets for the side shot.
        if (best is null) throw new InvalidOperationException("no road for the shot");
        return (best, bestLane, bestRec!);
    }
}
