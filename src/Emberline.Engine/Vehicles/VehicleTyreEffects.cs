using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Engine.Vehicles;

/// <summary>
/// Skid marks and tyre smoke for the <see cref="VehicleController"/> on the same object, and the
/// answer to "are the tyres skidding" (for at least a given time). Marks are dark quads laid on
/// the road under sliding wheels, kept in one mesh of <see cref="MaxMarks"/> recycled quads.
/// </summary>
public sealed class VehicleTyreEffects : Component
{
    public const int MaxMarks = 600;

    private VehicleController? _car;
    private float _skidTime;
    private bool _skidding;
    private Mesh? _marks;
    private int _nextMark;
    private Vector3[] _lastPoint = [];
    private bool[] _wasMarking = [];
    private GameObject? _marksObject;

    /// <summary>Sliding speed (m/s, sideways or along the tyre) above which a grounded wheel skids.</summary>
    public float SkidSlip { get; set; } = 2.5f;

    /// <summary>Width of a skid mark, metres.</summary>
    public float MarkWidth { get; set; } = 0.35f;

    /// <summary>Smoke emitted at skidding wheels (may be absent); particles per skidding wheel per second.</summary>
    public ParticleSystem? Smoke { get; set; }
    public float SmokeRate { get; set; } = 30f;

    public bool LaysMarks { get; set; } = true;

    /// <summary>Seconds the tyres have been skidding without a break (0 while they grip).</summary>
    public float SkidDuration => _skidding ? _skidTime : 0f;

    /// <summary>Whether at least one grounded wheel has been skidding for at least <paramref name="minSkidTime"/> seconds.</summary>
    public bool IsSkidding(float minSkidTime = 0f) => _skidding && _skidTime >= minSkidTime;

    public VehicleController? Vehicle => _car;

    /// <summary>The skid mark mesh (for drawing and tests).</summary>
    public Mesh? MarkMesh => _marks;

    private float _smokeCarry;

    protected override void Awake() => _car = GetComponent<VehicleController>();

    protected override void OnDestroy()
    {
        if (_marksObject is not null) Destroy(_marksObject);
    }

    /// <summary>Removes every skid mark.</summary>
    public void ClearMarks()
    {
        if (_marks is null) return;
        Array.Clear(_marks.Vertices);
        _marks.MarkChanged();
        _nextMark = 0;
    }

    protected override void FixedUpdate()
    {
        VehicleController? car = _car ??= GetComponent<VehicleController>();
        if (car is null) return;
        List<VehicleWheel> wheels = car.Wheels;
        if (_lastPoint.Length != wheels.Count)
        {
            _lastPoint = new Vector3[wheels.Count];
            _wasMarking = new bool[wheels.Count];
        }
        bool any = false;
        float dt = Clock.DeltaTime;
        for (int i = 0; i < wheels.Count; i++)
        {
            VehicleWheel w = wheels[i];
            bool skid = w.IsGrounded && (MathF.Abs(w.SidewaysSlip) > SkidSlip || MathF.Abs(w.ForwardSlip) > SkidSlip);
            any |= skid;
            Vector3 p = w.ContactPoint + w.ContactNormal * 0.02f;
            if (skid && LaysMarks)
            {
                if (_wasMarking[i] && Vector3.DistanceSquared(p, _lastPoint[i]) > 0.04f) AddMark(_lastPoint[i], p, w.ContactNormal);
                if (!_wasMarking[i] || Vector3.DistanceSquared(p, _lastPoint[i]) > 0.04f) _lastPoint[i] = p;
            }
            _wasMarking[i] = skid;
            if (skid && Smoke is not null)
            {
                _smokeCarry += SmokeRate * dt;
                int n = (int)_smokeCarry;
                _smokeCarry -= n;
                if (n > 0) Smoke.Emit(n, w.ContactPoint + w.ContactNormal * 0.2f);
            }
        }
        if (any)
        {
            _skidTime = _skidding ? _skidTime + dt : 0f;
            _skidding = true;
        }
        else
        {
            _skidding = false;
            _skidTime = 0f;
        }
    }

    private void AddMark(Vector3 from, Vector3 to, Vector3 normal)
    {
        if (_marks is null) CreateMarkMesh();
        Vector3 along = to - from;
        Vector3 side = Vector3.Cross(normal, along);
        float len = side.Length();
        if (len < 1e-5f) return;
        side *= MarkWidth * 0.5f / len;
        int v = _nextMark * 4;
        Vector3[] verts = _marks!.Vertices;
        verts[v] = from - side;
        verts[v + 1] = from + side;
        verts[v + 2] = to + side;
        verts[v + 3] = to - side;
        _nextMark = (_nextMark + 1) % MaxMarks;
        _marks.MarkChanged();
    }

    private void CreateMarkMesh()
    {
        var verts = new Vector3[MaxMarks * 4];
        var normals = new Vector3[verts.Length];
        var colors = new Color[verts.Length];
        var indices = new ushort[MaxMarks * 6];
        for (int q = 0; q < MaxMarks; q++)
        {
            int v = q * 4, k = q * 6;
            indices[k] = (ushort)v; indices[k + 1] = (ushort)(v + 1); indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)v; indices[k + 4] = (ushort)(v + 2); indices[k + 5] = (ushort)(v + 3);
        }
        Array.Fill(normals, Vector3.UnitY);
        Array.Fill(colors, new Color(0.05f, 0.05f, 0.05f, 1f));
        _marks = new Mesh { Name = "Skid Marks", Vertices = verts, Normals = normals, Colors = colors, UVs = new Vector2[verts.Length], Indices = indices };
        _marks.MarkChanged();
        _marksObject = new GameObject(Name + " Skid Marks");
        var r = _marksObject.AddComponent<MeshRenderer>();
        r.Mesh = _marks;
        r.Material = new Material(new Color(1f, 1f, 1f)) { Opacity = 0.7f, Blend = BlendMode.Alpha, DoubleSided = true, Name = "Skid Marks" };
    }
}
