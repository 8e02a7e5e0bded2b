using System.Numerics;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Data;

/// <summary>One fire of a group: where it burns and the health it starts with.</summary>
public readonly record struct FireSiteData(Vector3 Position, float Difficulty);
