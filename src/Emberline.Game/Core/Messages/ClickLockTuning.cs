namespace Emberline.Game.Core.Messages;

/// <summary>The authored figures of the click lock.</summary>
public sealed record ClickLockTuning
{
    /// <summary>Focused, unpaused real time before a lock that allows it offers its skip button, seconds.</summary>
    public required float SkipAfterSeconds { get; init; }

    /// <summary>Opacity of the dimmed background behind a lock that is not opaque, 0 to 1.</summary>
    public required float DimmedOpacity { get; init; }
}
