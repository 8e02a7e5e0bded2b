using System.Globalization;

namespace Emberline.Engine.Platform;

/// <summary>Application services: quitting, focus and pause, screen, device figures.</summary>
public static class App
{
    public static bool IsQuitRequested { get; private set; }

    public static bool HasFocus { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    public static bool IsHeadless { get; internal set; } = true;

    /// <summary>Keeps the display from sleeping while the game runs.</summary>
    public static bool KeepAwake { get; set; }

    /// <summary>Keeps simulating while the window has no focus.</summary>
    public static bool RunInBackground { get; set; } = true;

    /// <summary>
    /// The pointer is hidden and held in the window for mouse look: the mouse still reports its
    /// movement but is no touch. The desktop drops the hold when the window loses focus.
    /// </summary>
    public static bool CursorLocked { get; set; }

    public static int ScreenWidth { get; internal set; } = 1280;
    public static int ScreenHeight { get; internal set; } = 720;

    /// <summary>0 is the lowest tier; the default comes from settings or --tier.</summary>
    public static int GraphicsTier { get; set; } = 2;

    public static int QualityLevel { get; set; } = 2;

    public static string PlatformName => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public static string Version => "1.0.0";

    private static int s_cpuMhz = -1;

    /// <summary>Processor frequency in MHz, from /proc/cpuinfo where present, else 0.</summary>
    public static int ProcessorFrequencyMHz
    {
        get
        {
            if (s_cpuMhz < 0) s_cpuMhz = ReadCpuMhz("/proc/cpuinfo");
            return s_cpuMhz;
        }
    }

    public static int ProcessorCount => Environment.ProcessorCount;

    internal static int ReadCpuMhz(string path)
    {
        try
        {
            if (!File.Exists(path)) return 0;
            foreach (string line in File.ReadLines(path))
            {
                if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
                int colon = line.IndexOf(':');
                if (colon > 0 && double.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double mhz))
                    return (int)Math.Round(mhz);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>Asks the host to stop after this frame; components get their quit moment first.</summary>
    public static void Quit() => IsQuitRequested = true;

    public static bool OpenUrl(string url) => UrlOpener.Open(url);

    /// <summary>Called by the host when the window gains or loses focus.</summary>
    public static void NotifyFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        if (!focus) CursorLocked = false;
        Scene.SceneManager.BroadcastFocus(focus);
    }

    /// <summary>Called by the host when the game is suspended or resumed.</summary>
    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Scene.SceneManager.BroadcastPause(paused);
    }

    public static void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    internal static void Reset()
    {
        IsQuitRequested = false;
        HasFocus = true;
        IsPaused = false;
        KeepAwake = false;
        RunInBackground = true;
        CursorLocked = false;
        ScreenWidth = 1280;
        ScreenHeight = 720;
        GraphicsTier = 2;
        QualityLevel = 2;
    }
}
