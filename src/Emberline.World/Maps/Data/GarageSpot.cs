using System.Numerics;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Data;

/// <summary>Where a truck stands in the garage: a position and rotation angles in degrees.</summary>
public readonly record struct GarageSpot(Vector3 Position, Vector3 EulerAngles);
