using Emberline.Desktop.Rendering;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.UI;
using System.Diagnostics;
using Emberline.Engine.Diagnostics;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// Runs the game in a window: opens it, installs the desktop subsystems, drives the engine's
/// frame loop with raylib's frame time and keeps the application services (screen size, focus,
/// quit) current. F11 or Alt+Enter toggles fullscreen, F12 writes a screenshot to the data folder.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "Emberline";

    private RaylibRenderer? _renderer;
    private int _targetFps = int.MinValue;
    private int _shotCounter;
    private string? _shotToAnnounce;

    /// <summary>The smallest window the UI can be laid out in without text running into other text.</summary>
    public const int MinWidth = 960, MinHeight = 540;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Draw as fast as possible whatever the game asks for (measuring).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Called after every frame, once the frame has been recorded in the stats.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Write the last frame drawn to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>True while a window is open (desktop components check it before reading devices).</summary>
    public static bool IsWindowOpen { get; private set; }

    /// <summary>The renderer of the open window, for screenshots and draw statistics.</summary>
    public static RaylibRenderer? Renderer { get; private set; }

    /// <summary>
    /// Opens the window and runs until it closes. <paramref name="startup"/> builds the first
    /// scene once the window and the desktop subsystems exist; false from it ends the run with
    /// exit code 2. Returns the process exit code.
    /// </summary>
    public int Run(Func<bool> startup)
    {
        string? problem = DisplayProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        UI.UiFonts.StartLoading();
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ConfigFlags flags = ConfigFlags.ResizableWindow;
            if (!Unthrottled) flags |= ConfigFlags.VSyncHint;
            if (App.RunInBackground) flags |= ConfigFlags.AlwaysRunWindow;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(1, Width), Math.Max(1, Height), Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Console.Error.WriteLine("Cannot load the graphics library (" + e.Message + "). The X11 and OpenGL libraries "
                + "(libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1) must be installed; --headless runs without a window.");
            return 1;
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window with OpenGL 3.3 on this display. Check DISPLAY and the graphics drivers, "
                + "or run with --headless.");
            return 1;
        }

        int exitCode = 0;
        try
        {
            exitCode = RunWindow(startup);
        }
        finally
        {
            CloseDown();
        }
        return exitCode;
    }

    private int RunWindow(Func<bool> startup)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        App.IsHeadless = false;
        IsWindowOpen = true;
        App.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        _renderer = new RaylibRenderer();
        Renderer = _renderer;
        EngineLoop.Renderer = _renderer;

        try { DesktopModules.InstallAll(); }
        catch (Exception e) { Log.Exception(e); }

        if (!startup()) return 2;
        // Scene building may have replaced or cleared it.
        EngineLoop.Renderer ??= _renderer;

        int frames = 0;
        FrameStats stats = FrameStats.Current ??= new FrameStats();
        var overlay = new FrameStatsOverlay(stats, _renderer);
        DesktopLayers.Add(overlay);
        long last = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !App.IsQuitRequested)
        {
            HandleWindowKeys();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
            App.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool focused = Raylib.IsWindowFocused();
            if (focused != App.HasFocus) App.NotifyFocus(focused);
            int wantFps = Unthrottled ? 0 : Clock.TargetFrameRate;
            if (wantFps != _targetFps)
            {
                _targetFps = wantFps;
                Raylib.SetTargetFPS(Math.Max(0, _targetFps));
            }

            EngineLoop.Frame(Raylib.GetFrameTime());
            long now = Stopwatch.GetTimestamp();
            stats.Record((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, _renderer.DrawCallsLastFrame, _renderer.TrianglesLastFrame, (float)_renderer.SubmitMillisecondsLastFrame);
            last = now;
            AfterFrame?.Invoke();
            frames++;
            if (MaxFrames > 0 && frames >= MaxFrames) break;
        }

        EngineLoop.Shutdown();

        if (ScreenshotPath is not null)
        {
            // Draws the final state once more, into the file.
            _renderer.RequestScreenshot(ScreenshotPath);
            _renderer.Render(EngineLoop.Interpolation);
            if (_renderer.LastScreenshot is null)
            {
                Console.Error.WriteLine("Could not write the screenshot to " + ScreenshotPath);
                return 1;
            }
        }
        return 0;
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && _renderer is not null)
        {
            string path = Path.Combine(DataPaths.DataFolder, "screenshots", "shot-" + (++_shotCounter).ToString("000", System.Globalization.CultureInfo.InvariantCulture) + ".png");
            _renderer.RequestScreenshot(path);
            Log.Info("Screenshot: " + path);
            _shotToAnnounce = path;
        }
        // Said once the picture is written, so the notice is not in the picture itself.
        if (_shotToAnnounce is not null && _renderer?.LastScreenshot == _shotToAnnounce)
        {
            Toast.Show("Screenshot saved: " + Path.GetFileName(_shotToAnnounce));
            _shotToAnnounce = null;
        }
    }

    private void CloseDown()
    {
        try { EngineRuntime.Reset(); }
        catch (Exception e) { Console.Error.WriteLine("Shutdown: " + e.Message); }
        try { DesktopLayers.UnloadAll(); }
        catch (Exception e) { Console.Error.WriteLine("Shutdown: " + e.Message); }
        _renderer?.Dispose();
        _renderer = null;
        Renderer = null;
        IsWindowOpen = false;
        Raylib.CloseWindow();
    }

    /// <summary>Why no window can open here, or null.</summary>
    internal static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "No display: DISPLAY is not set. Run the game on a desktop session, under a virtual display "
            + "(xvfb-run -s \"-screen 0 1280x720x24\" ...), or with --headless.";
    }
}
