namespace Emberline.Game.Traffic;

/// <summary>
/// A car's place on one lane. The driving code adds the rest of the record (its last blockage)
/// in a partial file of its own.
/// </summary>
public sealed partial class AIVehicleLaneData
{
    public int VehicleID;
    public float VehicleProgress;
    public float VehicleSpeed;
    public int CalculationMode = 4;
    public float TimeUntilNextProgressCheck;
    public float TimeUntilNextDistanceCheck;
    public float TimeUntilHornCanBeUsedAgain;

    public AIVehicleLaneData(int InVehicleID, float InVehicleProgress, float InSpeed)
    {
        VehicleID = InVehicleID;
        VehicleProgress = InVehicleProgress;
        VehicleSpeed = InSpeed;
    }
}
