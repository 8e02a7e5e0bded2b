/*
 * Routes rating, statistics, on-screen control and developer presses to the singleton that carries
 * each one out. The result only says whether the action belongs to this group: a known action
 * returns true even when its target instance is absent and nothing ran.
 */
using Emberline.Game.Core.Debug;
using Emberline.Game.Core.Messages;
using Emberline.Game.Services;

namespace Emberline.Game.Core.Buttons;

// The rating screen, the statistics panel and the hidden developer button.
public sealed partial class ButtonHandler
{
    public const string DebugRateTitle = "Debug rate prompt";
    public const string DebugRateBody = "Which rating prompt would you like to preview for debugging?";

    /// <summary>Runs a services action; false when <paramref name="action"/> is none of them.</summary>
    private static bool RunServiceAction(ButtonType action)
    {
        switch (action)
        {
            case >= ButtonType.RatingScreenStar1 and <= ButtonType.RatingScreenStar5:
                // The star enum values must stay consecutive, because the level is the distance
                // from the first star plus one: RatingScreenStar3 gives 47 - 45 + 1 = 3.
                RatingPopupManager.Instance?.SetStarLevel(action - ButtonType.RatingScreenStar1 + 1);
                return true;
            case ButtonType.RatingScreenSubmitRating:
                RatingPopupManager.Instance?.SubmitIngameRating();
                return true;
            case ButtonType.RatingScreenLater:
                RatingPopupManager.Instance?.RateLater();
                return true;
            case ButtonType.ToggleOnScreenControls:
                Input.OnScreenControls.Instance?.Toggle();
                return true;
            case ButtonType.DebugRatePrompt:
                // Both lambdas look up the rating manager when an answer is chosen, not when the
                // question opens.
                MessagePopupManager.Instance?.ShowQuestionMessage(DebugRateTitle, DebugRateBody,
                    () => RatingPopupManager.Instance?.ShowRatePromptFirst(),
                    () => RatingPopupManager.Instance?.ShowRatePromptRepeated(), "First prompt", "Second prompt");
                return true;
            case ButtonType.mediationsuite:
                // One press only adds a tap; DebugActivator asks for the code once its tap count
                // reaches TapsToPrompt.
                DebugActivator.Instance?.OnClick();
                return true;
            case ButtonType.ShowStatistics:
                StatisticsPanel.Instance?.Open();
                return true;
            case ButtonType.CloseStatistics:
                StatisticsPanel.Instance?.Close();
                return true;
            default:
                return false;
        }
    }
}
