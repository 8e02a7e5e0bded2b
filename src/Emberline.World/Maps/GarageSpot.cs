using System.Numerics;

namespace Emberline.World.Maps;

/// <summary>Where a truck stands in the garage: a position and rotation angles in degrees.</summary>
public readonly record struct GarageSpot(Vector3 Position, Vector3 EulerAngles);
