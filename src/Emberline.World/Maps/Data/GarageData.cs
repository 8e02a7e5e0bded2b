using System.Numerics;

namespace Emberline.World.Maps.Data;

/// <summary>The garage of the selection menu: a spot per truck, the menu camera's pose and the water level.</summary>
public sealed class GarageData
{
    public GarageSpot[] TruckSpots = [];
    public Vector3 MenuCameraPosition;

    /// <summary>Rotation angles in degrees.</summary>
    public Vector3 MenuCameraEuler;

    /// <summary>World height of the water surface; a truck at or below it is in the water.</summary>
    public float WaterHeight;
}
