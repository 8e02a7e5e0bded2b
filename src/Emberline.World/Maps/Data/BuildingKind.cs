
/*
 * Sorts buildings by use; BuildingData.Kind holds one of these values.
 */
namespace Emberline.World.Maps.Data;

public enum BuildingKind
{
    Tower,
    Office,
    Shop,
    Apartment,
    House,
    Industry,
    Warehouse,
    FireStation,
    Museum,
}
