/*
 * Declares an empty, assembly-internal type that can be named in typeof but never instantiated.
 */
namespace Emberline.Game;
internal static class AssemblyMarker { }
