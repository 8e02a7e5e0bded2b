/*
 * Hands out the authored figures for game flow, driving input and the click lock. Each method
 * builds a new object per call, so a caller that alters its own leaves the others untouched;
 * PlayerTruckBuilder.Build relies on this for one DrivingInput set per truck.
 */
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Input;

namespace Emberline.World.Tuning;

/// <summary>The authored figures of the game's managers (the camera's are in DrivingCameraTuning, a truck's in TruckSpec).</summary>
public static class ManagerTunings
{
    public static GameTuning Game() => new()
    {
        TargetFrameRate = 60,
        LevelEntryWaits = [0.5f, 0.5f],
        LevelEntrySettleFrames = 10,
        TeleportProbeHeight = 10f,
        TeleportSnapDepth = 4f,
        DoorBlockedShowSeconds = 5f,
        DoorBlockedFadeSeconds = 1f,
    };

    public static DrivingInputTuning DrivingInput() => new()
    {
        StillSpeed = 1f,
        DriftSpeed = 10f,
        DriftSteer = 0.1f,
        RollingBrake = 0.1f,
    };

    public static ClickLockTuning ClickLock() => new()
    {
        SkipAfterSeconds = 20f,
        DimmedOpacity = 0.8f,
    };
}
