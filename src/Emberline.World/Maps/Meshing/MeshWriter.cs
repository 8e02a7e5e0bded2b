/*
 * Gathers vertices, normals, colours and indices of flat-coloured faces in growing arrays, and
 * copies them out as a Mesh. A writer is rented, filled through Quad, Tri and Box, turned into a
 * mesh by ToMesh, then cleared for more or returned to the pool. Both counters mark how much of
 * the arrays is in use; whatever lies beyond them is left over from earlier use. MeshSet asks
 * HasRoomFor before it hands a writer out, and Ensure enforces the same limit on each face.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Emberline.Engine.Rendering;

namespace Emberline.World.Maps.Meshing;

/// <summary>
/// Collects flat-shaded triangles into reusable buffers for the merged map meshes. Built for
/// speed at start-up: fully optimised from the first call, buffers kept in a pool between chunks.
/// </summary>
internal sealed class MeshWriter
{
    /// <summary>
    /// A concurrent bag, because Build fills chunks on several threads that rent and return writers
    /// at the same time.
    /// </summary>
    private static readonly ConcurrentBag<MeshWriter> s_pool = new();

    /// <summary>
    /// The three vertex arrays must keep equal lengths, since Ensure checks only this one.
    /// </summary>
    private Vector3[] _pos = new Vector3[4096];
    private Vector3[] _nrm = new Vector3[4096];
    private Color[] _col = new Color[4096];
    /// <summary>
    /// One and a half times the vertex buffers, as a quad takes 6 indices for 4 vertices.
    /// </summary>
    private ushort[] _idx = new ushort[6144];
    private int _v, _i;

    public int VertexCount => _v;

    public static MeshWriter Rent()
    {
        if (s_pool.TryTake(out MeshWriter? w))
        {
            // Counters are reset here, so a writer may be returned while still full.
            w._v = w._i = 0;
            return w;
        }
        return new MeshWriter();
    }

    /// <summary>
    /// The caller must drop its reference: the next Rent may hand the same writer to another
    /// thread.
    /// </summary>
    public static void Return(MeshWriter w) => s_pool.Add(w);

    /// <summary>
    /// A count that lands exactly on the limit still fits: with 65,531 vertices there is room for
    /// one more quad.
    /// </summary>
    public bool HasRoomFor(int vertices) => _v + vertices <= Mesh.MaxVertices;

    public void Clear() => _v = _i = 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Ensure(int vertices, int indices)
    {
        // Indices are 16 bits wide, so a larger mesh could not address its vertices. The throw
        // comes before anything is written, which leaves the writer as it was.
        if (_v + vertices > Mesh.MaxVertices) throw new InvalidOperationException("Mesh is full (65,535 vertices).");
        if (_v + vertices > _pos.Length)
        {
            // Doubles, but stops at the limit: 32,768 grows to 65,535.
            int n = Math.Min(Mesh.MaxVertices, Math.Max(_pos.Length * 2, _v + vertices));
            Array.Resize(ref _pos, n);
            Array.Resize(ref _nrm, n);
            Array.Resize(ref _col, n);
        }
        if (_i + indices > _idx.Length) Array.Resize(ref _idx, Math.Max(_idx.Length * 2, _i + indices));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Normal(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float l = n.Length();
        // A face without area has no direction; pointing up avoids dividing by zero and storing
        // NaN.
        return l > 1e-12f ? n / l : Vector3.UnitY;
    }

    /// <summary>A flat quad; its face points along cross(b − a, d − a).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Ensure(4, 6);
        // One normal for the whole quad, from three corners; c does not count even if it lies off
        // their plane.
        Vector3 n = Normal(a, b, d);
        int v = _v;
        _pos[v] = a; _pos[v + 1] = b; _pos[v + 2] = c; _pos[v + 3] = d;
        _nrm[v] = n; _nrm[v + 1] = n; _nrm[v + 2] = n; _nrm[v + 3] = n;
        _col[v] = color; _col[v + 1] = color; _col[v + 2] = color; _col[v + 3] = color;
        int i = _i;
        // Split along the diagonal from a to c, which TerrainGround matches when it writes a cell
        // as two triangles. Corners are not shared with other faces, which keeps edges hard.
        _idx[i] = (ushort)v; _idx[i + 1] = (ushort)(v + 1); _idx[i + 2] = (ushort)(v + 2);
        _idx[i + 3] = (ushort)v; _idx[i + 4] = (ushort)(v + 2); _idx[i + 5] = (ushort)(v + 3);
        _v += 4;
        _i += 6;
    }

    /// <summary>A flat triangle; its face points along cross(b − a, c − a).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Ensure(3, 3);
        Vector3 n = Normal(a, b, c);
        int v = _v;
        _pos[v] = a; _pos[v + 1] = b; _pos[v + 2] = c;
        _nrm[v] = n; _nrm[v + 1] = n; _nrm[v + 2] = n;
        _col[v] = color; _col[v + 1] = color; _col[v + 2] = color;
        _idx[_i] = (ushort)v; _idx[_i + 1] = (ushort)(v + 1); _idx[_i + 2] = (ushort)(v + 2);
        _v += 3;
        _i += 3;
    }

    /// <summary>A box turned by <paramref name="r"/>; the bottom face only when asked for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Box(Vector3 center, Vector3 size, Quaternion r, Color color, Color top, bool bottom = false)
    {
        // Half-axes of the turned box; P reaches a corner by their signs, so P(-1, 1, 1) is left,
        // top and front. Five faces take 20 vertices, and the bottom makes 24.
        Vector3 hx = Vector3.Transform(new Vector3(size.X * 0.5f, 0, 0), r);
        Vector3 hy = Vector3.Transform(new Vector3(0, size.Y * 0.5f, 0), r);
        Vector3 hz = Vector3.Transform(new Vector3(0, 0, size.Z * 0.5f), r);
        Vector3 P(int x, int y, int z) => center + hx * x + hy * y + hz * z;
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);
        if (bottom) Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);
    }

    /// <summary>
    /// These spans look straight into the buffers, so use them before more faces are added or the
    /// writer is cleared or returned.
    /// </summary>
    public ReadOnlySpan<Vector3> Positions => _pos.AsSpan(0, _v);
    public ReadOnlySpan<Vector3> Normals => _nrm.AsSpan(0, _v);
    public ReadOnlySpan<Color> Colors => _col.AsSpan(0, _v);
    public ReadOnlySpan<ushort> Indices => _idx.AsSpan(0, _i);

    // Map meshes carry no texture coordinates: nothing of theirs is textured.
    public Mesh ToMesh(string name)
    {
        // The arrays are copied, so the writer can be cleared and refilled without touching the
        // mesh.
        var m = new Mesh
        {
            Name = name,
            Vertices = _pos.AsSpan(0, _v).ToArray(),
            Normals = _nrm.AsSpan(0, _v).ToArray(),
            Colors = _col.AsSpan(0, _v).ToArray(),
            Indices = _idx.AsSpan(0, _i).ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
