using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Game.Props;

/// <summary>Where a streamed prop stands, and which of the streamer's templates it is made from.</summary>
public readonly record struct PropPlacement(int Template, Vector3 Position, Quaternion Rotation);

/// <summary>
/// Keeps only the props near the main camera in play: a city holds thousands, and a prop far away
/// has nothing to do. A prop comes into play within <see cref="Radius"/> and leaves a little
/// beyond it. The objects in play come from a pool per template, filled a few a frame up to the
/// most that can be near at once; an object leaving play is parked far below the map, asleep and
/// out of collision, so coming and going creates no bodies and no garbage. A prop that comes again
/// stands where it was placed: knocked loose, smashed or not, it is put back.
/// </summary>
public sealed class PropStreamer : Component
{
    public GameObject[] Templates = [];
    public PropPlacement[] Placements = [];
    public float Radius = 140f;
    public float CheckInterval = 0.2f;

    /// <summary>Pool objects made per frame while the pools fill.</summary>
    public int FillPerFrame = 12;

    /// <summary>Where the objects out of play wait, each on its own spot a few metres from the next.</summary>
    public static readonly Vector3 Parking = new(0f, -10000f, 0f);

    private const float CellSize = 64f;
    private const float Hysteresis = 25f;

    private sealed class Pooled
    {
        public GameObject Obj = null!;
        public Rigidbody? Body;
        public UnfreezeOnCollision? Frozen;
        public physPos? Loose;
        public GibHandler? Gib;
        public MeshRenderer[] Renderers = [];

        /// <summary>Its own place below the map: bodies parked on top of each other would all be found touching.</summary>
        public Vector3 Parked;
    }

    private Pooled?[] _inPlay = [];
    private Stack<Pooled>[] _free = [];
    private int[] _made = [];
    private int[] _wanted = [];
    private int _madeTotal;
    private bool _filling = true;
    private readonly List<int> _liveList = new();
    private readonly Dictionary<long, List<int>> _cells = new();
    private float _wait;

    /// <summary>Props in play now.</summary>
    public int LiveCount => _liveList.Count;

    /// <summary>The object standing for placement <paramref name="placement"/>, or null while it is out of play.</summary>
    public GameObject? ObjectAt(int placement) => _inPlay[placement]?.Obj;

    /// <summary>Objects made so far for <paramref name="template"/>, in play or parked.</summary>
    public int PoolSize(int template) => _made[template];

    protected override void Awake()
    {
        _inPlay = new Pooled?[Placements.Length];
        _free = new Stack<Pooled>[Templates.Length];
        _made = new int[Templates.Length];
        _wanted = new int[Templates.Length];
        for (int t = 0; t < Templates.Length; t++) _free[t] = new Stack<Pooled>();
        for (int i = 0; i < Placements.Length; i++)
        {
            Vector3 p = Placements[i].Position;
            long key = Key(Cell(p.X), Cell(p.Z));
            if (!_cells.TryGetValue(key, out List<int>? list)) _cells[key] = list = new List<int>();
            list.Add(i);
        }
        CountWanted();
    }

