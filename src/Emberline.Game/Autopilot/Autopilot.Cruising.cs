using System.Globalization;
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Autopilot;

// Between jobs: as a player would, it drives to the middle of the map's jobs rather than waiting where
// the last one was. A truck left standing in a one-lane street far out gathers a queue that does not
// clear, and a call from the far side of the map is seldom one it can make in time from there.
public sealed partial class Autopilot
{
    /// <summary>Every job the map can call in, for choosing where to wait for the next one.</summary>
    public Func<IReadOnlyList<FireGroupHandler>?>? AllJobs;

    private readonly Route _cruise = new(128);
    private float _cruiseAlong;
    private bool _cruising;
    private bool _cruiseDecided;
    private float _cruiseReplan;
    private int _sirenOffTaps;
    private StreetGraph? _hubGraph;
    private IReadOnlyList<FireGroupHandler>? _hubJobs;
    private int _hubJobCount;
    private int _hubSpots;
    private int _hub = -1;
    private float[]? _hubSum;
    private readonly Vector3[] _hubPoints = new Vector3[2];

    /// <summary>The street node it cruises round between jobs, -1 before it has worked one out.</summary>
    public int Hub => _hub;

    /// <summary>Whether it is driving round the hub, between jobs.</summary>
    public bool IsCruising => _cruising;

    /// <summary>
    /// After a job, once a call from where it stands has been turned down, drives round the place nearest by
    /// road to all of the map's jobs, on and on between two points there and never back the way it came, so
    /// that it stands in no lane; false when it stays where it is (not much better placed than here).
    /// </summary>
    private bool Cruise(Transform truck, Rigidbody body, float dt)
    {
        RouteGuide? guide = RouteGuide.Instance;
        StreetGraph? g = guide?.Graph;
        // Only once calls from here are being turned down: a player well placed waits where he is.
        if (guide is null || g is null || !Tuning.CruiseBetweenJobs || _jobNumber == 0 || _declinedInRow < Tuning.CruiseAfterDeclines || !EnsureHub(g)) return false;
        if (!_cruiseDecided)
        {
            _cruiseDecided = true;
            _cruising = WorthMoving(g, truck.Position) && NextLeg(guide, truck, body);
        }
        if (!_cruising) return false;
        // Between jobs the siren goes off again (Q runs through its sounds to off).
        if (VehicleManager.Instance?.GetActiveVehicle() is { ActiveSirenType: not VehicleManager.SirenTypes.None } && _phaseTime > _sirenOffTaps * 0.4f && _sirenOffTaps < 4)
        {
            _sirenOffTaps++;
            Tap(KeyCode.Q);
        }
        _cruiseAlong = _cruise.Follow(g, truck.Position, _cruiseAlong, out Vector3 p, out float off);
        _cruiseReplan -= dt;
        float remaining = _cruise.Length - _cruiseAlong;
        // Near the end of a leg, or off it: on to the other point from here, going the way it goes.
        if ((remaining < Tuning.CruiseLegLead || off > 25f) && _cruiseReplan <= 0f)
        {
            _cruiseReplan = 3f;
            if (!NextLeg(guide, truck, body)) return _cruising = false;
            _cruiseAlong = _cruise.Follow(g, truck.Position, 0f, out p, out _);
            remaining = _cruise.Length - _cruiseAlong;
        }
        Hold(KeyCode.Space, false);
        SetStatus("cruising, {0:0} m to go", remaining);
        FollowCourse(truck, body, _cruise, _cruiseAlong, p - truck.Position, remaining, Tuning.CruiseBetweenJobsSpeed, dt);
        return true;
    }

    private bool NextLeg(RouteGuide guide, Transform truck, Rigidbody body)
    {
        Vector3 a = _hubPoints[0], b = _hubPoints[1];
        Vector3 target = Vector3.DistanceSquared(truck.Position, a) < Vector3.DistanceSquared(truck.Position, b) ? b : a;
        _cruiseAlong = 0f;
        if (!guide.PlanRoute(truck.Position, target, _cruise, body.Velocity, Tuning.CruiseTurnBack) || _cruise.Length < 20f) return false;
        Note("cruising on, " + _cruise.Length.ToString("0", CultureInfo.InvariantCulture) + " m");
        return true;
    }

    /// <summary>Whether the hub is enough better placed than here, by road distance summed over every job, to drive to.</summary>
    private bool WorthMoving(StreetGraph g, Vector3 at)
    {
        int e = g.NearestEdge(at, out float t, out _);
        if (e < 0 || _hubSum is null) return false;
        ref readonly StreetGraph.Edge edge = ref g.EdgeAt(e);
        float here = MathF.Min(_hubSum[edge.A] + t * edge.Length * _hubSpots, _hubSum[edge.B] + (1f - t) * edge.Length * _hubSpots);
        float ratio = here / MathF.Max(1f, _hubSum[_hub]);
        Note(string.Create(CultureInfo.InvariantCulture, $"{ratio:0.00} times the hub's road distance to the map's jobs"));
        return ratio > Tuning.CruiseGain;
    }

    /// <summary>Works out, once a map, the street node with the least road distance summed over all of its jobs.</summary>
    private bool EnsureHub(StreetGraph g)
    {
        IReadOnlyList<FireGroupHandler>? jobs = AllJobs?.Invoke();
        if (jobs is null || jobs.Count == 0) return false;
        if (_hubGraph == g && ReferenceEquals(_hubJobs, jobs) && _hubJobCount == jobs.Count) return _hub >= 0;
        _hubGraph = g;
        _hubJobs = jobs;
        _hubJobCount = jobs.Count;
        _hub = -1;
        _cruising = false;
        int n = g.NodeCount;
        var spots = new List<Vector3>(jobs.Count);
        foreach (FireGroupHandler group in jobs)
            if (!group.IsDestroyed) spots.Add(group.GetComponent<ParkingSpot>()?.Position ?? group.GetMedianPosition());
        var sum = new float[n];
        g.SumDistances(spots, sum);
        _hubSpots = spots.Count;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            if (sum[i] >= best) continue;
            best = sum[i];
            _hub = i;
        }
        _hubSum = sum;
        if (_hub < 0) return false;
        // It drives between the middles of the longest streets at the best placed node and at the best
        // placed node a leg away from it, so that it is never in the middle of a crossing for long.
        _hubPoints[0] = StreetMiddle(g, _hub);
        int second = -1;
        float secondBest = float.PositiveInfinity;
        Vector3 at = g.Node(_hub);
        for (int i = 0; i < n; i++)
        {
            Vector3 d = g.WrapNear(g.Node(i), at) - at;
            if (sum[i] >= secondBest || d.X * d.X + d.Z * d.Z < Tuning.CruiseLeg * Tuning.CruiseLeg) continue;
            secondBest = sum[i];
            second = i;
        }
        _hubPoints[1] = second >= 0 ? StreetMiddle(g, second) : g.Node(_hub);
        return true;
    }

    /// <summary>Halfway along the longest street that meets at <paramref name="node"/>.</summary>
    private static Vector3 StreetMiddle(StreetGraph g, int node)
    {
        float longest = 0f;
        Vector3 middle = g.Node(node);
        foreach (int e in g.EdgesOf(node))
        {
            ref readonly StreetGraph.Edge edge = ref g.EdgeAt(e);
            if (edge.Length <= longest) continue;
            longest = edge.Length;
            middle = g.PointOn(e, 0.5f);
        }
        return middle;
    }

    private void StopCruising()
    {
        _cruising = false;
        _cruiseDecided = false;
        _cruiseReplan = 0f;
        _sirenOffTaps = 0;
    }
}
