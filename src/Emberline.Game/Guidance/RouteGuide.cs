using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Game.Guidance;

/// <summary>
/// Keeps a route from the truck to the job's parking spot: planned when a destination is set,
/// planned again when the truck strays too far from it (at most once per interval), and measured
/// every frame for the ribbon, the minimap and the arrival estimate.
/// </summary>
public sealed class RouteGuide : Component
{
    private readonly Route _route = new(128);
    private readonly Route _scratch = new(128);
    private RoutePlanner? _planner;
    private int _plannerMap = -1;
    private float _sinceReplan = float.PositiveInfinity;

    public static RouteGuide? Instance { get; private set; }

    public GuidanceTuning Tuning = new();

    /// <summary>The street graph of a map by id; built on first use.</summary>
    public Func<int, StreetGraph?>? GraphForMap;

    /// <summary>Where the guided truck is; null while there is none.</summary>
    public Func<Transform?>? TruckSource;

    /// <summary>The map being played.</summary>
    public Func<int>? MapSource;

    /// <summary>The parking spot of the job being run, or null; polled every frame.</summary>
    public Func<ParkingSpot?>? JobSource;

    /// <summary>The job's spot the route leads to, when the destination came from <see cref="JobSource"/>.</summary>
    public ParkingSpot? ActiveSpot { get; private set; }

    public bool HasDestination { get; private set; }
    public Vector3 Destination { get; private set; }

    /// <summary>The fire the destination serves, shown on the minimap.</summary>
    public Vector3 FireTarget { get; private set; }

    public Route Route => _route;

    public StreetGraph? Graph => _planner?.Graph;

    public bool HasRoute => HasDestination && !_route.IsEmpty;

    public bool IsArrived { get; private set; }

    /// <summary>How far along the route the truck is (m).</summary>
    public float Along { get; private set; }

    public float OffRoute { get; private set; }

    public float RemainingDistance { get; private set; }

    /// <summary>Seconds to the parking spot at the route's typical speeds.</summary>
    public float EstimatedSeconds { get; private set; }

    /// <summary>The truck's position brought next to the route, and how far that moved it.</summary>
    public Vector3 TruckOnRouteFrame { get; private set; }
    public Vector3 FrameShift { get; private set; }

    public int PlanCount { get; private set; }

    /// <summary>Changes every time the route is replaced, so the views know to redraw it.</summary>
    public int RouteVersion { get; private set; }

    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetDestination(Vector3 parking, Vector3 fire)
    {
        HasDestination = true;
        Destination = parking;
        FireTarget = fire;
        IsArrived = false;
        _route.Clear();
        RouteVersion++;
        _sinceReplan = float.PositiveInfinity;
        // A call that comes in on the move is routed on ahead rather than back down the street.
        Replan(underWay: true);
    }

    public void ClearDestination()
    {
        if (!HasDestination) return;
        HasDestination = false;
        IsArrived = false;
        _route.Clear();
        RouteVersion++;
    }

    protected override void Update()
    {
        if (JobSource is not null)
        {
            ParkingSpot? spot = JobSource();
            if (spot != ActiveSpot)
            {
                ActiveSpot = spot;
                if (spot is null) ClearDestination();
                else SetDestination(spot.Position, spot.FireTarget);
            }
        }
        Transform? truck = TruckSource?.Invoke();
        TrackVelocity(truck);
        if (!HasDestination) return;
        _sinceReplan += Clock.DeltaTime;
        if (truck is null) return;
        EnsurePlanner();
        if (_planner is null) return;
        if (_route.IsEmpty)
        {
            if (_sinceReplan >= Tuning.ReplanInterval) Replan();
            return;
        }
        Measure(truck.Position);
        if (OffRoute > Tuning.OffRouteDistance && _sinceReplan >= Tuning.ReplanInterval) Replan();
    }

    /// <summary>A route on the map being played into <paramref name="into"/>, without changing the guided one.</summary>
    public bool PlanRoute(Vector3 from, Vector3 to, Route into) => PlanRoute(from, to, into, Vector3.Zero);

    /// <summary>As <see cref="PlanRoute(Vector3, Vector3, Route)"/> for a truck going <paramref name="velocity"/>: under way, it is not sent back along its street lightly.</summary>
    public bool PlanRoute(Vector3 from, Vector3 to, Route into, Vector3 velocity) => PlanRoute(from, to, into, velocity, Tuning.TurnBackPenalty);

    /// <summary>As <see cref="PlanRoute(Vector3, Vector3, Route, Vector3)"/> with the metres a turn back counts for given.</summary>
    public bool PlanRoute(Vector3 from, Vector3 to, Route into, Vector3 velocity, float turnBack)
    {
        EnsurePlanner();
        if (_planner is null) return false;
        float speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        return speed > Tuning.TurnBackSpeed && turnBack > 0f
            ? _planner.Plan(from, to, into, velocity, turnBack)
            : _planner.Plan(from, to, into);
    }

    /// <summary>The truck's ground velocity over the last frame (m/s); zero across a wrap or a reset.</summary>
    public Vector3 TruckVelocity { get; private set; }

    private Vector3 _lastTruck;
    private bool _hasLastTruck;

    private void TrackVelocity(Transform? truck)
    {
        float dt = Clock.DeltaTime;
        if (truck is null || dt <= 0f)
        {
            _hasLastTruck = truck is not null && _hasLastTruck;
            return;
        }
        Vector3 p = truck.Position;
        Vector3 v = _hasLastTruck ? (p - _lastTruck) / dt : Vector3.Zero;
        v.Y = 0f;
        TruckVelocity = v.LengthSquared() < 100f * 100f ? v : Vector3.Zero;
        _lastTruck = p;
        _hasLastTruck = true;
    }

    /// <summary>Plans again from where the truck is now.</summary>
    public bool Replan() => Replan(underWay: false);

    private bool Replan(bool underWay)
    {
        _sinceReplan = 0f;
        Transform? truck = TruckSource?.Invoke();
        EnsurePlanner();
        if (truck is null || _planner is null) return false;
        if (!PlanRoute(truck.Position, Destination, _scratch, underWay ? TruckVelocity : Vector3.Zero)) return false;
        _route.CopyFrom(_scratch);
        Along = 0f;
        PlanCount++;
        RouteVersion++;
        Measure(truck.Position);
        return true;
    }

    private void Measure(Vector3 truck)
    {
        StreetGraph g = _planner!.Graph;
        // Near the point of the route the truck was last nearest to, so a wrap of the truck keeps the frame.
        Along = _route.Follow(g, truck, Along, out Vector3 p, out float off);
        TruckOnRouteFrame = p;
        FrameShift = p - truck;
        OffRoute = off;
        RemainingDistance = MathF.Max(0f, _route.Length - Along);
        EstimatedSeconds = _route.SecondsFrom(Along);
        Vector3 d = g.WrapNear(Destination, truck) - truck;
        IsArrived = MathF.Sqrt(d.X * d.X + d.Z * d.Z) < Tuning.ArrivedDistance;
    }

    private void EnsurePlanner()
    {
        int map = MapSource?.Invoke() ?? 0;
        if (_planner is not null && _plannerMap == map) return;
        StreetGraph? g = GraphForMap?.Invoke(map);
        _plannerMap = map;
        _planner = g is null || g.EdgeCount == 0 ? null : new RoutePlanner(g);
        _route.Clear();
    }
}
