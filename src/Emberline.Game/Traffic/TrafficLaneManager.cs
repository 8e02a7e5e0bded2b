using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Particles;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Camera;
using Emberline.Game.Core.Graphics;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Traffic;

/// <summary>
/// Owns the traffic of the active map: the road networks, the cars and their level of detail
/// around the monitored positions (the camera), the per-frame driving and the per-step easing of
/// the car bodies, the ground-raycast budget, despawning, closed roads, sparks and hit sounds.
/// </summary>
public sealed partial class TrafficLaneManager : Component
{
    public enum BlockageType
    {
        Player = 0,
        AI = 1,
        PlayerSiren = 2,
        None = 3,
    }

    public static TrafficLaneManager? Instance { get; private set; }

    public bool CarsStopWhenHit = true;
    public List<MapTrafficData> TrafficData = new();

    /// <summary>The kinds of car; only each record's <see cref="CarData.VehicleObj"/> (a template) is read.</summary>
    public List<CarData> CarTemplates = new();

    /// <summary>Every spawned car; the index is its VehicleID.</summary>
    public List<CarData> CarObjects = new();

    public float DistanceBetweenVehicles = 15f;
    public int TotalAIVehicles;

    public int RoadLayer;
    public int PlayerLayer;
    public int AILayer;
    public int DynamicAILayer;

    public ParticleSystem? HitParticle;
    public AudioSource? HitSource;
    public AudioClip? HitSound;
    public AudioClip? SmallHitSound;

    public List<SparkData> SparkPool = new();
    public int SparkID;

    public int CachedGraphicsTier;
    public Vector3 DespawnCarPosition = new(0f, -10000f, 0f);
    public int CachedActiveMap = -1;
    public MapTrafficData? ActiveMapTrafficData;

    public List<Transform> TrafficMonitoredTransforms = new();
    public int CachedTrafficMonitoredTransformCount;

    public int RaycastsThisFrame;
    public int MaxRaycastsPerFrame;
    public float LaneWidth = 2f;

    /// <summary>Where spawned cars are put in the scene.</summary>
    public Transform? CarsRoot;

    public TrafficTuning Tuning = TrafficTuning.Plain;

    public const int SparkPoolSize = 5;

    // The distance factor k of the modes: 1 above the lowest tier, 0.333 on it.
    private float _modeFactor = 1f;

    // Monitored positions copied once a frame, so the many distance checks read no transforms.
    private Vector3[] _monitored = new Vector3[4];

