using System.Numerics;

namespace Emberline.World.Maps;

/// <summary>One fire of a group: where it burns and the health it starts with.</summary>
public readonly record struct FireSiteData(Vector3 Position, float Difficulty);
