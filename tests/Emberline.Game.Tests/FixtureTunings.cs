/*
 * Supplies the game, driving-input and click-lock settings as fixed literals, so that expected
 * results can be worked out from them. Each call builds a new object, so a test that changes its
 * own leaves the others as they were.
 */
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Input;

namespace Emberline.Game.Tests;

/// <summary>The managers' figures the fixtures run with: the numbers the tests reason with.</summary>
internal static class FixtureTunings
{
    public static GameTuning Game() => new()
    {
        TargetFrameRate = 60,
        LevelEntryWaits = [0.5f, 0.5f],
        LevelEntrySettleFrames = 10,
        TeleportProbeHeight = 10f,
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