    // Traffic's own clock for the intersections' first-come order (sum of the frame times it saw).
    private float _trafficTime;

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        _random = Rng.Derive(RandomSalt);
    }

    // The traffic draws from a stream of its own, derived from the game's seed: how many tries a
    // network takes to fill does not shift what the rest of the game draws (the jobs, for one).
    private const int RandomSalt = 0x7A5F1C;
    private Random _random = Rng.Derive(RandomSalt);

    private int RandomRange(int min, int max) => max <= min ? min : _random.Next(min, max);
    private float RandomRange(float min, float max) => min + (max - min) * (float)_random.NextDouble();
    private float RandomValue => (float)_random.NextDouble();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private bool IsInstance => Instance == this;

    protected override void Start()
    {
        if (Instance is null) Instance = this;
        if (!IsInstance) return;
        CachedGraphicsTier = App.GraphicsTier;
        bool lowest = CachedGraphicsTier <= 0;
        GraphicsTierSpec? tier = GraphicsTierManager.Instance?.Spec;
        _modeFactor = tier?.TrafficDistanceFactor ?? (lowest ? 0.333f : 1f);
        _raycastFactor = tier?.RaycastFactor ?? (lowest ? 1.75f : 2f);
        Clock.FixedDeltaTime = tier?.PhysicsStep ?? (lowest ? 0.025f : 0.012f);
        Clock.MaximumDeltaTime = tier?.MaxFrameStep ?? (lowest ? 0.05f : 0.12f);
        float? farClip = tier is null ? (lowest ? null : 2000f) : tier.FarClip;
        float? skyScale = tier is null ? (lowest ? null : 65f) : tier.SkyScale;
        int? quality = tier is null ? (lowest ? null : 1) : tier.QualityLevel;
        if (farClip is float far) CameraManager.Instance?.SetCameraFarViewDistance(far);
        if (skyScale is float sky) CameraManager.Instance?.SetSkyboxScale(new Vector3(sky));
        if (quality is int q) App.QualityLevel = q;
        ParticleWorld.MaxStep = Clock.FixedDeltaTime;

        SparkPool.Clear();
        if (HitParticle is not null)
            for (int i = 0; i < SparkPoolSize; i++)
            {
                GameObject spark = GameObject.Instantiate(HitParticle.GameObject, Vector3.Zero, Quaternion.Identity, Transform);
                SparkPool.Add(new SparkData(spark, spark.GetComponent<ParticleSystem>()));
            }
    }

    private float _raycastFactor = 2f;

    /// <summary>The cars level entry fills map <paramref name="mapId"/> with: 150 on the city and 100 on the coast on the lowest tier, more above.</summary>
    public int PrefillCount(int mapId)
    {
        GraphicsTierSpec? tier = GraphicsTierManager.Instance?.Spec;
        return mapId switch
        {
            0 => tier?.TrafficCarsCity ?? 150,
            1 => tier?.TrafficCarsCoast ?? 100,
            _ => 0,
        };
    }

    public bool HasTrafficData => TrafficData.Count > 0;

    public void SetActiveMap(int MapID)
    {
        CachedActiveMap = MapID;
        ActiveMapTrafficData = MapID >= 0 && MapID < TrafficData.Count ? TrafficData[MapID] : null;
        ActiveMapTrafficData?.FinishBuilding?.Invoke();
        ResetAllClosedRoads();
        ReserveLaneRoom();
    }

    // Room for as many cars as fit on each lane, so cars moving between lanes never grow a list in play.
    private void ReserveLaneRoom()
    {
        if (ActiveMapTrafficData is not { } net) return;
        foreach (Road road in net.RoadData)
            foreach (Lane lane in road.Lanes)
            {
                float length = lane.Bezier is { } bz ? bz.GetLength(10, false) : 0f;
                int room = 4 + (int)(length / Math.Max(1f, DistanceBetweenVehicles));
                if (lane.ActiveAIVehicles.Capacity < room) lane.ActiveAIVehicles.Capacity = room;
            }
    }

    public void AddMonitoredTransform(Transform InTransform)
    {
        TrafficMonitoredTransforms.Add(InTransform);
        CachedTrafficMonitoredTransformCount = TrafficMonitoredTransforms.Count;
    }

    public void RemoveMonitoredTransform(Transform InTransform)
    {
        TrafficMonitoredTransforms.RemoveAll(t => t == InTransform);
        CachedTrafficMonitoredTransformCount = TrafficMonitoredTransforms.Count;
    }

    public void ClearMonitoredTransforms()
    {
        TrafficMonitoredTransforms.Clear();
        CachedTrafficMonitoredTransformCount = 0;
    }

    public void CloseRoad(int RoadID)
    {
        if (ActiveMapTrafficData is { } net && RoadID >= 0 && RoadID < net.RoadData.Count) net.RoadData[RoadID].RoadClosed = true;
    }

    public void CloseIntersection(int IntersectionID)
    {
        if (ActiveMapTrafficData is not { } net) return;
        foreach (Road r in net.RoadData)
            if (r.IntersectionID == IntersectionID) r.RoadClosed = true;
    }

    public void ResetAllClosedRoads()
    {
        if (ActiveMapTrafficData is not { } net) return;
        foreach (Road r in net.RoadData) r.RoadClosed = false;
    }

    public Lane GetLane(JointLaneData LaneData) => ActiveMapTrafficData!.RoadData[LaneData.RoadID].Lanes[LaneData.LaneID];

    public void ActivateSparkAt(Vector3 InPos)
    {
        if (SparkPool.Count == 0) return;
        if (SparkID < 0 || SparkID >= SparkPool.Count) SparkID = 0;
        SparkData spark = SparkPool[SparkID];
        spark.Obj.Transform.Position = InPos;
        spark.Particle?.Play();
        SparkID = SparkID >= SparkPool.Count - 1 ? 0 : SparkID + 1;
    }

    /// <summary>The impact sound of a loose car, louder for harder hits.</summary>
    internal void PlayHitSound(float relativeSpeed, Vector3 at)
    {
        if (HitSource is null) return;
        if (relativeSpeed >= 30f)
            HitSource.PlayOneShot(HitSound, Math.Clamp(relativeSpeed / 40f, 0.3f, 2f));
        else
            HitSource.PlayOneShot(SmallHitSound, Math.Clamp(relativeSpeed / 15f, 0.7f, 1f));
        HitSource.Pitch = RandomRange(0.9f, 1.1f);
        HitSource.Transform.Position = at;
    }

    private bool CanRun => TotalAIVehicles > 0 && CachedTrafficMonitoredTransformCount > 0 && ActiveMapTrafficData is not null;

    protected override void Update()
    {
        if (IsInstance) RunFrame(Clock.DeltaTime);
    }

    /// <summary>The frame update: every road's cars driven for <paramref name="dt"/> (measurements call it directly).</summary>
    public void RunFrame(float dt)
    {
        if (!CanRun) return;
        RaycastsThisFrame = 0;
        CacheMonitoredPositions();
        _trafficTime += dt;
        List<Road> roads = ActiveMapTrafficData!.RoadData;
        for (int r = 0; r < roads.Count; r++)
        {
            Road road = roads[r];
            if (road.CountsCars && road.CarsOnRoad == 0) continue;
            UpdateAIMovement(road, dt);
        }
    }

    private void CacheMonitoredPositions()
    {
        int n = TrafficMonitoredTransforms.Count;
        if (_monitored.Length < n + 1) _monitored = new Vector3[Math.Max(n + 1, _monitored.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            Transform t = TrafficMonitoredTransforms[i];
            _monitored[i] = t.IsDestroyed ? new Vector3(float.MaxValue) : t.Position;
        }
        CachedTrafficMonitoredTransformCount = n;
        _monitoredCount = n;
        // The truck itself counts too while it is out: the camera rides several metres behind it,
        // and cars should stop for the truck they are about to meet, not for the camera.
        if (n > 0 && MonitorActiveTruck && VehicleManager.Instance?.GetActiveVehicle()?.Container is { ActiveInHierarchy: true } truck)
            _monitored[_monitoredCount++] = truck.Transform.Position;
    }

    /// <summary>Whether the shown truck is watched as well as the registered positions.</summary>
    public bool MonitorActiveTruck = true;

    private int _monitoredCount;
}
