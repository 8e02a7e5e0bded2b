
namespace Emberline.World.Maps.Data;

/// <summary>What a city block is used for; decides its buildings, ground and dressing.</summary>
public enum District
{
    Downtown,
    Commercial,
    Apartments,
    Houses,
    Industry,
    Harbour,
    Park,
    Moor,
    Water,
    Civic,
}
