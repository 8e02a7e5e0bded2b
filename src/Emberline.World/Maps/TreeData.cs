/*
 * Holds one tree's place, size and kind as an immutable value compared by content.
 */
using System.Numerics;

namespace Emberline.World.Maps;

public readonly record struct TreeData(Vector3 Position, float Height, float Radius, bool Conifer);
