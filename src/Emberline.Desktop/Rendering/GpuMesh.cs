/*
 * Mirrors engine meshes in raylib vertex buffers, one copy per mesh. Get is the way in: it finds
 * or makes the copy in BackendHandle, and when UploadedVersion differs from Version it runs
 * Upload, which has Fill write the CPU-side arrays and then sends them to the GPU. The static list
 * keeps the copies reachable after their meshes are gone, so ReleaseUnused can free the orphans
 * and ReleaseAll the rest at shutdown. The raylib calls belong on the thread that owns the
 * window's graphics context.
 */
using System.Numerics;
using EMesh = Emberline.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Emberline.Desktop.Rendering;

/// <summary>
/// The uploaded copy of an engine mesh, kept in its BackendHandle. Uploaded once; when the mesh's
/// version moves on it is rewritten in place if the sizes match, else replaced.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private static readonly List<GpuMesh> s_all = new();

    /// <summary>
    /// Weak, because s_all holds this object: a strong reference would keep each mesh alive and
    /// ReleaseUnused would find nothing to free.
    /// </summary>
    private readonly WeakReference<EMesh> _source;
    private RMesh _mesh;
    private bool _uploaded;

    private GpuMesh(EMesh source) => _source = new WeakReference<EMesh>(source);

    public RMesh Mesh => _mesh;

    /// <summary>False for meshes with nothing to draw.</summary>
    public bool CanDraw => _uploaded;

    public int Triangles => _uploaded ? _mesh.TriangleCount : 0;

    /// <summary>The uploaded copy of <paramref name="source"/>, brought up to date.</summary>
    public static GpuMesh Get(EMesh source)
    {
        if (source.BackendHandle is not GpuMesh gpu)
        {
            gpu = new GpuMesh(source);
            s_all.Add(gpu);
            source.BackendHandle = gpu;
            source.UploadedVersion = -1;
        }
        if (source.UploadedVersion != source.Version)
        {
            // A new copy starts at -1, so its first upload is static; going from version 0 to 1
            // later passes dynamic: true, which matters when the sizes changed and new buffers are
            // made.
            gpu.Upload(source, dynamic: source.UploadedVersion >= 0);
            source.UploadedVersion = source.Version;
        }
        return gpu;
    }

    private void Upload(EMesh source, bool dynamic)
    {
        int vertexCount = source.Vertices.Length;
        // Drops a trailing partial triangle: 8 indices become 6, so two triangles.
        int indexCount = source.Indices.Length - source.Indices.Length % 3;
        if (vertexCount == 0 || indexCount == 0)
        {
            Release();
            return;
        }

        bool sameSize = _uploaded && _mesh.VertexCount == vertexCount && _mesh.TriangleCount * 3 == indexCount;
        if (!sameSize)
        {
            Release();
            _mesh = new RMesh(vertexCount, indexCount / 3);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocColors();
            _mesh.AllocIndices();
        }
        // The CPU arrays stay allocated after UploadMesh, so an in-place update can fill them
        // again.
        Fill(source, indexCount);
        if (sameSize)
        {
            // Sizes are in bytes: 12 for three floats, 4 for a colour, 2 for a ushort index.
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, vertexCount * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, vertexCount * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, vertexCount * 4, 0);
            Raylib_cs.Rlgl.UpdateVertexBufferElements(_mesh.VboId[6], _mesh.Indices, indexCount * 2, 0);
        }
        else
        {
            Raylib_cs.Raylib.UploadMesh(ref _mesh, dynamic);
            _uploaded = true;
        }
    }

    private void Fill(EMesh source, int indexCount)
    {
        int n = source.Vertices.Length;
        new ReadOnlySpan<Vector3>(source.Vertices).CopyTo(new Span<Vector3>(_mesh.Vertices, n));

        var normals = new Span<Vector3>(_mesh.Normals, n);
        // With fewer normals than vertices the source's normals are all passed over and every
        // vertex points straight up.
        if (source.Normals.Length >= n) new ReadOnlySpan<Vector3>(source.Normals, 0, n).CopyTo(normals);
        else normals.Fill(Vector3.UnitY);

        byte* c = _mesh.Colors;
        Engine.Rendering.Color[] colors = source.Colors;
        for (int i = 0; i < n; i++)
        {
            (byte r, byte g, byte b, byte a) = i < colors.Length ? colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            c[i * 4] = r;
            c[i * 4 + 1] = g;
            c[i * 4 + 2] = b;
            c[i * 4 + 3] = a;
        }

        var indices = new Span<ushort>(_mesh.Indices, indexCount);
        ushort[] src = source.Indices;
        for (int i = 0; i < indexCount; i++)
        {
            // An index past the end would read outside the vertex buffer.
            indices[i] = src[i] < n ? src[i] : (ushort)0;
        }
    }

    /// <summary>Frees the copies of meshes the game no longer holds.</summary>
    public static void ReleaseUnused()
    {
        // Backwards, so RemoveAt shifts no entry still to be visited.
        for (int i = s_all.Count - 1; i >= 0; i--)
        {
            if (s_all[i]._source.TryGetTarget(out _)) continue;
            s_all[i].Release();
            s_all.RemoveAt(i);
        }
    }

    /// <summary>Frees every uploaded copy (the window is closing).</summary>
    public static void ReleaseAll()
    {
        foreach (GpuMesh g in s_all)
        {
            g.Release();
            // A mesh that still points here is reset, so a later Get makes a new copy instead of
            // using the freed one.
            if (g._source.TryGetTarget(out EMesh? m) && ReferenceEquals(m.BackendHandle, g))
            {
                m.BackendHandle = null;
                m.UploadedVersion = -1;
            }
        }
        s_all.Clear();
    }

    private void Release()
    {
        if (!_uploaded) return;
        Raylib_cs.Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _uploaded = false;
    }
}
