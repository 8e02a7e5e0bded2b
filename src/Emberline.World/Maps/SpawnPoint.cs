using System.Numerics;
using Emberline.Engine.Mathematics;

namespace Emberline.World.Maps;

/// <summary>Where the truck enters a map: a position and a heading in degrees.</summary>
public readonly record struct SpawnPoint(Vector3 Position, float Heading)
{
    public Quaternion Rotation => Quat.Euler(0, Heading, 0);
}
