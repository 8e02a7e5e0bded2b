using System.Numerics;
using Emberline.Game.Camera;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Sound;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Firefighting;

// What the jobs ask of the rest of the game. Each is skipped while its side is not in the scene.
public sealed partial class FireMissionManager
{
    /// <summary>Stores the garage's truck and wing choice after a completed job.</summary>
    public Action? StoreVehicleChoice;

    /// <summary>Analytics events: category, label, value.</summary>
    public Action<string, string, string>? LogEvent;

    /// <summary>Writes the miles driven so far, with the totals of a finished job.</summary>
    public Action? FlushMiles;

    private static bool IsPlayerInTruck() => GameManager.Instance?.IsInVehicleMode ?? true;

    private static float TimeSincePaused() => GameManager.Instance?.TimeSincePaused ?? float.MaxValue;

    private static bool IsFlightMode() => InputManager.Instance?.isFly ?? false;

    private static bool IsTruckGrounded() => InputManager.Instance?.vehicleGrounded ?? true;

    private static float CameraYaw() => CameraManager.Instance?.cameraHandler?.LocalEulerAngles.Y ?? 0f;

    /// <summary>The active truck's container, also while the player is on foot.</summary>
    private static Vector3 TruckPosition()
        => VehicleManager.Instance?.GetActiveVehicle()?.Container?.Transform.Position ?? Vector3.Zero;

    private static void PlayRadio(SoundManager.SoundList sound)
        => SoundManager.Instance?.PlaySound(sound, TruckPosition(), 1f, 1f, false);

    private void ShowMessage(string text)
        => IngameMessageManager.Instance?.ShowMessage(text, T.MessageTime, T.MessageFadeTime, false);

    private static PlayerHandler? Fireman() => GameManager.Instance?.Player is { IsDestroyed: false } p ? p : null;

    private static bool IsHoseOn() => Fireman()?.IsHoseActive ?? false;

    private static void TurnHoseOff()
    {
        if (Fireman() is { IsHoseActive: true } fireman) fireman.ToggleHose();
    }
}
