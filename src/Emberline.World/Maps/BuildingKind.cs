/*
 * Tells kinds of building apart, with values following declaration order from 0.
 */
namespace Emberline.World.Maps;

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
