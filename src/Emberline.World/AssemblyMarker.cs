/*
 * Holds one empty internal class without members or behaviour.
 */
namespace Emberline.World;
internal static class AssemblyMarker { }
