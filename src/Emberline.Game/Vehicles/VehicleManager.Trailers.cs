namespace Emberline.Game.Vehicles;

public sealed partial class VehicleManager
{
    /// <summary>Gives the trailer back its velocities of the last step after a traffic hit; no truck tows one yet.</summary>
    public void RestoreLastPlayerTrailerVelocities() { }
}
