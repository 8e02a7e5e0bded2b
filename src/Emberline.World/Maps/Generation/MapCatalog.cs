using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Generation;

/// <summary>
/// The maps of the game by id (index 0 the wrapping city, 1 the coastal town), generated once
/// on first use from their fixed seeds. This is what the game reads: each map's spawn point,
/// fire groups, traffic layout and water height, and the garage of the selection menu.
/// </summary>
public static class MapCatalog
{
    private static readonly Lazy<MapData>[] s_maps =
    [
        new(() => MapGenerator.Generate(0)),
        new(() => MapGenerator.Generate(1)),
    ];

    public static int Count => s_maps.Length;

    public static MapData Get(int mapId) => s_maps[mapId].Value;

    /// <summary>The garage of the selection menu (in the fire station of map 0).</summary>
    public static GarageData Garage => Get(0).Garage!;
}
