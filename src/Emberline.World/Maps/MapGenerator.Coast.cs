/*
 * Declares the seeded coast generator, whose body only throws NotImplementedException.
 */
namespace Emberline.World.Maps;

public static partial class MapGenerator
{
    private static MapData GenerateCoast(int seed) => throw new NotImplementedException();
}
