using System.Globalization;
using Emberline.Engine.Storage;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Firefighting;

// The end of a job: completed, failed, and the clean-up of its display and fires.
public sealed partial class FireMissionManager
{
    public const string CompletedMessage = "Job Completed!\nAll fires were extinguished!";
    public const string FailedMessagePrefix = "Job Failed!\n";
    public const string QuitToMenuReason = "Quit to menu";
    public const string FailedEventCategory = "Job Failed";
    public const string JobIdPrefix = "Job ID: ";
    public const string FailsInRowSuffix = " Fails in a row";

    public void MissionComplete()
    {
        TurnHoseOff();
        StoreVehicleChoice?.Invoke();
        ShowMessage(CompletedMessage);
        TimeSinceLastMission = 0f;
        MissionFailsInRow = 0;
        TotalJobsCompleted++;
        SaveTotals();
        JobState = (int)Stage.Completed;
        Cleanup();
    }

    /// <summary>Fails the running job; a silent failure (leaving the level) shows no message but still counts.</summary>
    public void MissionFailed(string Reason, bool Silent)
    {
        TurnHoseOff();
        if (!Silent) ShowMessage(FailedMessagePrefix + Reason);
        // Only failures the player met in play count toward bringing the hints back.
        if (!Silent && MissionFailsInRow < T.MaxFailsInRow) MissionFailsInRow++;
        if (MissionFailsInRow >= T.TutorialAgainAfterFails && !Silent)
        {
            HasCompletedTutorial = false;
            LogEvent?.Invoke(MissionFailsInRow.ToString(CultureInfo.InvariantCulture) + FailsInRowSuffix, "", "");
        }
        LogEvent?.Invoke(FailedEventCategory, JobIdPrefix + LastPromptedMissionId.ToString(CultureInfo.InvariantCulture), Reason);
        TimeSinceLastMission = 0f;
        TotalJobsFailed++;
        SaveTotals();
        JobState = (int)Stage.Failed;
        Cleanup();
    }

    /// <summary>Ends any job display and lets every fire group go once the truck is away; the prompt is left alone.</summary>
    public void Cleanup()
    {
        IsInMission = false;
        SetMissionUIActive(false);
        foreach (FireGroupHandler group in FireGroups)
            if (group is not null && !group.IsDestroyed) group.WantDespawn = true;
        HideTutorials();
    }

    /// <summary>The running job ends with the level or a truck reset: failed silently if one runs, else cleaned up.</summary>
    public void EndForReset()
    {
        if (IsInMission) MissionFailed(QuitToMenuReason, true);
        else Cleanup();
    }

    private void SaveTotals()
    {
        SaveDataManager? save = SaveDataManager.Instance;
        if (save is not null)
        {
            save.PlayerAnalytics.TotalJobsCompleted = TotalJobsCompleted;
            save.PlayerAnalytics.TotalJobsFailed = TotalJobsFailed;
            save.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        }
        // The miles and the totals in one write of the file, so a crash just after keeps both.
        FlushMiles?.Invoke();
        Prefs.Save();
    }
}
