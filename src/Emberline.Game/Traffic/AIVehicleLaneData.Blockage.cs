namespace Emberline.Game.Traffic;

public sealed partial class AIVehicleLaneData
{
    /// <summary>The result of the car's last block test.</summary>
    public TrafficLaneManager.BlockageType LastBlockageReason = TrafficLaneManager.BlockageType.None;
}
