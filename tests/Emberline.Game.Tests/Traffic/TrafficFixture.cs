/*
 * Builds the smallest scene in which a TrafficLaneManager can run: a road network, an inactive car
 * template, a spark and a monitored probe. The constructor lets the caller's layout callback fill
 * Net through Road, MakeLane and Join, then creates the manager, runs one frame and activates map
 * 0. Afterwards a test uses Spawn to put cars at exact places, moves Probe and advances time with
 * Run or Frame.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Traffic;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Traffic;

/// <summary>
/// A traffic manager on a hand-laid network, one plain car template and a probe that stands for
/// the camera. Lanes run along +Z; on a road of several lanes index 0 is at the kerb (+X side).
/// No ground colliders: cars keep their lane's height.
/// </summary>
internal sealed class TrafficFixture
{
    public readonly MapTrafficData Net = new();
    public readonly TrafficLaneManager Traffic;
    public readonly Transform Probe;
    private readonly HeadlessHost _host;
    private readonly GameObject _lanes = new("Lanes");

    public TrafficFixture(HeadlessHost host, Action<TrafficFixture> layout, int tier = 2, TrafficTuning? tuning = null)
    {
        _host = host;
        App.GraphicsTier = tier;
        // The callback runs before the manager and the probe exist, so it may only use Net and the
        // road helpers. RoadCount is read after it, when the network is complete.
        layout(this);
        Net.RoadCount = Net.RoadData.Count;
        var templates = new GameObject("Templates");
        // Templates hang under an inactive parent, so they take no part in the scene themselves.
        templates.SetActive(false);
        var car = CarTemplate(templates.Transform);
        var spark = new GameObject("Spark", templates.Transform).AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
        });
        Traffic = new GameObject("Traffic").AddComponent<TrafficLaneManager>(m =>
        {
            m.TrafficData.Add(Net);
            m.CarTemplates.Add(new CarData(car, new List<Transform>(), null, null, null));
            m.HitParticle = spark;
            m.Tuning = tuning ?? TrafficTuning.Plain;
            m.PlayerLayer = Layers.GetMask("Bike");
            m.AILayer = Layers.GetMask("AIVehicles");
            m.DynamicAILayer = Layers.GetMask("Default");
            m.RoadLayer = Layers.GetMask("Road");
        });
        Probe = new GameObject("Probe").Transform;
        // Starts far behind the roads, so new cars count as distant until a test brings the probe
        // closer.
        Probe.Position = new Vector3(0f, 0f, -5000f);
        host.RunFrame();
        Traffic.SetActiveMap(0);
        Traffic.AddMonitoredTransform(Probe);
    }

    private static GameObject CarTemplate(Transform parent)
    {
        var root = new GameObject("Car", parent) { Layer = Layers.NameToLayer("AIVehicles") };
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.8f, 1.4f, 4.4f);
            c.Center = new Vector3(0f, 0.8f, 0f);
        });
        Rigidbody body = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1200f;
            // A car on its lane is moved by the traffic code, not by forces. Tests read
            // IsKinematic to tell a car on its lane from a loose one.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var wheels = new List<Transform>();
        for (int i = 0; i < 4; i++) wheels.Add(new GameObject("Wheel", root.Transform, new Vector3(i < 2 ? -0.8f : 0.8f, 0.3f, i % 2 == 0 ? 1.3f : -1.3f)).Transform);
        var off = new GameObject("Lights Off", root.Transform);
        // Lights that are off are kept 10000 units down; a local position of zero means they are
        // showing.
        var on = new GameObject("Lights On", root.Transform, new Vector3(0f, -10000f, 0f));
        AudioSource horn = new GameObject("Horn", root.Transform).AddComponent<AudioSource>(a => a.Clip = new AudioClip("horn", 2205, 22050, () => new float[2205]));
        AICarHandler handler = root.AddComponent<AICarHandler>();
        // Added last because it refers to the wheels, horn, handler, body and lights made above.
        root.AddComponent<VehicleRefData>(r =>
        {
            r.Wheels = wheels;
            r.HornAudio = horn;
            r.CarHandlerScript = handler;
            r.Rigidbody = body;
            r.HazardLightsOff = off;
            r.HazardLightsOn = on;
        });
        return root;
    }

    /// <summary>Adds a road of <paramref name="lanes"/> straight lanes from <paramref name="start"/> along <paramref name="dir"/>.</summary>
    public int Road(Vector3 start, Vector3 dir, float length, int lanes = 1, int intersection = -1)
    {
        // A road's id is its index in RoadData, so it must be read before the road is added.
        int id = Net.RoadData.Count;
        var road = new Road { IntersectionID = intersection, RoadObj = new GameObject("Road " + id, _lanes.Transform) };
        dir = Vector3.Normalize(dir);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        for (int k = 0; k < lanes; k++)
        {
            // Centres the lanes on the start point, 3.5 apart, from right to left: two lanes lie
            // at +1.75 and -1.75, three at +3.5, 0 and -3.5.
            Vector3 off = right * ((lanes - 1) * 1.75f - k * 3.5f);
            road.Lanes.Add(MakeLane(id, start + off, start + off + dir * length));
        }
        road.LaneCount = road.Lanes.Count;
        Net.RoadData.Add(road);
        return id;
    }

    public Lane MakeLane(int roadId, Vector3 a, Vector3 b, params Vector3[] controls)
    {
        var start = new GameObject("Lane", _lanes.Transform);
        start.Transform.Position = a;
        var end = new GameObject("End", start.Transform);
        end.Transform.Position = b;
        var points = new Transform[controls.Length];
        for (int i = 0; i < controls.Length; i++)
        {
            points[i] = new GameObject("Bezier " + i, start.Transform).Transform;
            points[i].Position = controls[i];
        }
        LaneBezierHandler h = start.AddComponent<LaneBezierHandler>(x =>
        {
            x.IsStartPoint = true;
            x.EndPoint = end.Transform;
            x.BezierPoints = points;
        });
        // Fills the direction samples and the cached length once the points are in place. Moving a
        // point later does not refresh the length, so lay the lane out fully first.
        h.UpdateCachedDirections();
        h.GetLength(10, false);
        return new Lane { StartLane = start.Transform, EndLane = end.Transform, Bezier = h, RoadID = roadId };
    }

    /// <summary>
    /// Links one way only, from the end of one lane to the start of another. The separate count has
    /// to follow the list.
    /// </summary>
    public static void Join(Lane from, int road, int lane)
    {
        from.JointLanes.Add(new JointLaneData(road, lane));
        from.JointLaneCount = from.JointLanes.Count;
    }

    public Lane Lane(int road, int lane = 0) => Net.RoadData[road].Lanes[lane];

    /// <summary>Spawns one car on a lane and puts it at <paramref name="progress"/>.</summary>
    public (AIVehicleLaneData Record, CarData Car) Spawn(int road, int lane, float progress, float speed = 1f)
    {
        // A spawn attempt may add nothing, so it is repeated up to 50 times until the total rises.
        // The newest car is last in CarObjects. Its progress and speed are then overwritten
        // without regard to other cars, and the zeroed timer makes its distance check due at once.
        // Intersection roads take no spawns, so this fails on them.
        int before = Traffic.TotalAIVehicles;
        for (int tries = 0; tries < 50 && Traffic.TotalAIVehicles == before; tries++) Traffic.SpawnRandomTrafficVehicle(road, lane);
        Assert.True(Traffic.TotalAIVehicles > before, "no room to spawn");
        CarData car = Traffic.CarObjects[^1];
        AIVehicleLaneData rec = car.LaneRecord!;
        rec.VehicleProgress = progress;
        rec.VehicleSpeed = speed;
        rec.TimeUntilNextDistanceCheck = 0f;
        return (rec, car);
    }

    /// <summary>
    /// Follows the curve where the lane has controls; a straight lane also accepts progress outside
    /// 0 to 1.
    /// </summary>
    public Vector3 PointOn(Lane lane, float progress) => lane.Bezier!.GetPosition(progress, true);

    public void Run(float seconds) => _host.RunFor(seconds);
    public void Frame() => _host.RunFrame();
}
