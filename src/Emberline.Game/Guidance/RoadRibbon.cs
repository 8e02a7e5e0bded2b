using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;

namespace Emberline.Game.Guidance;

/// <summary>
/// Chevrons lying on the road along the route ahead of the truck, one mesh for all of them. They
/// sit at fixed distances along the route, so they stay put on the road as the truck drives over
/// them, and are laid again only when the truck has moved or the route changed.
/// </summary>
public sealed class RoadRibbon : Component
{
    public RouteGuide? Guide;
    public MeshRenderer? Renderer;

    /// <summary>Layers the chevrons are laid on (the road surface).</summary>
    public int GroundMask = Layers.AllMask;

    public Color NearColor = new(1f, 0.78f, 0.15f, 1f);
    public Color FarColor = new(1f, 0.45f, 0.05f, 1f);

    private Mesh? _mesh;
    private int _capacity;
    private Vector3 _laidAt = new(float.NaN, 0f, 0f);
    private int _laidVersion = -1;

    public int ChevronCount { get; private set; }

    protected override void Start() => EnsureMesh();

    protected override void LateUpdate()
    {
        RouteGuide? guide = Guide;
        bool driving = GameManager.Instance?.IsInVehicleMode ?? true;
        bool show = guide is { HasRoute: true, IsArrived: false } && driving;
        if (Renderer is { } r && r.Enabled != show) r.Enabled = show;
        if (!show) return;
        EnsureMesh();
        Transform? truck = guide!.TruckSource?.Invoke();
        if (truck is null) return;
        Vector3 p = truck.Position;
        float rebuild = guide.Tuning.RibbonRebuildDistance;
        if (_laidVersion == guide.RouteVersion && Vector3.DistanceSquared(p, _laidAt) < rebuild * rebuild) return;
        _laidVersion = guide.RouteVersion;
        _laidAt = p;
        Lay(guide);
    }

    private void EnsureMesh()
    {
        if (_mesh is not null || Guide is null) return;
        GuidanceTuning t = Guide.Tuning;
        _capacity = (int)MathF.Ceiling(t.RibbonLength / MathF.Max(0.5f, t.ChevronSpacing)) + 2;
        int verts = _capacity * 8;
        _mesh = new Mesh
        {
            Name = "Route Ribbon",
            Vertices = new Vector3[verts],
            Normals = new Vector3[verts],
            Colors = new Color[verts],
            Indices = new ushort[_capacity * 12],
        };
        for (int i = 0; i < verts; i++) _mesh.Normals[i] = Vector3.UnitY;
        for (int c = 0; c < _capacity; c++)
        {
            int v = c * 8, k = c * 12;
            // Two arms of a V, each a quad.
            for (int arm = 0; arm < 2; arm++)
            {
                int b = v + arm * 4, o = k + arm * 6;
                _mesh.Indices[o] = (ushort)b;
                _mesh.Indices[o + 1] = (ushort)(b + 1);
                _mesh.Indices[o + 2] = (ushort)(b + 2);
                _mesh.Indices[o + 3] = (ushort)b;
                _mesh.Indices[o + 4] = (ushort)(b + 2);
                _mesh.Indices[o + 5] = (ushort)(b + 3);
            }
        }
        _mesh.MarkChanged();
        if (Renderer is not null) Renderer.Mesh = _mesh;
    }

    private void Lay(RouteGuide guide)
    {
        if (_mesh is null) return;
        GuidanceTuning t = guide.Tuning;
        Route route = guide.Route;
        Vector3 shift = guide.FrameShift;
        float spacing = MathF.Max(0.5f, t.ChevronSpacing);
        float start = guide.Along + 5f;
        float first = MathF.Ceiling(start / spacing) * spacing;
        float end = MathF.Min(route.Length - 2f, guide.Along + t.RibbonLength);
        Vector3[] verts = _mesh.Vertices;
        Color[] colors = _mesh.Colors;
        int n = 0;
        int hint = 0;
        for (float d = first; d <= end && n < _capacity; d += spacing)
        {
            Vector3 p = route.PointAt(d, out Vector3 dir, out int segment, hint) - shift;
            hint = segment;
            // On the right-hand side of the street, where the truck drives, not on its middle.
            float side = route.SideAt(segment);
            p += new Vector3(dir.Z, 0f, -dir.X) * side;
            p.Y = GroundAt(p) + t.RibbonLift;
            float fade = Math.Clamp((d - guide.Along) / t.RibbonLength, 0f, 1f);
            Color c = Color.Lerp(NearColor, FarColor, fade);
            WriteChevron(verts, colors, n * 8, p, dir, t.ChevronWidth, t.ChevronLength, c);
            n++;
        }
        for (int i = n * 8; i < _capacity * 8; i++) verts[i] = Vector3.Zero;
        ChevronCount = n;
        // The mesh lives in world space, so its object stays at the origin.
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        _mesh.RecalculateBounds();
        _mesh.MarkChanged();
    }

    private float GroundAt(Vector3 p)
    {
        if (PhysicsWorld.Raycast(new Vector3(p.X, p.Y + 8f, p.Z), -Vector3.UnitY, out RaycastHit hit, 30f, GroundMask)) return hit.Point.Y;
        return p.Y;
    }

    private static void WriteChevron(Vector3[] v, Color[] colors, int at, Vector3 tip, Vector3 dir, float width, float length, Color color)
    {
        Vector3 right = new(dir.Z, 0f, -dir.X);
        float half = width * 0.5f, thick = length * 0.4f;
        // The tip points along the route; the arms trail back to either side.
        Vector3 backL = tip - dir * length - right * half;
        Vector3 backR = tip - dir * length + right * half;
        Vector3 up = dir * thick;
        // Left arm.
        v[at] = backL;
        v[at + 1] = backL + up;
        v[at + 2] = tip + up;
        v[at + 3] = tip;
        // Right arm.
        v[at + 4] = tip;
        v[at + 5] = tip + up;
        v[at + 6] = backR + up;
        v[at + 7] = backR;
        for (int i = 0; i < 8; i++) colors[at + i] = color;
    }
}
