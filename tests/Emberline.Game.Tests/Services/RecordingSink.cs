/*
 * Replaces a real analytics backend in the facade's tests by turning deliveries into text lines in
 * order of arrival, while Ready decides whether the start-up check succeeds.
 */
using Emberline.Game.Services;

namespace Emberline.Game.Tests.Services;

/// <summary>Keeps what the facade delivers, as "kind name=value" lines.</summary>
internal sealed class RecordingSink : IAnalyticsSink
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Read when CheckDependencies is called, so it must be set before start-up runs.
    /// </summary>
    public bool Ready = true;

    public bool CheckDependencies(out string status)
    {
        status = Ready ? "ok" : "missing";
        return Ready;
    }

    /// <summary>
    /// Only the first parameter is written. The invariant culture keeps 1.5 as "1.5" on machines
    /// that use a decimal comma.
    /// </summary>
    public void Event(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        => Lines.Add(parameters.Count == 0 ? "event " + name : "event " + name + " " + parameters[0].Key + "=" + Convert.ToString(parameters[0].Value, System.Globalization.CultureInfo.InvariantCulture));

    public void Screen(string screenName) => Lines.Add("screen " + screenName);
    public void UserProperty(string name, string value) => Lines.Add("property " + name + "=" + value);
    /// <summary>
    /// The identifier itself is left out, so the line is the same whatever its value.
    /// </summary>
    public void UserId(string userId) => Lines.Add("user");
    public void Error(string message) => Lines.Add("error " + message);
    public void Exception(Exception exception) => Lines.Add("exception " + exception.Message);
    /// <summary>
    /// The two switches leave no line, so they cannot disturb a test that compares Lines.
    /// </summary>
    public void SetAnalyticsEnabled(bool enabled) { }
    public void SetCrashReportingEnabled(bool enabled) { }
}
