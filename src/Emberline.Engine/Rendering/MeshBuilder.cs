/*
 * Gathers vertices and 16-bit indices in growing lists and hands them out as a Mesh. The shape
 * methods work out corner points and pass them to AddQuad or AddTri, which take one normal from
 * the corner order and append through AddVertex and AddTriangle. AddMesh copies existing vertices
 * instead and shifts their indices. ToMesh copies the lists into arrays, so a builder can go on
 * growing, or be emptied with Clear, without touching meshes already made.
 */
using System.Numerics;

namespace Emberline.Engine.Rendering;

/// <summary>
/// Collects triangles into a mesh; used for primitives and for merging static geometry. Flat
/// shading: faces do not share vertices.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Entry k of these four lists describes vertex k; they stay equally long because AddVertex is
    /// the one place that appends to them.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<ushort> _i = new();

    public int VertexCount => _v.Count;
    public int IndexCount => _i.Count;

    /// <summary>True when <paramref name="vertices"/> more vertices still fit in one mesh.</summary>
    public bool HasRoomFor(int vertices) => _v.Count + vertices <= Mesh.MaxVertices;

    /// <summary>
    /// All five lists are emptied together, since an index left behind would point at a vertex that
    /// is gone.
    /// </summary>
    public void Clear()
    {
        _v.Clear();
        _n.Clear();
        _c.Clear();
        _uv.Clear();
        _i.Clear();
    }

    public int AddVertex(Vector3 p, Vector3 n, Color c, Vector2 uv = default)
    {
        // The highest index handed out is therefore 65,534, which fits a ushort. Throwing before
        // the first Add keeps the four lists level.
        if (_v.Count >= Mesh.MaxVertices) throw new InvalidOperationException("Mesh is full (65,535 vertices).");
        _v.Add(p);
        _n.Add(n);
        _c.Add(c);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>
    /// Expects indices returned by AddVertex; nothing here checks that they exist.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        _i.Add((ushort)a);
        _i.Add((ushort)b);
        _i.Add((ushort)c);
    }

    /// <summary>A flat quad a-b-c-d (clockwise seen from the front, the side the normal faces).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // The normal comes from a, b and d alone, so c is expected in the same plane. With a =
        // (0,0,0), b = (0,0,1) and d = (1,0,0) the cross product is (0,1,0), facing up.
        Vector3 n = Vector3.Cross(b - a, d - a);
        float l = n.Length();
        // Corners that coincide or lie on one line give a length near zero; up stands in, as
        // dividing zero by zero would put NaN in the mesh.
        n = l > 1e-12f ? n / l : Vector3.UnitY;
        int ia = AddVertex(a, n, color, new Vector2(0, 0));
        int ib = AddVertex(b, n, color, new Vector2(0, 1));
        int ic = AddVertex(c, n, color, new Vector2(1, 1));
        int id = AddVertex(d, n, color, new Vector2(1, 0));
        // Both triangles share the diagonal a-c and turn the same way. A quad takes four vertices,
        // so HasRoomFor(4) tells beforehand whether it fits.
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, Color? topColor = null)
    {
        Vector3 h = size * 0.5f;
        // x, y and z are signs, -1 or 1, that pick a corner; it is turned about the box's own
        // middle before being moved to center.
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        // Goes to the local +Y face, which a rotation may turn away from up.
        Color top = topColor ?? color;
        // Each face listed so that the normal (b-a)x(d-a) points outward.
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);        // +Y
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color);  // -Y
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);      // +X
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);  // -X
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);      // +Z
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);  // -Z
    }

    public void AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.Identity, color);

    /// <summary>An upright box whose top face has its own colour (roofs, lids).</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, Color topColor) => AddBox(center, size, Quaternion.Identity, color, topColor);

    /// <summary>A cylinder along local Y, centred on <paramref name="center"/>.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int sides, Quaternion rotation, Color color)
    {
        // Three sides are the fewest that enclose a volume. Each side adds a quad and two cap
        // triangles, ten vertices, so 16 sides take 160.
        sides = Math.Max(3, sides);
        float hh = height * 0.5f;
        Vector3 T(Vector3 p) => center + Vector3.Transform(p, rotation);
        for (int s = 0; s < sides; s++)
        {
            float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            Vector3 up = new(0, hh, 0);
            // p1 comes before p0 so that the normal points away from the axis.
            AddQuad(T(p1 - up), T(p1 + up), T(p0 + up), T(p0 - up), color);
            AddTri(T(up), T(p0 + up), T(p1 + up), color);
            // The bottom cap takes p1 before p0, the reverse of the top one, so that it faces
            // down.
            AddTri(T(-up), T(p1 - up), T(p0 - up), color);
        }
    }

    public void AddTri(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float l = n.Length();
        n = l > 1e-12f ? n / l : Vector3.UnitY;
        int ia = AddVertex(a, n, color);
        int ib = AddVertex(b, n, color);
        int ic = AddVertex(c, n, color);
        AddTriangle(ia, ib, ic);
    }

    /// <summary>A UV sphere.</summary>
    public void AddSphere(Vector3 center, float radius, int rings, int segments, Color color)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        Vector3 P(int r, int s)
        {
            // r runs from the top pole (phi 0) to the bottom one (phi pi); s goes round Y,
            // starting at +Z.
            float phi = MathF.PI * r / rings;
            float th = MathF.Tau * s / segments;
            return center + new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th)) * radius;
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), b = P(r + 1, s), c = P(r + 1, s + 1), d = P(r, s + 1);
                // In the first ring a and d are both the top pole, and in the last b and c meet at
                // the bottom one, so one triangle fills the cell. A quad there would add an empty
                // triangle, and at the top its normal would fall back to up.
                if (r == 0) AddTri(a, b, c, color);
                else if (r == rings - 1) AddTri(a, c, d, color);
                else AddQuad(a, b, c, d, color);
            }
        }
    }

    /// <summary>A horizontal plane of <paramref name="sizeX"/> by <paramref name="sizeZ"/> facing up.</summary>
    public void AddPlane(Vector3 center, float sizeX, float sizeZ, Color color)
    {
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        AddQuad(center + new Vector3(-hx, 0, -hz), center + new Vector3(-hx, 0, hz), center + new Vector3(hx, 0, hz), center + new Vector3(hx, 0, -hz), color);
    }

    /// <summary>Appends another mesh under a transform, optionally tinting its colours.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int baseIndex = _v.Count;
        // Checked for the whole mesh up front, so one that does not fit throws before anything is
        // appended.
        if (baseIndex + mesh.VertexCount > Mesh.MaxVertices) throw new InvalidOperationException("Mesh is full (65,535 vertices).");
        for (int k = 0; k < mesh.VertexCount; k++)
        {
            // Arrays shorter than Vertices are accepted: missing normals become up, colours white
            // and UVs zero. TransformNormal leaves out the translation, and normalizing evens out
            // the length after scaling.
            Vector3 n = mesh.Normals.Length > k ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[k], transform)) : Vector3.UnitY;
            Color c = mesh.Colors.Length > k ? mesh.Colors[k] : Color.White;
            if (tint is { } t) c *= t;
            AddVertex(Vector3.Transform(mesh.Vertices[k], transform), n, c, mesh.UVs.Length > k ? mesh.UVs[k] : default);
        }
        // Source indices count from the other mesh's own first vertex: with 24 vertices already
        // here, its index 3 becomes 27.
        foreach (ushort i in mesh.Indices) _i.Add((ushort)(baseIndex + i));
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh
        {
            Name = name,
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Colors = _c.ToArray(),
            UVs = _uv.ToArray(),
            Indices = _i.ToArray(),
        };
        // Works out Bounds from the copied vertices; without this call they would keep their
        // default value.
        m.MarkChanged();
        return m;
    }
}
