using System.Numerics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Rendering;

/// <summary>
/// Draws many small moving meshes (traffic cars, loose props) as a few merged meshes: after the
/// frame's updates it copies every member near the main camera and in view into world-space
/// meshes of fixed capacity, so the backend re-uploads buffers of the same size and makes one
/// draw call per 65,535 vertices. Members keep their own objects, poses and visibility.
/// </summary>
public sealed class DynamicBatch : Component
{
    /// <summary>Members farther than this from the main camera are left out (0: no limit).</summary>
    public float MaxDistance { get; set; } = 260f;

    /// <summary>The material the merged meshes are drawn with; members' colours multiply their vertex colours.</summary>
    public Material Material { get; set; } = new();

    private readonly List<MeshRenderer> _members = new();
    private readonly List<Output> _outputs = new();

    /// <summary>Members drawn in the last frame, and the merged meshes they filled.</summary>
    public int DrawnMembers { get; private set; }
    public int MeshesInUse { get; private set; }
    public int MemberCount => _members.Count;

    private sealed class Output
    {
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
        public int Used;
        public int UsedIndices;
        public int LastUsed;
        public int LastUsedIndices;
    }

    internal void Join(MeshRenderer r)
    {
        r.BatchIndex = _members.Count;
        _members.Add(r);
    }

    internal void Leave(MeshRenderer r)
    {
        int i = r.BatchIndex;
        if (i < 0 || i >= _members.Count || !ReferenceEquals(_members[i], r)) i = _members.IndexOf(r);
        if (i < 0) return;
        int last = _members.Count - 1;
        _members[i] = _members[last];
        _members[i].BatchIndex = i;
        _members.RemoveAt(last);
        r.BatchIndex = -1;
    }

    /// <summary>
    /// Gives the first merged mesh room for <paramref name="vertices"/> and <paramref name="indices"/>
    /// now, while the scene is built: the most members expected in view then fit without the
    /// buffers growing (an allocation) in the middle of play.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        Output o = OutputAt(0);
        EnsureCapacity(o.Mesh, Math.Min(Mesh.MaxVertices, vertices), indices);
    }

    protected override void LateUpdate()
    {
        if (!EngineLoop.DrawsNothing) Rebuild();
    }

    /// <summary>Merges the members in view now (also called by tests and measurements).</summary>
    public void Rebuild()
    {
        Camera? cam = Camera.Main;
        Vector3 eye = cam?.Transform.Position ?? Vector3.Zero;
        float max2 = MaxDistance > 0f ? MaxDistance * MaxDistance : float.MaxValue;
        int current = -1, drawn = 0;
        Output? o = null;
        for (int m = 0; m < _members.Count; m++)
        {
            MeshRenderer r = _members[m];
            Mesh? src = r.Mesh;
            if (src is null || src.VertexCount == 0) continue;
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            if (cam is not null)
            {
                if (Vector3.DistanceSquared(world.Translation, eye) > max2) continue;
                if (!cam.IsVisible(src.Bounds.Transform(world))) continue;
            }
            if (o is null || o.Used + src.VertexCount > Mesh.MaxVertices)
            {
                if (o is not null) Finish(o);
                o = OutputAt(++current);
                o.Used = 0;
                o.UsedIndices = 0;
            }
            Append(o, src, world, r.Material.Color);
            drawn++;
        }
        if (o is not null) Finish(o);
        int inUse = 0;
        for (int k = 0; k < _outputs.Count; k++)
        {
            Output x = _outputs[k];
            if (k > current)
            {
                x.Used = 0;
                x.UsedIndices = 0;
                Finish(x);
            }
            bool show = x.UsedIndices > 0;
            if (x.Renderer.Enabled != show) x.Renderer.Enabled = show;
            if (show) inUse++;
        }
        DrawnMembers = drawn;
        MeshesInUse = inUse;
    }

    private Output OutputAt(int index)
    {
        while (_outputs.Count <= index)
        {
            var go = new GameObject("Batch " + _outputs.Count, Transform) { Layer = GameObject.Layer };
            var mesh = new Mesh { Name = Name + " " + _outputs.Count };
            MeshRenderer renderer = go.AddComponent<MeshRenderer>(x =>
            {
                x.Mesh = mesh;
                x.Material = Material;
            });
            _outputs.Add(new Output { Renderer = renderer, Mesh = mesh });
        }
        return _outputs[index];
    }

    private static void Append(Output o, Mesh src, in Matrix4x4 world, Color tint)
    {
        Mesh dst = o.Mesh;
        int nv = src.VertexCount, ni = src.Indices.Length;
        EnsureCapacity(dst, o.Used + nv, o.UsedIndices + ni);
        Vector3[] sv = src.Vertices, sn = src.Normals;
        Color[] sc = src.Colors;
        Vector3[] dv = dst.Vertices, dn = dst.Normals;
        Color[] dc = dst.Colors;
        bool tinted = tint != Color.White;
        int b = o.Used;
        for (int i = 0; i < nv; i++)
        {
            dv[b + i] = Vector3.Transform(sv[i], world);
            Vector3 n = i < sn.Length ? Vector3.TransformNormal(sn[i], world) : Vector3.UnitY;
            float l = n.LengthSquared();
            dn[b + i] = l > 1e-12f ? n / MathF.Sqrt(l) : Vector3.UnitY;
            Color c = i < sc.Length ? sc[i] : Color.White;
            dc[b + i] = tinted ? new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A) : c;
        }
        ushort[] si = src.Indices, di = dst.Indices;
        int bi = o.UsedIndices;
        for (int i = 0; i < ni; i++) di[bi + i] = (ushort)(si[i] + b);
        o.Used += nv;
        o.UsedIndices += ni;
    }

    // Capacity only grows, so the backend rewrites buffers of the same size frame after frame.
    private static void EnsureCapacity(Mesh m, int vertices, int indices)
    {
        if (m.Vertices.Length < vertices)
        {
            int cap = Math.Min(Mesh.MaxVertices, Math.Max(vertices, Math.Max(1024, m.Vertices.Length * 2)));
            var v = new Vector3[cap];
            var n = new Vector3[cap];
            var c = new Color[cap];
            Array.Copy(m.Vertices, v, m.Vertices.Length);
            Array.Copy(m.Normals, n, Math.Min(m.Normals.Length, cap));
            Array.Copy(m.Colors, c, Math.Min(m.Colors.Length, cap));
            m.Vertices = v;
            m.Normals = n;
            m.Colors = c;
        }
        if (m.Indices.Length < indices)
        {
            int cap = Math.Max(indices, Math.Max(3072, m.Indices.Length * 2));
            cap -= cap % 3;
            if (cap < indices) cap += 3;
            var i = new ushort[cap];
            Array.Copy(m.Indices, i, m.Indices.Length);
            m.Indices = i;
        }
    }

    private static void Finish(Output o)
    {
        Mesh m = o.Mesh;
        // Vertices and triangles left over from a fuller frame collapse onto the first vertex.
        Vector3 rest = o.Used > 0 ? m.Vertices[0] : Vector3.Zero;
        for (int i = o.Used; i < o.LastUsed && i < m.Vertices.Length; i++) m.Vertices[i] = rest;
        for (int i = o.UsedIndices; i < o.LastUsedIndices && i < m.Indices.Length; i++) m.Indices[i] = 0;
        o.LastUsed = o.Used;
        o.LastUsedIndices = o.UsedIndices;
        if (o.UsedIndices > 0 || o.LastUsedIndices > 0) m.MarkChanged();
    }
}
