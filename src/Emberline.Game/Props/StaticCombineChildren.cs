using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Game.Props;

/// <summary>
/// Merges the meshes of the renderers below it into one static mesh per material (as many as the
/// vertex limit needs), drawn by new renderers on this object's children, and switches the
/// originals off: many small still pieces become a few draws.
/// </summary>
public sealed class StaticCombineChildren : Component
{
    /// <summary>Renderers made by the merge.</summary>
    public readonly List<MeshRenderer> Combined = new();

    protected override void Awake()
    {
        var groups = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>())
        {
            // Batched renderers are drawn with their batch; the object's own renderer stays its own.
            if (r.Mesh is null || r.Batch is not null || r.GameObject == GameObject) continue;
            if (!groups.TryGetValue(r.Material, out List<MeshRenderer>? list)) groups[r.Material] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out Matrix4x4 toLocal);
        foreach ((Material material, List<MeshRenderer> members) in groups)
        {
            var mb = new MeshBuilder();
            foreach (MeshRenderer r in members)
            {
                if (!mb.HasRoomFor(r.Mesh!.VertexCount))
                {
                    Emit(mb, material);
                    mb = new MeshBuilder();
                }
                mb.AddMesh(r.Mesh, r.Transform.LocalToWorldMatrix * toLocal);
                r.Enabled = false;
            }
            if (mb.VertexCount > 0) Emit(mb, material);
        }
    }

    private void Emit(MeshBuilder mb, Material material)
    {
        var go = new GameObject("Combined " + Combined.Count, Transform) { Layer = GameObject.Layer };
        Combined.Add(go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mb.ToMesh(GameObject.Name + " combined");
            r.Material = material;
            r.IsStatic = true;
        }));
    }
}
