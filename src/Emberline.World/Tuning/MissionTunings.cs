using Emberline.Game.Firefighting;

namespace Emberline.World.Tuning;

/// <summary>The fire jobs as the game plays them.</summary>
public static class MissionTunings
{
    public static readonly MissionTuning Standard = new()
    {
        FirstPromptDelay = 10f,     // s
        PromptInterval = 45f,       // s
        DeniedPromptInterval = 70f, // s
        QuietAfterPause = 5f,       // s
        WithdrawnPromptTimer = 70f, // s
        MinJobTime = 30f,           // s
        MaxJobTime = 120f,          // s
        FullTimeDistance = 2000f,   // m
        TimePerFire = 10f,          // s
        NearFireDistance = 175f,    // m
        ParkDistance = 70f,         // m
        MessageTime = 5f,           // s
        MessageFadeTime = 1f,       // s
        TutorialAgainAfterFails = 2,
        MaxFailsInRow = 99,
    };
}
