using Emberline.Game.Firefighting;

namespace Emberline.Game.Core.Flow;

// What pausing and leaving the level ask of the fire jobs.
public sealed partial class GameManager
{
    /// <summary>A job call on screen is withdrawn while the game is paused.</summary>
    private static void HideJobPromptForPause() => FireMissionManager.Instance?.TempHidePrompt();

    /// <summary>Leaving the level fails a running job silently, or else clears the job display.</summary>
    private static void EndJobForMenu() => FireMissionManager.Instance?.EndForReset();
}
