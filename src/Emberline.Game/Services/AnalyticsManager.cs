/*
 * Passes events, screens, errors, user data and the two reporting switches on to
 * ServicesManager.Sink. The static methods do the work and need no instance; the component is
 * there to wait for ServicesManager.Ready, then set the user id and log the opening event. A call
 * that comes before the service is initialised queues a closure that calls the same method again
 * with its raw arguments, so a replay takes the whole path from the start. When Sink is null the
 * call ends quietly.
 */
using System.Globalization;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Game.Services;

/// <summary>
/// The one door every event goes through: names are normalised to what the service accepts,
/// empty ones dropped, and calls made before the service is ready are queued and replayed.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public enum FormatType
    {
        EventName = 0,
        EventParameterName = 1,
        EventParameterValue = 2,
        UserPropertyName = 3,
        UserPropertyValue = 4,
    }

    public const string ObsoleteFormLine = "An analytics event needs a category, a name within the category and a value; this call sent nothing.";
    public const string ReservedSuffix = " is reserved for internal use and cannot be used as an event name!";
    public const string ScreenViewEvent = "screen_view";

    /// <summary>
    /// Kept in lower case because IsReserved compares exactly and event names reach it after
    /// FixFormatting: "First Open" becomes "first_open" and is found here.
    /// </summary>
    public static readonly string[] ReservedNames =
    {
        "app_clear_data", "app_uninstall", "app_update", "error", "first_open", "first_visit", "in_app_purchase",
        "notification_dismiss", "notification_foreground", "notification_open", "notification_receive", "os_update",
        "session_start", "user_engagement",
    };

    public static AnalyticsManager? Instance { get; private set; }

    /// <summary>The social-network app events (screen views go there even before the service is ready).</summary>
    public static Action<string, string, string>? SocialEvent { get; set; }

    /// <summary>
    /// Both members are static and outlive any one component, so the reset hook has to clear them;
    /// otherwise handlers and a stale manager would carry over.
    /// </summary>
    static AnalyticsManager() => EngineRuntime.AddResetHook(() => { Instance = null; SocialEvent = null; });

    protected override void Awake()
    {
        // A second manager leaves before subscribing, so the opening event is not logged once per
        // manager.
        if (Instance is not null && Instance != this) return;
        Instance = this;
        ServicesManager.Ready += OnReady;
    }

    protected override void OnDestroy()
    {
        // Removing a handler that is not subscribed does nothing, so this also suits a second
        // manager and one whose OnReady has already run.
        ServicesManager.Ready -= OnReady;
        if (Instance == this) Instance = null;
    }

    private void OnReady()
    {
        // Unsubscribes first, so a later Ready does not log the opening event again.
        ServicesManager.Ready -= OnReady;
        if (ServicesManager.Instance is { } s) SetUserId(s.persistantUserId);
        LogEvent("app_open_local");
    }

    /// <summary>
    /// Limits are in characters. A value outside the enum gets 24, the tightest limit of the table.
    /// </summary>
    public static int MaxLength(FormatType type) => type switch
    {
        FormatType.EventName => 40,
        FormatType.EventParameterName => 40,
        FormatType.EventParameterValue => 100,
        FormatType.UserPropertyName => 24,
        FormatType.UserPropertyValue => 36,
        _ => 24,
    };

    /// <summary>
    /// Null or empty gives "", which callers take as the sign to drop the call. Spaces, dots and
    /// round brackets each become one underscore and other characters only change case: "Level 1.5
    /// (Hard)" gives "level_1_5__hard_". The cut comes last, so the result never exceeds MaxLength.
    /// Running it on its own result changes nothing.
    /// </summary>
    public static string FixFormatting(string? input, FormatType type)
    {
        if (string.IsNullOrEmpty(input)) return "";
        string s = input.Replace(' ', '_').ToLowerInvariant().Replace('.', '_').Replace('(', '_').Replace(')', '_');
        int max = MaxLength(type);
        return s.Length > max ? s[..max] : s;
    }

    public static void LogEvent(string eventCategory, string eventLabel, string eventValue)
    {
        // An empty text value is caught here because LogOne checks only the name and the label;
        // the number overloads have no empty case and go straight there.
        string value = FixFormatting(eventValue, FormatType.EventParameterValue);
        if (value.Length == 0) return;
        LogOne(eventCategory, eventLabel, value, () => LogEvent(eventCategory, eventLabel, eventValue));
    }

    public static void LogEvent(string eventCategory, string eventLabel, int eventValue)
        => LogOne(eventCategory, eventLabel, eventValue, () => LogEvent(eventCategory, eventLabel, eventValue));

    public static void LogEvent(string eventCategory, string eventLabel, float eventValue)
        => LogOne(eventCategory, eventLabel, eventValue, () => LogEvent(eventCategory, eventLabel, eventValue));

    public static void LogEvent(string eventCategory, string eventLabel, long eventValue)
        => LogOne(eventCategory, eventLabel, eventValue, () => LogEvent(eventCategory, eventLabel, eventValue));

    /// <summary>
    /// Shared end of the three-part overloads. The value travels as object, so an int, long or
    /// float keeps its type and the sink can still write it as a number. The caller supplies
    /// deferred because only it knows which overload to call again.
    /// </summary>
    private static void LogOne(string eventCategory, string eventLabel, object value, Action deferred)
    {
        string name = FixFormatting(eventCategory, FormatType.EventName);
        string label = FixFormatting(eventLabel, FormatType.EventParameterName);
        if (name.Length == 0 || label.Length == 0) return;
        if (!ServicesManager.IsInitialised())
        {
            ServicesManager.AddToInitialiseQueue(deferred);
            return;
        }
        // Comes after the readiness check, so a queued event is tested when it is replayed, not
        // when it is queued.
        if (IsReserved(name)) return;
        ServicesManager.Sink?.Event(name, new[] { new KeyValuePair<string, object>(label, value) });
    }

    public static void LogEvent(string eventName)
    {
        string name = FixFormatting(eventName, FormatType.EventName);
        if (name.Length == 0) return;
        if (!ServicesManager.IsInitialised())
        {
            ServicesManager.AddToInitialiseQueue(() => LogEvent(eventName));
            return;
        }
        if (IsReserved(name)) return;
        ServicesManager.Sink?.Event(name, Array.Empty<KeyValuePair<string, object>>());
    }

    /// <summary>
    /// Only the event name is normalised; keys and values go to the sink as given. The queued
    /// closure holds the list itself, not a copy, so leave the list unchanged after the call.
    /// </summary>
    public static void LogEvent(string eventCategory, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        string name = FixFormatting(eventCategory, FormatType.EventName);
        if (name.Length == 0) return;
        if (!ServicesManager.IsInitialised())
        {
            ServicesManager.AddToInitialiseQueue(() => LogEvent(eventCategory, parameters));
            return;
        }
        if (IsReserved(name)) return;
        ServicesManager.Sink?.Event(name, parameters);
    }

    /// <summary>The old two-text form: an event needs three parts, so nothing is sent.</summary>
    [Obsolete("An event needs a category, a label and a value.")]
    public static void LogEvent(string eventCategory, string eventValue) => Log.Error(ObsoleteFormLine);

    public static void LogScreen(string screenName)
    {
        // Screen names share the 40-character limit of event names but go to Sink.Screen, outside
        // the reserved-name check that belongs to events.
        string name = FixFormatting(screenName, FormatType.EventName);
        SocialEvent?.Invoke(ScreenViewEvent, name, "");
        if (name.Length == 0) return;
        if (!ServicesManager.IsInitialised())
        {
            ServicesManager.AddToInitialiseQueue(() => LogScreen(screenName));
            return;
        }
        ServicesManager.Sink?.Screen(name);
    }

    public static void LogError(string errorMessage)
    {
        // The message is passed on whole, with no length limit or change of case, so its text
        // stays readable.
        if (!ServicesManager.IsInitialised()) { ServicesManager.AddToInitialiseQueue(() => LogError(errorMessage)); return; }
        ServicesManager.Sink?.Error(errorMessage);
    }

    public static void LogException(Exception exception)
    {
        if (!ServicesManager.IsInitialised()) { ServicesManager.AddToInitialiseQueue(() => LogException(exception)); return; }
        ServicesManager.Sink?.Exception(exception);
    }

    public static void SetUserId(string userId)
    {
        // The id is not run through FixFormatting, which could make two ids equal by lowering case
        // or cutting them.
        if (!ServicesManager.IsInitialised()) { ServicesManager.AddToInitialiseQueue(() => SetUserId(userId)); return; }
        if (IsReserved(userId)) return;
        ServicesManager.Sink?.UserId(userId);
    }

    public static void SetUserProperty(string propertyName, string propertyValue)
    {
        // The name is cut to 24 characters and the value to 36; if either comes out empty, the
        // property is dropped before it can be queued.
        string name = FixFormatting(propertyName, FormatType.UserPropertyName);
        string value = FixFormatting(propertyValue, FormatType.UserPropertyValue);
        if (name.Length == 0 || value.Length == 0) return;
        if (!ServicesManager.IsInitialised())
        {
            ServicesManager.AddToInitialiseQueue(() => SetUserProperty(propertyName, propertyValue));
            return;
        }
        if (IsReserved(name)) return;
        ServicesManager.Sink?.UserProperty(name, value);
    }

    public static void SetAnalyticsEnabled(bool wantEnabled)
    {
        // Queued like the events, so a choice made before the service is ready reaches the sink
        // only on replay.
        if (!ServicesManager.IsInitialised()) { ServicesManager.AddToInitialiseQueue(() => SetAnalyticsEnabled(wantEnabled)); return; }
        ServicesManager.Sink?.SetAnalyticsEnabled(wantEnabled);
    }

    public static void SetCrashReportingEnabled(bool wantEnabled)
    {
        if (!ServicesManager.IsInitialised()) { ServicesManager.AddToInitialiseQueue(() => SetCrashReportingEnabled(wantEnabled)); return; }
        ServicesManager.Sink?.SetCrashReportingEnabled(wantEnabled);
    }

    /// <summary>Only checked in debug mode: a reserved name is reported and rejected.</summary>
    public static bool IsReserved(string name)
    {
        // The pattern also fails on a null Instance, so without a services manager no name counts
        // as reserved.
        if (ServicesManager.Instance is not { debugMode: true }) return false;
        if (Array.IndexOf(ReservedNames, name) < 0) return false;
        Log.Error(name + ReservedSuffix);
        return true;
    }

    /// <summary>A number as text in the form the statistics read back.</summary>
    public static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
