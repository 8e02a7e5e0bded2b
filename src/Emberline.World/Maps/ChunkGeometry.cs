using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.World.Maps;

/// <summary>
/// The merged static geometry of one square area of a map, in coordinates relative to
/// <see cref="Center"/>: the scenery drawn at every distance, the detail drawn only nearby with its simpler stand-ins for
/// further away, and water.
/// </summary>
internal sealed class ChunkGeometry
{
    public int X;
    public int Z;
    public Vector3 Center;
    public readonly MeshSet Far = new("Far");
    public readonly MeshSet Near = new("Near");

    /// <summary>Simpler stand-ins for detail, drawn only where the detail is not.</summary>
    public readonly MeshSet Distant = new("Distant");
    public readonly MeshSet Water = new("Water");

    public List<Mesh> FarMeshes = new(), NearMeshes = new(), DistantMeshes = new(), WaterMeshes = new();

    /// <summary>Turns the collected geometry into meshes.</summary>
    public void Finish()
    {
        FarMeshes = Far.Finish();
        NearMeshes = Near.Finish();
        DistantMeshes = Distant.Finish();
        WaterMeshes = Water.Finish();
    }
}
