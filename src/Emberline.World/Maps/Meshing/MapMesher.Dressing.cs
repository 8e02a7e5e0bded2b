/*
 * Passes trees and props to PropMeshes, which writes them into the chunk's near set, shifted by
 * the given offset.
 */
using System.Numerics;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Meshing;

internal sealed partial class MapMesher
{
    private static void EmitTree(ChunkGeometry chunk, Vector3 o, TreeData t)
        => PropMeshes.AddTree(chunk.Near.For(PropMeshes.TreeVertexBudget), t, o);

    private void EmitProp(ChunkGeometry chunk, Vector3 o, PropData p, int variant)
    {
        // Props that can move are skipped unless the options ask for them.
        if (p.Behaviour != PropBehaviour.Static && !_options.DrawMovableProps) return;
        PropMeshes.Add(chunk.Near.For(PropMeshes.VertexBudget(p.Kind)), p.Kind, p.Position + o, p.Yaw, variant);
    }
}
