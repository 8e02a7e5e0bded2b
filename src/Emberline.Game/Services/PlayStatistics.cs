/*
 * Sums logged analytics events into the totals the statistics panel shows. From walks the lines
 * once, drops those that lack the expected shape, and matches each event name against four names
 * that have been passed through AnalyticsManager.FixFormatting. It keeps nothing between calls:
 * each call fills a new object, which stays empty when no line matches.
 */
using System.Globalization;
using System.Text.Json;

namespace Emberline.Game.Services;

/// <summary>What the statistics panel shows, summed from the analytics lines kept on this machine.</summary>
public sealed class PlayStatistics
{
    public const string JobCompletedEvent = "Job Completed";
    public const string MilesEvent = "Miles Driven";
    public const string CameraEvent = "Camera Stats";
    /// <summary>
    /// Seconds credited for one camera event, which is read for its angle and not for a duration;
    /// three events for one angle give 180 seconds.
    /// </summary>
    public const float CameraReportSeconds = 60f;

    public int JobsCompleted;
    public int JobsFailed;
    /// <summary>
    /// NaN means that no timed job has been seen, so readers must test with float.IsNaN before
    /// using it.
    /// </summary>
    public float BestJobSeconds = float.NaN;

    /// <summary>Miles by truck name as logged ("truck_1" …).</summary>
    public readonly SortedDictionary<string, float> MilesByTruck = new(StringComparer.Ordinal);

    /// <summary>Seconds by camera angle number.</summary>
    public readonly SortedDictionary<int, float> SecondsByAngle = new();

    private static readonly string s_completed = AnalyticsManager.FixFormatting(JobCompletedEvent, AnalyticsManager.FormatType.EventName);
    private static readonly string s_failed = AnalyticsManager.FixFormatting(Firefighting.FireMissionManager.FailedEventCategory, AnalyticsManager.FormatType.EventName);
    private static readonly string s_miles = AnalyticsManager.FixFormatting(MilesEvent, AnalyticsManager.FormatType.EventName);
    private static readonly string s_camera = AnalyticsManager.FixFormatting(CameraEvent, AnalyticsManager.FormatType.EventName);
    private const string AnglePrefix = "camera_angle_";

    public static PlayStatistics From(IEnumerable<JsonElement> lines)
    {
        var s = new PlayStatistics();
        foreach (JsonElement line in lines)
        {
            // TryGetProperty throws on an element that is not an object, so this check has to come
            // first.
            if (line.ValueKind != JsonValueKind.Object) continue;
            if (!line.TryGetProperty("event", out JsonElement ev) || ev.ValueKind != JsonValueKind.String) continue;
            if (!line.TryGetProperty("params", out JsonElement ps) || ps.ValueKind != JsonValueKind.Object) continue;
            string name = ev.GetString()!;
            foreach (JsonProperty p in ps.EnumerateObject())
            {
                if (name == s_completed)
                {
                    // The job counts even when its time is missing or not positive. Times of 90,
                    // 75 and 80 leave 75 as the best.
                    s.JobsCompleted++;
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float secs) && secs > 0f
                        && (float.IsNaN(s.BestJobSeconds) || secs < s.BestJobSeconds)) s.BestJobSeconds = secs;
                }
                else if (name == s_failed) s.JobsFailed++;
                else if (name == s_miles && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float miles) && miles > 0f)
                    s.MilesByTruck[p.Name] = s.MilesByTruck.GetValueOrDefault(p.Name) + miles;
                else if (name == s_camera && p.Value.ValueKind == JsonValueKind.String
                    && p.Value.GetString() is { } v && v.StartsWith(AnglePrefix, StringComparison.Ordinal)
                    && int.TryParse(v.AsSpan(AnglePrefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int angle))
                    s.SecondsByAngle[angle] = s.SecondsByAngle.GetValueOrDefault(angle) + CameraReportSeconds;
                // Only the first parameter of an event is read, so one event is counted once; an
                // empty params object adds nothing.
                break;
            }
        }
        return s;
    }
}
