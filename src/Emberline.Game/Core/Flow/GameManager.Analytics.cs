/*
 * Reports the play session's totals to analytics as the application quits. Two events share a
 * category and label and differ in their miles text, one for the session and one overall.
 */
using System.Globalization;
using Emberline.Game.Services;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    public const string SessionExitCategory = "Session Exit Stats";

    protected override void OnApplicationQuit()
    {
        if (!IsInstance) return;
        // Invariant formatting keeps the text the same under any system language.
        string label = AnalyticsTotalRefuels.ToString(CultureInfo.InvariantCulture) + " Fuels, "
            + AnalyticsTotalWaterRefills.ToString(CultureInfo.InvariantCulture) + " Refills";
        VehicleManager? roster = VehicleManager.Instance;
        // Without a vehicle roster both distances are reported as 0.
        float session = roster?.TotalDriveDistanceSession ?? 0f, total = roster?.TotalDriveDistance ?? 0f;
        AnalyticsManager.LogEvent(SessionExitCategory, label, session.ToString(CultureInfo.InvariantCulture) + " Miles Driven (Session)");
        AnalyticsManager.LogEvent(SessionExitCategory, label, total.ToString(CultureInfo.InvariantCulture) + " Miles Driven (Total)");
    }
}
