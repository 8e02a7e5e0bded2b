/*
 * Measures the cost and the behaviour of the traffic in headless runs and prints the figures. Run
 * picks measurements by name; each builds its own host, and those on the real city go through
 * EnterCity before they use the traffic manager. Sim, PerCar and ModeZero share TimeFrames, which
 * disables the manager and lets a Timer component do its work under a stopwatch. Flow and Avenues
 * read lane records and counters, while Rescue also rewrites them to set up its scene. Results are
 * printed and not judged, so a poor figure does not change the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Services;
using Emberline.Game.Traffic;
using Emberline.Game.Vehicles;
using Emberline.World.Scene;
using Emberline.World.Traffic;

namespace Emberline.Bench;

/// <summary>
/// Traffic measurements on the real city (bench -- --traffic sim|percar|mode0|flow|rescue|avenue|frame):
/// the simulation's own cost per frame with every mode present, the cost per car update as the
/// count grows, one nearest-mode car update, ten minutes of flow, the rescue lane, the cars near
/// the avenues of both maps, and the whole frame's cost and allocation.
/// </summary>
public static class TrafficBench
{
    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is applied, so
    /// numbers look the same on every machine.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first argument names the measurement and defaults to all; the second is the graphics
    /// tier, 3 when absent or not a number. PerCar, ModeZero and Rescue take no tier and run at 2.
    /// The whole-frame measurement is not part of all and has to be asked for by name.
    /// </summary>
    public static int Run(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "all";
        int tier = args.Length > 1 && int.TryParse(args[1], out int t) ? t : 3;
        if (what is "sim" or "all") Sim(tier);
        if (what is "percar" or "all") PerCar();
        if (what is "mode0" or "all") ModeZero();
        if (what is "flow" or "all") Flow(tier);
        if (what is "rescue" or "all") Rescue();
        if (what is "frame") WholeFrame(tier);
        if (what is "avenue" or "all") Avenues(tier);
        return 0;
    }

    /// <summary>
    /// Brings the host into the running level. The order matters: the tier is set before the scene
    /// loads, the scene has to be loaded before GameManager.Instance is used, and the map is chosen
    /// before the game is entered. The closing 240 frames let the level and its traffic get going
    /// before anything is measured.
    /// </summary>
    private static void EnterCity(HeadlessHost host, int tier, int map = 0)
    {
        App.GraphicsTier = tier;
        Prefs.SetInt(PersonalisationManager.GrantedKey, 1);
        GameScenes.Register();
        SceneManager.LoadSceneNow(GameScenes.GameScene);
        if (SaveDataManager.Instance is { } save) save.PlayerAnalytics.HasSelectedControls = true;
        GameManager.Instance!.SetMap(map);
        GameManager.Instance.EnterGame();
        host.RunFrames(240);
    }

    /// <summary>Puts the truck on the avenue with the most cars, 40 m behind one of them.</summary>
    private static (Road Road, int Lane, float Progress) PlaceOnBusyAvenue(HeadlessHost host, TrafficLaneManager traffic)
    {
        Road? best = null;
        int bestCars = -1, lane = 0;
        float p = 0f;
        foreach (Road road in traffic.ActiveMapTrafficData!.RoadData)
        {
            // A non-negative IntersectionID marks a road inside a crossing; an avenue here is any
            // other road with at least two lanes.
            if (road.IntersectionID >= 0 || road.LaneCount < 2) continue;
            int cars = 0;
            foreach (Lane l in road.Lanes) cars += l.TotalActiveAIVehicles;
            // Lane 0 must hold a car because its first car's progress fixes the truck's place. On
            // equal counts the earlier road stays.
            if (cars <= bestCars || road.Lanes[0].ActiveAIVehicles.Count == 0) continue;
            (best, bestCars, lane, p) = (road, cars, 0, road.Lanes[0].ActiveAIVehicles[0].VehicleProgress);
        }
        Lane at = best!.Lanes[lane];
        // Progress is a fraction of the lane, so the 40 m are divided by its length: behind a car
        // at 0.5 on a 200 m lane the truck goes to 0.3. A car nearer than 40 m to the start puts
        // the truck at 0.
        float back = Math.Max(0f, p - 40f / at.Bezier!.GetLength(10, false));
        PlaceTruck(at, back);
        host.RunFrames(120);
        return (best, lane, back);
    }

    /// <summary>
    /// Respawns the active vehicle 0.8 m above the lane at the given progress. Only the heading of
    /// the lane's direction is used, so the truck stands level even where the lane slopes.
    /// </summary>
    private static void PlaceTruck(Lane lane, float progress)
    {
        VehicleManager roster = VehicleManager.Instance!;
        VehicleData truck = roster.GetActiveVehicle()!;
        Vector3 at = lane.Bezier!.GetPosition(progress, true) + new Vector3(0f, 0.8f, 0f);
        float heading = Vec3.Heading(Vector3.Transform(Vec3.Forward, lane.Bezier.GetDirection(progress)));
        roster.SpawnVehicle(truck, at, Quat.Euler(0f, heading, 0f));
    }

    /// <summary>
    /// Counts the cars by calculation mode. Cars without a lane record are left out, and the fifth
    /// slot collects modes of 4 and above, which are not printed, so the four numbers can add up to
    /// less than the car total.
    /// </summary>
    private static string Modes(TrafficLaneManager traffic)
    {
        var n = new int[5];
        foreach (CarData c in traffic.CarObjects)
            if (c.LaneRecord is { } r) n[Math.Clamp(r.CalculationMode, 0, 4)]++;
        return F($"modes 0/1/2/3: {n[0]}/{n[1]}/{n[2]}/{n[3]}");
    }

    /// <summary>Times the manager's frame update and physics steps, run by a component in their place.</summary>
    private sealed class Timer : Component
    {
        public TrafficLaneManager Traffic = null!;
        /// <summary>
        /// Stopwatch ticks of the current frame, summed over its update and its physics steps;
        /// TimeFrames clears them before each measured frame. The byte totals below keep growing
        /// over the run.
        /// </summary>
        public double Ticks;
        public long FrameBytes, StepBytes;

        protected override void Update()
        {
            // The byte counter is read outside the two timestamps, so reading it does not count as
            // traffic time.
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Traffic.RunFrame(Clock.DeltaTime);
            Ticks += Stopwatch.GetTimestamp() - t0;
            FrameBytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }

        /// <summary>
        /// Adds to the same tick total as Update, so a frame's time holds all the physics steps
        /// that fell into it.
        /// </summary>
        protected override void FixedUpdate()
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Traffic.RunPhysicsStep(Clock.FixedDeltaTime);
            Ticks += Stopwatch.GetTimestamp() - t0;
            StepBytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
    }

    /// <summary>
    /// Times the traffic's own work over a number of frames, which must be at least 1. The two
    /// times returned cover the traffic alone, in milliseconds, while the bytes cover everything
    /// the whole frame allocated on this thread.
    /// </summary>
    private static (double Median, double P99, double Bytes) TimeFrames(TrafficLaneManager traffic, int frames)
    {
        // With the manager disabled, the Timer is what advances the traffic; leaving both active
        // would step it twice a frame.
        traffic.Enabled = false;
        Timer timer = new GameObject("Traffic Timer").AddComponent<Timer>(x => x.Traffic = traffic);
        // One unmeasured frame takes up the first-run work of the new component.
        EngineLoop.Frame(1f / 60f);
        var times = new double[frames];
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            timer.Ticks = 0;
            EngineLoop.Frame(1f / 60f);
            // Ticks divided by the frequency are seconds, hence the factor of 1000 for
            // milliseconds.
            times[i] = timer.Ticks * 1000.0 / Stopwatch.Frequency;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(F($"  traffic's own allocation: frame update {timer.FrameBytes / (double)frames:0.#} B/frame, physics steps {timer.StepBytes / (double)frames:0.#} B/frame"));
        EngineObject.DestroyImmediate(timer.GameObject);
        traffic.Enabled = true;
        Array.Sort(times);
        // After sorting, 3000 frames give the median at index 1500 and the 99th percentile at
        // 2970.
        return (times[frames / 2], times[(int)(frames * 0.99)], (double)allocated / frames);
    }

    private static void Sim(int tier)
    {
        using var host = new HeadlessHost();
        EnterCity(host, tier);
        TrafficLaneManager traffic = TrafficLaneManager.Instance!;
        // Puts the truck among many cars, so that the measured traffic includes cars close to it.
        PlaceOnBusyAvenue(host, traffic);
        (double med, double p99, double bytes) = TimeFrames(traffic, 3000);
        Console.WriteLine(F($"traffic sim, map 0, tier {tier}, {traffic.TotalAIVehicles} cars ({Modes(traffic)}): median {med:0.000} ms, p99 {p99:0.000} ms per frame; whole frame {bytes:0.#} bytes/frame allocated"));
    }

    /// <summary>Whole frames of the level with its traffic, then with none: what the traffic adds to the frame.</summary>
    private static void WholeFrame(int tier)
    {
        using var host = new HeadlessHost();
        EnterCity(host, tier);
        TrafficLaneManager traffic = TrafficLaneManager.Instance!;
        PlaceOnBusyAvenue(host, traffic);
        // The pass with traffic comes first because the second one empties the same city. Both
        // passes therefore share the scene and the truck, and the difference between their lines
        // is the traffic's share.
        foreach (bool withTraffic in new[] { true, false })
        {
            if (!withTraffic)
            {
                traffic.DespawnAllTraffic();
                // Lets the effects of removing the cars fade before the usual 300 settling frames.
                host.RunFrames(200);
            }
            host.RunFrames(300);
            var times = new double[3000];
            GC.Collect();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // Frames that allocate are counted apart: in steady play there should be none but the
            // events (the first call laid out, the half-minute statistics line).
            int allocating = 0;
            long largest = 0;
            for (int i = 0; i < times.Length; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                EngineLoop.Frame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Allocation is taken per frame as well as in total, which tells a steady trickle
                // from a few large events that give the same average.
                long a = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (a > 0) allocating++;
                largest = Math.Max(largest, a);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Array.Sort(times);
            // The fixed indices 1500 and 2970 and the divisor 3000 belong to the length of the
            // times array and have to change with it.
            Console.WriteLine(F($"whole frame, tier {tier}, {(withTraffic ? traffic.TotalAIVehicles + " cars" : "no traffic")}: median {times[1500]:0.000} ms, p99 {times[2970]:0.000} ms, {allocated / 3000.0:0.#} bytes/frame ({allocating} of 3000 frames allocated, the largest {largest} B)"));
        }
    }

    /// <summary>
    /// Cars within 200 m of street-level points on every avenue block (the middle of each road
    /// of two lanes a direction), after a minute of traffic, on both maps.
    /// </summary>
    private static void Avenues(int tier)
    {
        // Each map gets a host of its own, so no cars or truck carry over from the first to the
        // second.
        for (int map = 0; map < 2; map++)
        {
            using var host = new HeadlessHost();
            EnterCity(host, tier, map);
            TrafficLaneManager traffic = TrafficLaneManager.Instance!;
            List<Road> roads = traffic.ActiveMapTrafficData!.RoadData;
            ParkAwayFromLanes(host, roads);
            host.RunFrames(60 * 60);
            // Car positions are worked out once from the lane records, then reused for each avenue
            // block below.
            var cars = new List<Vector3>();
            foreach (Road r in roads)
                foreach (Lane l in r.Lanes)
                    foreach (AIVehicleLaneData rec in l.ActiveAIVehicles)
                        cars.Add(l.Bezier!.GetPosition(rec.VehicleProgress, false));
            int onAvenues = 0, onSide = 0, crossing = 0, avenueLanes = 0, sideLanes = 0;
            float avenueM = 0f, sideM = 0f;
            foreach (Road r in roads)
            {
                int n = 0;
                foreach (Lane l in r.Lanes) n += l.ActiveAIVehicles.Count;
                float len = 0f;
                foreach (Lane l in r.Lanes) len += l.Bezier!.GetLength(10, false);
                // Crossings are sorted out first, so a crossing with two lanes does not count as
                // an avenue. The lengths are summed per lane: a 100 m road with two lanes adds 200
                // m.
                if (r.IntersectionID >= 0) crossing += n;
                else if (r.LaneCount >= 2) { onAvenues += n; avenueLanes += r.LaneCount; avenueM += len; }
                else { onSide += n; sideLanes += r.LaneCount; sideM += len; }
            }
            Console.WriteLine(F($"  cars on avenues {onAvenues} ({avenueLanes} lanes, {avenueM / 1000f:0} km), side streets {onSide} ({sideLanes} lanes, {sideM / 1000f:0} km), crossings {crossing}"));
            var counts = new List<int>();
            foreach (Road r in roads)
            {
                if (r.IntersectionID >= 0 || r.LaneCount < 2) continue;
                // Stands for the block by the middle of its first lane. Cars on any road within
                // range count, not just those on this avenue.
                Vector3 at = r.Lanes[0].Bezier!.GetPosition(0.5f, false);
                int n = 0;
                foreach (Vector3 c in cars)
                    if (Vector3.DistanceSquared(c, at) < 200f * 200f) n++;
                counts.Add(n);
            }
            // Sorting makes the first entry the least and the middle entry the median; for an even
            // number of blocks that is the upper of the two middle ones.
            counts.Sort();
            int five = counts.Count(n => n >= 5);
            Console.WriteLine(F($"avenues, map {map}, tier {tier}, {traffic.TotalAIVehicles} cars on {roads.Count} roads: {counts.Count} avenue blocks, cars within 200 m median {(counts.Count > 0 ? counts[counts.Count / 2] : 0)}, least {(counts.Count > 0 ? counts[0] : 0)}, {100.0 * five / Math.Max(1, counts.Count):0} % with 5 or more"));
        }
    }

    /// <summary>
    /// Measures how the cost per car changes with the number of cars, on one city that is emptied
    /// and refilled for each count.
    /// </summary>
    private static void PerCar()
    {
        using var host = new HeadlessHost();
        EnterCity(host, 2);
        TrafficLaneManager traffic = TrafficLaneManager.Instance!;
        PlaceOnBusyAvenue(host, traffic);
        foreach (int n in new[] { 150, 600, 1500 })
        {
            traffic.DespawnAllTraffic();
            host.RunFrames(120);
            traffic.FillTraffic(n);
            host.RunFrames(300);
            (double med, double p99, _) = TimeFrames(traffic, 2000);
            // Divides by the cars really present, which may differ from the number asked for. For
            // example, 0.3 ms over 600 cars is 500 ns each.
            Console.WriteLine(F($"cost per car update at {traffic.TotalAIVehicles} cars ({Modes(traffic)}): median {med * 1e6 / traffic.TotalAIVehicles:0} ns, p99 {p99 * 1e6 / traffic.TotalAIVehicles:0} ns"));
        }
    }

    /// <summary>Cars circling square loops around the one monitored position, all within the nearest range.</summary>
    private static void ModeZero()
    {
        using var host = new HeadlessHost();
        App.GraphicsTier = 2;
        var net = new MapTrafficData();
        var lanesRoot = new GameObject("Lanes");
        for (int loop = 0; loop < 6; loop++)
        {
            // The half side shrinks from 19 m to 4 m over the six loops, so even the outermost
            // corners lie within 27 m of the centre.
            float h = 19f - loop * 3f;
            Vector3[] corners = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)];
            // Index of this loop's first road, needed because joints refer to roads by their place
            // in RoadData.
            int first = net.RoadData.Count;
            for (int k = 0; k < 4; k++)
            {
                var road = new Road();
                // The road is not in the list yet, so the current count is the index it is about
                // to get, and the lane's RoadID matches it.
                road.Lanes.Add(MakeLane(lanesRoot.Transform, net.RoadData.Count, corners[k], corners[(k + 1) % 4]));
                road.LaneCount = 1;
                net.RoadData.Add(road);
            }
            for (int k = 0; k < 4; k++)
            {
                Lane l = net.RoadData[first + k].Lanes[0];
                // Joins each side to the next and the fourth back to the first: in the second
                // loop, where first is 4, k = 3 gives 4 + 0 = 4. Cars can so circle without
                // reaching a dead end.
                l.JointLanes.Add(new JointLaneData(first + (k + 1) % 4, 0));
                l.JointLaneCount = 1;
            }
        }
        net.RoadCount = net.RoadData.Count;
        var templates = new GameObject("Templates");
        // Switched off before the car is built beneath it, so the template itself is not active in
        // the scene.
        templates.SetActive(false);
        DynamicBatch batch = new GameObject("Batch").AddComponent<DynamicBatch>();
        GameObject car = TrafficCarBuilder.Build(TrafficSettings.Cars[0], 0, templates.Transform, batch, batch, null);
        TrafficLaneManager traffic = new GameObject("Traffic").AddComponent<TrafficLaneManager>(m =>
        {
            m.TrafficData.Add(net);
            m.CarTemplates.Add(new CarData(car, new List<Transform>(), null, null, null));
            m.RoadLayer = Layers.GetMask("Road");
        });
        var probe = new GameObject("Probe").Transform;
        // The monitored position stays 500 m away while the cars are spawned and moves to the
        // centre afterwards, so that spawning happens with nobody near the lanes.
        probe.Position = new Vector3(0f, 0f, -500f);
        host.RunFrame();
        traffic.SetActiveMap(0);
        traffic.AddMonitoredTransform(probe);
        // Makes 72 spawn requests, three for each of the 24 sides. The figures below use the count
        // the manager reports, not this number.
        for (int r = 0; r < net.RoadCount; r++)
            for (int k = 0; k < 3; k++) traffic.SpawnRandomTrafficVehicle(r, 0);
        probe.Position = Vector3.Zero;
        // Gives the cars time to react to the probe's new place before timing starts.
        host.RunFrames(400);
        (double med, double p99, _) = TimeFrames(traffic, 4000);
        Console.WriteLine(F($"nearest-mode car update: {traffic.TotalAIVehicles} cars ({Modes(traffic)}): median {med * 1e6 / traffic.TotalAIVehicles:0} ns, p99 {p99 * 1e6 / traffic.TotalAIVehicles:0} ns per car"));
    }

    /// <summary>
    /// Builds a lane from a to b without the city's data. Both end objects exist before the handler
    /// is added, because its set-up callback links the end point.
    /// </summary>
    private static Lane MakeLane(Transform parent, int roadId, Vector3 a, Vector3 b)
    {
        var start = new GameObject("Lane", parent);
        start.Transform.Position = a;
        var end = new GameObject("End", start.Transform);
        end.Transform.Position = b;
        LaneBezierHandler h = start.AddComponent<LaneBezierHandler>(x =>
        {
            x.IsStartPoint = true;
            x.EndPoint = end.Transform;
        });
        h.UpdateCachedDirections();
        h.GetLength(10, false);
        return new Lane { StartLane = start.Transform, EndLane = end.Transform, Bezier = h, RoadID = roadId };
    }

    /// <summary>
    /// Simulates ten minutes at 60 frames a second and finds the longest time any intersection road
    /// had a car waiting to enter while none got in. It also reports how many cars covered more
    /// than 300 m and the number of crossings.
    /// </summary>
    private static void Flow(int tier)
    {
        using var host = new HeadlessHost();
        EnterCity(host, tier);
        TrafficLaneManager traffic = TrafficLaneManager.Instance!;
        List<Road> roads = traffic.ActiveMapTrafficData!.RoadData;
        ParkAwayFromLanes(host, roads);
        // The lanes that lead into each intersection road.
        var feeders = new Dictionary<int, List<Lane>>();
        foreach (Road r in roads)
            foreach (Lane l in r.Lanes)
                foreach (JointLaneData j in l.JointLanes)
                    if (roads[j.RoadID].IntersectionID >= 0 && r.IntersectionID < 0)
                    {
                        // A feeder can have several joints into the same intersection road; the
                        // check below keeps it from being listed twice.
                        if (!feeders.TryGetValue(j.RoadID, out List<Lane>? list)) feeders[j.RoadID] = list = new List<Lane>();
                        if (!list.Contains(l)) list.Add(l);
                    }
        var lastEntered = new Dictionary<int, int>();
        var blocked = new Dictionary<int, float>();
        float worst = 0f;
        int worstRoad = -1;
        const float sample = 0.5f;
        // That is 36000 frames, with a look at the intersections every 30th frame, or twice a
        // simulated second.
        int frames = 600 * 60, every = (int)(sample * 60);
        long t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            EngineLoop.Frame(1f / 60f);
            if (f % every != 0) continue;
            foreach ((int road, List<Lane> into) in feeders)
            {
                int entered = 0;
                foreach (Lane l in roads[road].Lanes) entered += l.TotalEntered;
                // A car waits when it has reached the end of its feeder lane and stands still. One
                // such car on any feeder is enough.
                bool waiting = false;
                foreach (Lane l in into)
                    foreach (AIVehicleLaneData rec in l.ActiveAIVehicles)
                        waiting |= rec.VehicleProgress >= 1f && rec.VehicleSpeed <= 0f;
                // The first look at a road has no earlier count to compare with and is taken as
                // movement.
                bool moved = !lastEntered.TryGetValue(road, out int before) || entered != before;
                lastEntered[road] = entered;
                // The blocked time grows by half a second per look and falls back to zero once a
                // car enters or nobody waits: three blocked looks in a row make 1.5 s.
                float b = waiting && !moved ? blocked.GetValueOrDefault(road) + sample : 0f;
                blocked[road] = b;
                if (b > worst) (worst, worstRoad) = (b, road);
            }
        }
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        int over = 0;
        foreach (CarData c in traffic.CarObjects)
            if (c.DistanceDriven > 300f) over++;
        int crossings = 0;
        foreach (Road r in roads)
            foreach (Lane l in r.Lanes)
                if (r.IntersectionID >= 0) crossings += l.TotalEntered;
        // Details are printed on request and when the worst block passed 30 s. They show the lanes
        // as they stand at the end of the run, not at the moment of the block.
        if (worstRoad >= 0 && worst > 30f && Environment.GetEnvironmentVariable("TRAFFIC_DUMP") == "1")
        {
            Road r = roads[worstRoad];
            for (int k = 0; k < r.Lanes.Count; k++)
            {
                Lane l = r.Lanes[k];
                string cars = string.Join(" ", l.ActiveAIVehicles.Select(a => F($"[m{a.CalculationMode} p{a.VehicleProgress:0.00} v{a.VehicleSpeed:0.0} {a.LastBlockageReason} on{traffic.CarObjects[a.VehicleID].IsOnRoad}]")));
                Console.WriteLine(F($"  lane {k} W{(l.WaitForClearIntersection ? 1 : 0)} D{(l.DontWaitForThisLane ? 1 : 0)} conflicts [{string.Join(",", l.ConflictLanes ?? [])}] req {l.RequestedAt:0.0}/{l.RequestSeenAt:0.0} joints {string.Join(",", l.JointLanes.Select(j => j.RoadID + ":" + j.LaneID))} cars {cars}"));
                foreach (JointLaneData j in l.JointLanes)
                {
                    Lane exit = roads[j.RoadID].Lanes[j.LaneID];
                    Console.WriteLine(F($"     exit {j.RoadID}:{j.LaneID} cars {string.Join(" ", exit.ActiveAIVehicles.Select(a => F($"[p{a.VehicleProgress:0.000} v{a.VehicleSpeed:0.0} {a.LastBlockageReason}]")))}"));
                }
            }
            foreach (Lane l in feeders[worstRoad])
            {
                if (l.ActiveAIVehicles.Count > 0)
                {
                    AIVehicleLaneData head = l.ActiveAIVehicles[0];
                    // Finds the leading car by its progress and does not rely on the order of the
                    // list.
                    foreach (AIVehicleLaneData a in l.ActiveAIVehicles) if (a.VehicleProgress > head.VehicleProgress) head = a;
                    foreach (JointLaneData j in l.JointLanes)
                    {
                        Lane nl = roads[j.RoadID].Lanes[j.LaneID];
                        // Asks the manager about this car and each possible next lane, to show
                        // which answer holds it back.
                        Console.WriteLine(F($"    head id {head.VehicleID} onroad {traffic.CarObjects[head.VehicleID].IsOnRoad} -> {j.RoadID}:{j.LaneID}: join {traffic.CanJoinLane(nl, head, 15f, true)}, room {traffic.IsVehicleInProgress(nl, 0f, 0, 1f)}, len {nl.Bezier!.GetLength(10, false):0.0}"));
                    }
                }
                Console.WriteLine(F($"  feeder {l.RoadID} cars {string.Join(" ", l.ActiveAIVehicles.Select(a => F($"[m{a.CalculationMode} p{a.VehicleProgress:0.00} v{a.VehicleSpeed:0.0}]")))} joints {string.Join(",", l.JointLanes.Select(j => j.RoadID + ":" + j.LaneID))}"));
            }
        }
        Console.WriteLine(F($"flow, map 0, tier {tier}, {traffic.TotalAIVehicles} cars, 600 s simulated in {seconds:0.0} s: longest an intersection stayed blocked {worst:0.0} s (intersection road {worstRoad}), {100.0 * over / traffic.TotalAIVehicles:0.0} % of the cars drove more than 300 m, {crossings} intersection crossings"));
    }

    /// <summary>The truck (and so the camera) in a spot at least 40 m from every lane, where it holds nobody up.</summary>
    private static void ParkAwayFromLanes(HeadlessHost host, List<Road> roads)
    {
        // The fixed seed tries the same spots in the same order in each run, which keeps results
        // on one map comparable.
        var rng = new Random(5);
        for (int tries = 0; tries < 2000; tries++)
        {
            // Candidates come from a square of 4000 m around the origin. If none of the 2000
            // passes, the truck stays where it is.
            var p = new Vector3((float)(rng.NextDouble() - 0.5) * 4000f, 0f, (float)(rng.NextDouble() - 0.5) * 4000f);
            bool far = true;
            foreach (Road r in roads)
            {
                // Tests five points per lane, from start to end, with height ignored. Demanding 60
                // m from the points leaves slack for the stretches between them: on a straight
                // lane with even spacing it keeps 40 m from the whole lane up to a length of about
                // 350 m.
                foreach (Lane l in r.Lanes)
                    for (int k = 0; k <= 4 && far; k++)
                    {
                        Vector3 q = l.Bezier!.GetPosition(k / 4f, false);
                        far = Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(p.X, p.Z)) > 60f;
                    }
                if (!far) break;
            }
            if (!far) continue;
            VehicleManager roster = VehicleManager.Instance!;
            // Set down 30 m up, as the ground height at the spot is not looked up; the 60 frames
            // after it give the truck time to drop.
            roster.SpawnVehicle(roster.GetActiveVehicle()!, p + new Vector3(0f, 30f, 0f), Quaternion.Identity);
            host.RunFrames(60);
            return;
        }
    }

    /// <summary>
    /// Stages the same scene twice, with the manager's own tuning and with the plain one: ten slow
    /// cars ahead of a truck with its siren on. After three seconds it prints how far the truck's
    /// lane is clear and how many lane changes were made.
    /// </summary>
    private static void Rescue()
    {
        foreach (bool rescue in new[] { true, false })
        {
            using var host = new HeadlessHost();
            EnterCity(host, 2);
            TrafficLaneManager traffic = TrafficLaneManager.Instance!;
            if (!rescue) traffic.Tuning = TrafficTuning.Plain;
            // The longest block of a two-lane avenue (from one side street to the next).
            Road? road = null;
            // Needs exactly two lanes and compares blocks by the length of lane 1, the lane the
            // truck will use.
            foreach (Road r in traffic.ActiveMapTrafficData!.RoadData)
                if (r.IntersectionID < 0 && r.LaneCount == 2 && (road is null || r.Lanes[1].Bezier!.GetLength(10, false) > road.Lanes[1].Bezier!.GetLength(10, false))) road = r;
            Lane inner = road!.Lanes[1], kerb = road.Lanes[0];
            float len = inner.Bezier!.GetLength(10, false);
            // Ten cars between 30 m ahead of the truck and 10 m before the block's end, at most 15 m apart.
            float spacing = MathF.Min(15f, (len - 20f - 30f - 10f) / 9f);
            // Clear the avenue, then ten cars ahead of the truck, alternating lanes from 30 m.
            foreach (Lane l in road.Lanes)
                for (int i = l.ActiveAIVehicles.Count - 1; i >= 0; i--) traffic.CarObjects[l.ActiveAIVehicles[i].VehicleID].LaneRecord!.VehicleProgress = 1f;
            // Progress 1 is the end of the lane; these frames let the manager move the cars on
            // before others are put in.
            host.RunFrames(2);
            var picked = new List<CarData>();
            foreach (CarData c in traffic.CarObjects)
            {
                if (picked.Count == 10) break;
                // Takes cars from elsewhere in the city, so none of those already on this avenue
                // is picked.
                if (c.LaneRecord is { } rec && !road.Lanes[0].ActiveAIVehicles.Contains(rec) && !road.Lanes[1].ActiveAIVehicles.Contains(rec)) picked.Add(c);
            }
            const float truckAt = 20f;
            for (int i = 0; i < picked.Count; i++)
            {
                AIVehicleLaneData rec = picked[i].LaneRecord!;
                // A record does not say which lane list holds it, so all are searched. It has to
                // leave the old list before joining a new one, and the lane's total must follow
                // the length of its list both times.
                foreach (Road r in traffic.ActiveMapTrafficData.RoadData)
                    foreach (Lane l in r.Lanes)
                        if (l.ActiveAIVehicles.Remove(rec)) l.TotalActiveAIVehicles = l.ActiveAIVehicles.Count;
                Lane to = i % 2 == 0 ? inner : kerb;
                to.ActiveAIVehicles.Add(rec);
                to.TotalActiveAIVehicles = to.ActiveAIVehicles.Count;
                // On a 150 m block the spacing is 10 m: the first car stands at 50 m, 30 m ahead
                // of the truck, and the tenth at 140 m.
                rec.VehicleProgress = (truckAt + 30f + i * spacing) / len;
                rec.VehicleSpeed = 0.8f;
                rec.CalculationMode = 4;
                // Clears the countdowns left from the car's former place, so they do not hold up
                // its next checks.
                rec.TimeUntilNextDistanceCheck = 0f;
                rec.TimeUntilNextProgressCheck = 0f;
            }
            PlaceTruck(inner, truckAt / len);
            VehicleManager.Instance!.ChangeSirenType(VehicleManager.SirenTypes.Stinger);
            VehicleData truck = VehicleManager.Instance.GetActiveVehicle()!;
            // The manager's total runs on from before the scene, so the result is the difference
            // from this value.
            int changes = traffic.TotalLaneChanges;
            float truckProgress = truckAt / len;
            // 180 frames at a third of a metre each move the truck 60 m, from 20 m to 80 m along
            // the lane.
            for (int f = 0; f < 180; f++)
            {
                // The truck comes on at 20 m/s down the inner lane.
                truckProgress += 20f / 60f / len;
                Vector3 p = inner.Bezier.GetPosition(truckProgress, true);
                // Velocity and position are overwritten before each frame, so neither driving nor
                // contacts can change the truck's speed and both variants see the same approach.
                truck.SelfRigidbody!.Velocity = Vector3.Normalize(inner.Bezier.GetPoint(3) - inner.Bezier.GetPoint(0)) * 20f;
                truck.SelfRigidbody.Position = p + new Vector3(0f, 0.8f, 0f);
                host.RunFrame();
            }
            // The largest float stands for no car ahead and is tested again when the text is made.
            float clear = float.MaxValue;
            foreach (AIVehicleLaneData rec in inner.ActiveAIVehicles)
            {
                // Turns the difference in progress back into metres. Cars the truck has passed
                // come out negative and are ignored, as are those that have left the inner lane.
                float ahead = (rec.VehicleProgress - truckProgress) * len;
                if (ahead > 0f && ahead < clear) clear = ahead;
            }
            // With no car ahead, the rest of the block is given instead: 70 m on a 150 m block.
            string clearText = clear == float.MaxValue ? F($"clear to the end of the block ({(1f - truckProgress) * len:0} m)") : F($"clear for {clear:0} m");
            Console.WriteLine(F($"rescue lane {(rescue ? "on" : "off (nearest cars only)")}: ten cars {spacing:0.#} m apart ahead on a {len:0} m block of a two-lane avenue, truck at 20 m/s with the siren: after 3 s its lane is {clearText}; {traffic.TotalLaneChanges - changes} lane changes"));
        }
    }
}
