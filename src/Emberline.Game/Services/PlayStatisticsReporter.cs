/*
 * Turns running game counters into analytics events. Update compares the job total with the last
 * one seen and, during play, adds up frame time until a mileage report is due; Start and quitting
 * also call ReportMiles. Mileage is logged as the difference from the figures stored at the
 * previous report.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Services;

/// <summary>
/// Logs what the statistics panel reads back and no other Part reports: each completed job with
/// the time it took, and the miles each truck has added, every half minute of play.
/// </summary>
public sealed class PlayStatisticsReporter : Component
{
    public const float MilesReportSeconds = 30f;
    public const string TruckLabelPrefix = "Truck ";

    /// <summary>
    /// Below zero means no total has been taken yet. The first Update that finds a mission manager
    /// sets it, so jobs completed before then are not logged.
    /// </summary>
    private int _completedSeen = -1;
    private float[] _milesSeen = Array.Empty<float>();
    private float _sinceMiles;
    private static readonly string[] s_truckLabels = new string[16];

    protected override void Start() => ReportMiles();

    protected override void Update()
    {
        if (FireMissionManager.Instance is { } jobs)
        {
            if (_completedSeen < 0) _completedSeen = jobs.TotalJobsCompleted;
            if (jobs.TotalJobsCompleted > _completedSeen)
            {
                _completedSeen = jobs.TotalJobsCompleted;
                AnalyticsManager.LogEvent(PlayStatistics.JobCompletedEvent,
                    FireMissionManager.JobIdPrefix + jobs.LastPromptedMissionId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    jobs.TimeInMission);
            }
        }

        ScreenManager? screens = ScreenManager.Instance;
        if (screens is null || !screens.IsIngame()) return;
        // The return above keeps the timer still outside play, so time in menus does not bring a
        // report nearer.
        _sinceMiles += Clock.DeltaTime;
        if (_sinceMiles >= MilesReportSeconds)
        {
            _sinceMiles = 0f;
            ReportMiles();
        }
    }

    /// <summary>
    /// Logs the miles of an interval that quitting cuts short.
    /// </summary>
    protected override void OnApplicationQuit() => ReportMiles();

    /// <summary>Logs each truck's miles since the last report; the first call only takes the starting figures.</summary>
    public void ReportMiles()
    {
        if (VehicleManager.Instance is not { } roster) return;
        // A changed roster size means new starting figures, and that call logs nothing.
        bool first = _milesSeen.Length != roster.Vehicles.Count;
        if (first) _milesSeen = new float[roster.Vehicles.Count];
        for (int id = 0; id < roster.Vehicles.Count; id++)
        {
            float miles = roster.Vehicles[id]?.Mileage ?? 0f;
            float added = miles - _milesSeen[id];
            // Stored before the skip below, so each report starts from the latest figure: going
            // from 12.0 to 12.4 miles logs 0.4, and the next difference is taken from 12.4.
            _milesSeen[id] = miles;
            if (first || added <= 0.001f) continue;
            AnalyticsManager.LogEvent(PlayStatistics.MilesEvent, TruckLabel(id), added);
        }
    }

    private static string TruckLabel(int id)
    {
        // Id 0 gives "Truck 1". Ids of 16 and above fall outside the cache and are built on each
        // call.
        if (id >= s_truckLabels.Length) return TruckLabelPrefix + (id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_truckLabels[id] ??= TruckLabelPrefix + (id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
