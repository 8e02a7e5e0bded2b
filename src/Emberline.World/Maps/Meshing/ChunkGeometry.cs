using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.World.Maps.Meshing;

/// <summary>
/// The merged static geometry of one square area of a map, in coordinates relative to
/// <see cref="Center"/>. It is collected by kind (what is drawn at every distance, the nearby
/// detail, its simpler stand-ins, the skyline, water) and finished into one set of meshes per
/// distance, so a chunk costs a single draw (two with water) however far it is.
/// </summary>
internal sealed class ChunkGeometry
{
    public int X;
    public int Z;
    public Vector3 Center;

    /// <summary>Drawn at every distance: ground, blocks, bridges, landmarks.</summary>
    public readonly MeshSet Far = new("Far");

    /// <summary>Drawn near the camera only, replaced by <see cref="Horizon"/> further away: the fine ground of a hilly map and its streets.</summary>
    public readonly MeshSet Close = new("Close");

    /// <summary>The coarse ground and streets of a hilly map, drawn beyond the detail.</summary>
    public readonly MeshSet Horizon = new("Horizon");

    /// <summary>Detail drawn only near the camera: windows, markings, props, trees.</summary>
    public readonly MeshSet Near = new("Near");

    /// <summary>Simpler stand-ins for the detail at middle distance.</summary>
    public readonly MeshSet Distant = new("Distant");

    /// <summary>Stand-ins of the tallest buildings, drawn beyond the detail out to the horizon.</summary>
    public readonly MeshSet Skyline = new("Skyline");
    public readonly MeshSet Water = new("Water");

    /// <summary>What the chunk draws near the camera, at middle distance and far away.</summary>
    public List<Mesh> NearView = new(), MidView = new(), FarView = new(), WaterMeshes = new();

    public void Finish()
    {
        var far = Parts(Far);
        var close = Parts(Close);
        var horizon = Parts(Horizon);
        var near = Parts(Near);
        var distant = Parts(Distant);
        var skyline = Parts(Skyline);
        NearView = Pack("Near", far, close, near);
        MidView = Pack("Mid", far, horizon, distant, skyline);
        FarView = Pack("Far", far, horizon, skyline);
        WaterMeshes = Water.Finish();
        Far.Release();
        Close.Release();
        Horizon.Release();
        Near.Release();
        Distant.Release();
        Skyline.Release();
    }

    private static List<MeshPart> Parts(MeshSet set)
    {
        var parts = new List<MeshPart>();
        set.CollectParts(parts);
        return parts;
    }

    /// <summary>Joins pieces into as few meshes as the vertex limit allows.</summary>
    internal static List<Mesh> Pack(string name, params List<MeshPart>[] parts)
    {
        var result = new List<Mesh>();
        var group = new List<MeshPart>();
        int vertices = 0;
        void Flush()
        {
            if (group.Count == 0) return;
            // A mesh that fills a group alone is shared between the versions as it is.
            result.Add(group.Count == 1 ? group[0].AsMesh() : Join(group, vertices, name + " " + result.Count));
            group.Clear();
            vertices = 0;
        }
        foreach (List<MeshPart> part in parts)
            foreach (MeshPart m in part)
            {
                if (vertices + m.VertexCount > Mesh.MaxVertices) Flush();
                group.Add(m);
                vertices += m.VertexCount;
            }
        Flush();
        return result;
    }

    private static Mesh Join(List<MeshPart> parts, int v, string name)
    {
        int i = 0;
        foreach (MeshPart m in parts) i += m.Indices.Length;
        var pos = new Vector3[v];
        var nrm = new Vector3[v];
        var col = new Color[v];
        var idx = new ushort[i];
        int vo = 0, io = 0;
        foreach (MeshPart m in parts)
        {
            m.Positions.CopyTo(pos.AsSpan(vo));
            m.Normals.CopyTo(nrm.AsSpan(vo));
            m.Colors.CopyTo(col.AsSpan(vo));
            foreach (ushort k in m.Indices) idx[io++] = (ushort)(k + vo);
            vo += m.VertexCount;
        }
        var joined = new Mesh { Name = name, Vertices = pos, Normals = nrm, Colors = col, Indices = idx };
        joined.MarkChanged();
        return joined;
    }
}
