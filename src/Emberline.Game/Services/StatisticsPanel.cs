/*
 * Shows the play totals as three text labels in place of the pause card. Open reads fresh totals
 * through the Read delegate, has Fill write the labels, and then swaps the two objects; Close
 * swaps them back. Fill can also be called alone, as it touches only the labels. The private
 * helpers turn seconds, truck keys and angle numbers into display text.
 */
using System.Globalization;
using System.Text;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Services;

/// <summary>
/// The pause screen's statistics: read back from the analytics kept on this machine each time the
/// panel opens. While it is open the pause card underneath is hidden.
/// </summary>
public sealed class StatisticsPanel : Component
{
    public const string NoConsentText = "[FFAA00]Statistics are kept only when you agree on the first screen.[-]";

    public static StatisticsPanel? Instance { get; private set; }

    public GameObject? Panel;
    public GameObject? PauseCard;
    public Label? JobsLabel;
    public Label? TrucksLabel;
    public Label? CamerasLabel;

    /// <summary>Reads the kept events; authored with the scene.</summary>
    public Func<PlayStatistics>? Read;
    /// <summary>
    /// Left null, no consent notice is shown; the notice needs a delegate that returns false.
    /// </summary>
    public Func<bool>? HasConsent;

    /// <summary>
    /// Read from the panel object itself, so there is no separate flag to keep in step; a missing
    /// or destroyed panel counts as closed.
    /// </summary>
    public bool IsOpen => Panel is { IsDestroyed: false, ActiveSelf: true };

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Open()
    {
        // The labels are filled before the panel becomes visible. Without a Read delegate, empty
        // totals are shown.
        Fill(Read?.Invoke() ?? new PlayStatistics());
        Panel?.SetActive(true);
        PauseCard?.SetActive(false);
    }

    public void Close()
    {
        Panel?.SetActive(false);
        PauseCard?.SetActive(true);
    }

    protected override void OnDisable()
    {
        // If this component is disabled while the panel is open, the pause card has to be brought
        // back, or it would stay hidden at the next pause.
        if (IsOpen) Close();
    }

    public void Fill(PlayStatistics s)
    {
        var c = CultureInfo.InvariantCulture;
        var jobs = new StringBuilder();
        jobs.Append("[FF7A1A][b]JOBS[/b][-]\n");
        jobs.Append("Completed  ").Append(s.JobsCompleted.ToString(c)).Append('\n');
        jobs.Append("Failed  ").Append(s.JobsFailed.ToString(c)).Append('\n');
        // NaN marks that no timed job exists and must not reach MissionTime, which converts to a
        // whole number.
        jobs.Append("Best time  ").Append(float.IsNaN(s.BestJobSeconds) ? "-" : MissionTime(s.BestJobSeconds));
        if (HasConsent is { } consent && !consent()) jobs.Append("\n\n").Append(NoConsentText);
        if (JobsLabel is not null) JobsLabel.Text = jobs.ToString();

        var trucks = new StringBuilder("[FF7A1A][b]MILES PER TRUCK[/b][-]\n");
        if (s.MilesByTruck.Count == 0) trucks.Append("None yet");
        // Keys come in ordinal order, so "truck_10" is listed before "truck_2".
        foreach (KeyValuePair<string, float> kv in s.MilesByTruck)
            trucks.Append(TruckName(kv.Key)).Append("  ").Append(kv.Value.ToString("0.0", c)).Append(" mi\n");
        // Each row ends in a line break, and the last one is trimmed off.
        if (TrucksLabel is not null) TrucksLabel.Text = trucks.ToString().TrimEnd('\n');

        var cams = new StringBuilder("[FF7A1A][b]TIME PER CAMERA[/b][-]\n");
        if (s.SecondsByAngle.Count == 0) cams.Append("None yet");
        foreach (KeyValuePair<int, float> kv in s.SecondsByAngle)
            cams.Append(AngleName(kv.Key)).Append("  ").Append(MissionTime(kv.Value)).Append('\n');
        if (CamerasLabel is not null) CamerasLabel.Text = cams.ToString().TrimEnd('\n');
    }

    private static string MissionTime(float seconds)
    {
        // Rounded to whole seconds before the split, so 59.6 gives "1:00" and not "0:60". Minutes
        // are not carried into hours: 3725 seconds give "62:05".
        int total = (int)MathF.Round(seconds);
        return (total / 60).ToString(CultureInfo.InvariantCulture) + ":" + (total % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>"truck_2" is the second truck of the roster, by its name where it has one.</summary>
    private static string TruckName(string label)
    {
        // Labels count from 1 and the roster from 0, so "truck_2" reads Vehicles[1]. A label that
        // does not parse, is out of range or has no named vehicle is shown as logged.
        const string prefix = "truck_";
        if (label.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(label.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            && VehicleManager.Instance is { } roster && n >= 1 && n <= roster.Vehicles.Count
            && roster.Vehicles[n - 1] is { BikeName.Length: > 0 } v)
            return v.BikeName;
        return label;
    }

    /// <summary>
    /// Numbers without a name still get a row, such as "Angle 7", so their time is not lost from
    /// view.
    /// </summary>
    private static string AngleName(int angle) => angle switch
    {
        1 => "First person",
        2 => "Side",
        3 => "Far",
        4 => "Cinematic",
        _ => "Angle " + angle.ToString(CultureInfo.InvariantCulture),
    };
}
