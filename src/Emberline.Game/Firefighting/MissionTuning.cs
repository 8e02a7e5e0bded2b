namespace Emberline.Game.Firefighting;

/// <summary>The authored figures of the fire jobs: prompt timing, time allowed, stage distances.</summary>
public sealed class MissionTuning
{
    /// <summary>Idle seconds before the first call of a run.</summary>
    public required float FirstPromptDelay { get; init; }

    /// <summary>Idle seconds between calls, and after a declined call.</summary>
    public required float PromptInterval { get; init; }
    public required float DeniedPromptInterval { get; init; }

    /// <summary>No call comes until this many seconds after unpausing.</summary>
    public required float QuietAfterPause { get; init; }

    /// <summary>The prompt timer after a call is withdrawn by a pause, so the next one comes as soon as play is quiet.</summary>
    public required float WithdrawnPromptTimer { get; init; }

    /// <summary>Time allowed: from <see cref="MinJobTime"/> beside the fire to <see cref="MaxJobTime"/> at <see cref="FullTimeDistance"/> metres, plus <see cref="TimePerFire"/> for each fire.</summary>
    public required float MinJobTime { get; init; }
    public required float MaxJobTime { get; init; }
    public required float FullTimeDistance { get; init; }
    public required float TimePerFire { get; init; }

    /// <summary>Within this many metres the job is near the fire (no more GPS brief; the landing hint).</summary>
    public required float NearFireDistance { get; init; }

    /// <summary>Within this many metres, on the ground, the tutorial asks the player to park and get out.</summary>
    public required float ParkDistance { get; init; }

    /// <summary>Seconds a result message stays, and the length of its fades.</summary>
    public required float MessageTime { get; init; }
    public required float MessageFadeTime { get; init; }

    /// <summary>Failed jobs in a row that bring the tutorial hints back; the count never goes beyond <see cref="MaxFailsInRow"/>.</summary>
    public required int TutorialAgainAfterFails { get; init; }
    public required int MaxFailsInRow { get; init; }
}
