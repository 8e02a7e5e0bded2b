using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Game.Services;

/// <summary>
/// The bridge to the device plug-in (toasts and haptic pulses). It finds the plug-in's services
/// on first use and again on every later use while one is missing; without them every operation
/// writes a log line and does nothing else, so play never depends on the plug-in.
/// </summary>
public sealed class JarLoader : Component
{
    public const string ObjectName = "JarLoaderObj";

    /// <summary>Length code passed with every toast.</summary>
    public const int ToastLength = 5;

    public const string ToastMissingLine = "The Java class wasn't ready when displaying a toast!";
    public const string HapticFailedLine = "Failed to send haptic feedback!";

    public static JarLoader? Instance { get; private set; }

    public static bool ScriptReady { get; private set; }
    public static bool ScriptInitialised { get; private set; }

    /// <summary>Gates the bridge's own log lines.</summary>
    public static bool LoggingEnabled { get; set; } = true;

    /// <summary>The plug-in present on this device, or null when the game runs without one.</summary>
    public static IDevicePlugin? InstalledPlugin { get; set; }

    /// <summary>The plug-in as found for toasts; null while it is missing or offers none.</summary>
    public static IDevicePlugin? ToastsClass { get; private set; }

    /// <summary>The plug-in as found for haptics; null while it is missing or offers none.</summary>
    public static IDevicePlugin? VibrationClass { get; private set; }

    static JarLoader() => EngineRuntime.AddResetHook(ResetState);

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && !Instance.IsDestroyed)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Creates the bridge object on first use and looks up whatever plug-in service is still missing.</summary>
    public static JarLoader GetInstance()
    {
        if (IsNullOrDestroyed(Instance))
        {
            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            Instance = go.AddComponent<JarLoader>();
            ScriptReady = true;
        }
        if (ToastsClass is null || VibrationClass is null)
        {
            IDevicePlugin? plugin = InstalledPlugin;
            if (plugin is not null)
            {
                if (ToastsClass is null && plugin.HasToasts) ToastsClass = plugin;
                if (VibrationClass is null && plugin.HasHaptics) VibrationClass = plugin;
            }
        }
        ScriptInitialised = true;
        return Instance!;
    }

    public static void DisplayToastMessage(string inString)
    {
        GetInstance();
        if (ToastsClass is null)
        {
            if (LoggingEnabled) Log.Info(ToastMissingLine);
            return;
        }
        try { ToastsClass.ShowToast(inString ?? "", ToastLength); }
        catch (Exception e) { Log.Exception(e); }
    }

    public static void DoHapticFeedback(int type)
    {
        GetInstance();
        if (VibrationClass is null)
        {
            if (LoggingEnabled) Log.Info(HapticFailedLine);
            // The crash reporter hears of it once the analytics service is part of the scene.
            return;
        }
        try { VibrationClass.DoHapticFeedback(type); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void ResetState()
    {
        Instance = null;
        ScriptReady = false;
        ScriptInitialised = false;
        LoggingEnabled = true;
        InstalledPlugin = null;
        ToastsClass = null;
        VibrationClass = null;
    }
}
