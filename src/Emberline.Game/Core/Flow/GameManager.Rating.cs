/*
 * Shows a first or a repeated rating prompt once the play timers, job state and saved analytics
 * all allow it; the popup flags are only read here, so each call decides afresh.
 */
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Firefighting;
using Emberline.Game.Services;

namespace Emberline.Game.Core.Flow;

// When to ask for a rating: after a settled stretch of play, never during a job or over a popup.
public sealed partial class GameManager
{
    public const float RatePromptSettleSeconds = 10f;
    public const int FirstRatePromptJobs = 2;
    public const int RepeatedRatePromptJobs = 4;

    private void ConsiderRatePrompt()
    {
        if (TimeSinceLevelEnter < RatePromptSettleSeconds || TimeSincePaused < RatePromptSettleSeconds) return;
        if (RatingPopupManager.Instance is not { } rating || SaveDataManager.Instance is not { } save) return;
        FireMissionManager? jobs = FireMissionManager.Instance;
        if (jobs is null || jobs.TimeSinceLastMission < RatePromptSettleSeconds || jobs.IsInMission || MessagePopupManager.IsAnyOpen) return;
        AnalyticsStore a = save.PlayerAnalytics;
        int done = jobs.TotalJobsCompleted;
        // The first prompt needs two completed jobs; the repeated one needs four, a prompt already
        // triggered this session and no high rating submitted. A player with three jobs who has
        // had the first popup sees nothing.
        if (!a.HasHadRatePopup)
        {
            if (done >= FirstRatePromptJobs) rating.ShowRatePromptFirst();
        }
        else if (!a.HasHadRepeatedRatePopup && !a.HasSubmittedHighRating && rating.hasRatePromptTriggeredThisSession && done >= RepeatedRatePromptJobs)
        {
            rating.ShowRatePromptRepeated();
        }
    }
}