    /// <summary>
    /// The most props of each template that can be in play at once: for an eye anywhere in a
    /// cell, every prop in play lies within the kept radius plus half the cell's diagonal of the
    /// cell's centre; the largest such count over the cells.
    /// </summary>
    private void CountWanted()
    {
        float reach = Radius + Hysteresis + CellSize * 0.7072f;
        int r = (int)MathF.Ceiling(reach / CellSize);
        var counts = new int[Templates.Length];
        foreach (long key in _cells.Keys)
        {
            int cx = (int)(key >> 32), cz = (int)(uint)key;
            var centre = new Vector3((cx + 0.5f) * CellSize, 0f, (cz + 0.5f) * CellSize);
            Array.Clear(counts);
            for (int x = cx - r; x <= cx + r; x++)
                for (int z = cz - r; z <= cz + r; z++)
                    if (_cells.TryGetValue(Key(x, z), out List<int>? list))
                        foreach (int i in list)
                            if (Flat(Placements[i].Position, centre) <= reach * reach) counts[Placements[i].Template]++;
            for (int t = 0; t < counts.Length; t++) _wanted[t] = Math.Max(_wanted[t], counts[t]);
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    protected override void Update()
    {
        if (_filling) Fill(FillPerFrame);
        _wait -= Clock.DeltaTime;
        if (_wait > 0f) return;
        _wait = CheckInterval;
        if (Engine.Rendering.Camera.Main is not { } cam) return;
        Refresh(cam.Transform.Position);
    }

    /// <summary>Makes up to <paramref name="budget"/> pool objects toward the most that can be in play.</summary>
    public void Fill(int budget)
    {
        bool more = false;
        for (int t = 0; t < Templates.Length && budget > 0; t++)
            while (_made[t] < _wanted[t] && budget-- > 0)
            {
                Pooled p = Make(t);
                Park(p);
                _free[t].Push(p);
            }
        for (int t = 0; t < Templates.Length; t++) more |= _made[t] < _wanted[t];
        if (_filling && !more) GetComponent<UnfreezeManager>()?.PopulateList();
        _filling = more;
    }

    private Pooled Make(int template)
    {
        int n = _madeTotal++;
        Vector3 parked = Parking + new Vector3(n % 64 * 8f, 0f, n / 64 * 8f);
        GameObject obj = GameObject.Instantiate(Templates[template], parked, Quaternion.Identity, Transform);
        obj.SetActive(true);
        _made[template]++;
        return new Pooled
        {
            Obj = obj,
            Parked = parked,
            Body = obj.GetComponent<Rigidbody>(),
            Frozen = obj.GetComponent<UnfreezeOnCollision>(),
            Loose = obj.GetComponent<physPos>(),
            Gib = obj.GetComponent<GibHandler>(),
            Renderers = obj.GetComponentsInChildren<MeshRenderer>(true),
        };
    }

    /// <summary>Brings the props around <paramref name="eye"/> into play and sends the far ones out.</summary>
    public void Refresh(Vector3 eye)
    {
        float keep = (Radius + Hysteresis) * (Radius + Hysteresis), take = Radius * Radius;
        for (int k = _liveList.Count - 1; k >= 0; k--)
        {
            int i = _liveList[k];
            if (Flat(Placements[i].Position, eye) <= keep) continue;
            Pooled p = _inPlay[i]!;
            _inPlay[i] = null;
            Park(p);
            _free[Placements[i].Template].Push(p);
            _liveList[k] = _liveList[^1];
            _liveList.RemoveAt(_liveList.Count - 1);
        }
        int r = (int)MathF.Ceiling(Radius / CellSize);
        int cx = Cell(eye.X), cz = Cell(eye.Z);
        for (int x = cx - r; x <= cx + r; x++)
            for (int z = cz - r; z <= cz + r; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out List<int>? list)) continue;
                for (int n = 0; n < list.Count; n++)
                {
                    int i = list[n];
                    if (_inPlay[i] is not null || Flat(Placements[i].Position, eye) > take) continue;
                    PropPlacement at = Placements[i];
                    Pooled p = _free[at.Template].Count > 0 ? _free[at.Template].Pop() : Make(at.Template);
                    Place(p, at);
                    _inPlay[i] = p;
                    _liveList.Add(i);
                }
            }
    }

    private static void Place(Pooled p, PropPlacement at)
    {
        foreach (MeshRenderer r in p.Renderers) r.Enabled = true;
        if (p.Frozen is not null)
        {
            // Frozen where it stands; coming into view lets it take part in physics.
            p.Frozen.PlaceAt(at.Position, at.Rotation);
            p.Frozen.Show();
            return;
        }
        if (p.Loose is not null) p.Loose.PlaceAt(at.Position, at.Rotation);
        else if (p.Body is not null)
        {
            p.Body.Teleport(at.Position, at.Rotation);
            p.Body.IsKinematic = false;
            p.Body.Sleep();
        }
        else p.Obj.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        if (p.Body is not null) p.Body.DetectCollisions = true;
    }

    private static void Park(Pooled p)
    {
        if (p.Gib is { IsSmashed: true } gib) gib.RepairObject();
        if (p.Loose is not null)
        {
            p.Loose.wannaResp = false;
            p.Loose.Enabled = false;
        }
        foreach (MeshRenderer r in p.Renderers) r.Enabled = false;
        if (p.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
            body.Teleport(p.Parked, Quaternion.Identity);
            body.Sleep();
        }
        else p.Obj.Transform.Position = p.Parked;
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
