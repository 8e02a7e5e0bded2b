namespace Emberline.Game.Core.Flow;

/// <summary>
/// The authored figures of the game manager: the level-entry timing, the frame rate it asks for
/// and the wrap teleport's ground probe. Built with the scene; the manager only reads it.
/// </summary>
public sealed record GameTuning
{
    /// <summary>Frames per second the game asks the host for.</summary>
    public required int TargetFrameRate { get; init; }

    /// <summary>Real-time waits on the loading screen at level entry, in turn, seconds.</summary>
    public required IReadOnlyList<float> LevelEntryWaits { get; init; }

    /// <summary>Frames left to settle after the waits, before the truck is placed.</summary>
    public required int LevelEntrySettleFrames { get; init; }

    /// <summary>How far above the target the downward ray of a wrap teleport starts, metres.</summary>
    public required float TeleportProbeHeight { get; init; }

    /// <summary>The deepest below the target (m) a wrap teleport puts the truck down onto the ground: a truck flying higher keeps its height.</summary>
    public float TeleportSnapDepth { get; init; } = 4f;

    /// <summary>The "driver door blocked" message: shown for, then fading over, seconds.</summary>
    public required float DoorBlockedShowSeconds { get; init; }
    public required float DoorBlockedFadeSeconds { get; init; }
}
