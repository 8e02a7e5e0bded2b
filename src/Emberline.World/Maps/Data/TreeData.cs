/*
 * Describes one tree as an immutable value; MapData.Trees holds the map's list.
 */
using System.Numerics;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Data;

public readonly record struct TreeData(Vector3 Position, float Height, float Radius, bool Conifer);
