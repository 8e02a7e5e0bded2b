/*
 * Declares two per-chunk terrain steps with empty bodies, so neither adds geometry.
 */
using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.World.Maps;

internal sealed partial class MapMesher
{
    private void TerrainGround(ChunkGeometry chunk)
    {
    }

    private void EmitEdges(ChunkGeometry chunk)
    {
    }
}
