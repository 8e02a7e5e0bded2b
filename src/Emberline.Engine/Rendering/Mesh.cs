using System.Numerics;

namespace Emberline.Engine.Rendering;

/// <summary>
/// Triangle mesh data built in code. Colours are per vertex so that merged static meshes can mix
/// materials in one draw call. Bump <see cref="Version"/> after editing vertices so the backend re-uploads.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    public ushort[] Indices { get; set; } = [];

    /// <summary>Local-space bounds, refreshed by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    public int Version { get; private set; }

    /// <summary>Set by the backend: an uploaded copy exists and matches <see cref="UploadedVersion"/>.</summary>
    public object? BackendHandle { get; set; }
    public int UploadedVersion { get; set; } = -1;

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    /// <summary>Bumped whenever <see cref="Bounds"/> is worked out again.</summary>
    public int BoundsVersion { get; private set; }

    public void RecalculateBounds()
    {
        BoundsVersion++;
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (Vector3 v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Flat normals from the triangles (each vertex takes the normal of the last face that uses it).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            Vector3 fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        Normals = n;
    }

    public Mesh Clone() => new()
    {
        Name = Name,
        Vertices = (Vector3[])Vertices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        Colors = (Color[])Colors.Clone(),
        UVs = (Vector2[])UVs.Clone(),
        Indices = (ushort[])Indices.Clone(),
        Bounds = Bounds,
    };
}
