using Emberline.Engine.Scene;
using Emberline.Game.Traffic;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Runtime;

/// <summary>A map built into the scene: its root object (one per map, shown only while the map is active), its data and its traffic network.</summary>
public sealed class MapScene
{
    public required MapData Data { get; init; }
    public required GameObject Root { get; init; }

    /// <summary>The truck's spawn pose on this map.</summary>
    public required Transform SpawnPoint { get; init; }

    public MapTrafficData? Traffic { get; init; }

    /// <summary>The merged scenery, for measurements.</summary>
    public int ChunkCount { get; init; }
    public int MeshCount { get; init; }
    public int VertexCount { get; init; }
}
