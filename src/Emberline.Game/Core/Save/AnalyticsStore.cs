
namespace Emberline.Game.Core.Save;

/// <summary>
/// The player's progress and counters. The field names, types and order are the stored format:
/// the save codec writes and reads exactly these members.
/// </summary>
public sealed class AnalyticsStore
{
    public int TotalPlays;
    public float TotalPlayTime;
    public int TotalLaunches;
    public int TotalCompleted;
    public int TotalFailed;
    public int TotalSkipped;
    public int TotalRetries;
    public int LastSelectedVehicleID;
    public int TotalLevelsUnlocked = 1;
    public int TotalJobsCompleted;
    public int TotalJobsFailed;
    public float MileageVehicle0;
    public float MileageVehicle1;
    public float MileageVehicle2;
    public float MileageVehicle3;
    public bool HasSeenIntroTutorial;
    public bool HasSelectedControls;
    public bool HasHadRatePopup;
    public bool HasHadRepeatedRatePopup;
    public bool HasSubmittedHighRating;
}
