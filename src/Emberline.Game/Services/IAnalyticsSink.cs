namespace Emberline.Game.Services;

/// <summary>Where the analytics facade delivers what it accepts: a service, a local file, or a test's list.</summary>
public interface IAnalyticsSink
{
    /// <summary>Checks what the sink needs (run on a worker); true when everything is there.</summary>
    bool CheckDependencies(out string status);

    void Event(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);

    void Screen(string screenName);

    void UserProperty(string name, string value);

    void UserId(string userId);

    void Error(string message);

    void Exception(Exception exception);

    void SetAnalyticsEnabled(bool enabled);

    void SetCrashReportingEnabled(bool enabled);
}
