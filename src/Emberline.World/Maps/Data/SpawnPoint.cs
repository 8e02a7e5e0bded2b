using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Data;

/// <summary>Where the truck enters a map: a position and a heading in degrees.</summary>
public readonly record struct SpawnPoint(Vector3 Position, float Heading)
{
    public Quaternion Rotation => Quat.Euler(0, Heading, 0);
}
