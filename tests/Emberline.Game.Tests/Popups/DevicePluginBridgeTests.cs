/*
 * Checks the static JarLoader calls for toasts and haptics against three set-ups: no plugin, a
 * recording fake, and the desktop plugin. JarLoader creates its scene object when first used,
 * looks up each service on the installed plugin, and writes a fixed log line when a service is
 * missing. InstalledPlugin is shared static state, so it has to be set before the call that should
 * find it.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Services;

namespace Emberline.Game.Tests.Popups;

public sealed class DevicePluginBridgeTests
{
    /// <summary>
    /// The two flags let a test offer one service without the other. Calls are stored in order
    /// instead of reaching a device.
    /// </summary>
    private sealed class RecordingPlugin(bool toasts, bool haptics) : IDevicePlugin
    {
        public readonly List<(string Text, int Length)> Toasts = new();
        public readonly List<int> Pulses = new();
        public bool HasToasts => toasts;
        public bool HasHaptics => haptics;
        public void ShowToast(string text, int length) => Toasts.Add((text, length));
        public void DoHapticFeedback(int kind) => Pulses.Add(kind);
    }

    /// <summary>
    /// The returned list is live: lines logged after this call keep being added. It must therefore
    /// be called before the action whose output is checked.
    /// </summary>
    private static List<string> CaptureLog()
    {
        var lines = new List<string>();
        Log.MessageReceived += (m, _, _) => lines.Add(m);
        return lines;
    }

    [Fact]
    public void WithoutThePluginEveryOperationOnlyLogs()
    {
        using var host = new HeadlessHost();
        List<string> log = CaptureLog();

        JarLoader.DisplayToastMessage("hello");
        JarLoader.DoHapticFeedback(1);

        // The order matters here: the toast line comes first because the toast was requested
        // first, and each failed call adds exactly one line.
        Assert.Equal(new[] { JarLoader.ToastMissingLine, JarLoader.HapticFailedLine }, log);
        Assert.True(JarLoader.ScriptReady);
        Assert.True(JarLoader.ScriptInitialised);
        Assert.Equal(JarLoader.ObjectName, JarLoader.Instance!.GameObject.Name);

        // The earlier lines must go, or the later check for an empty log would fail whatever the
        // switch does.
        log.Clear();
        JarLoader.LoggingEnabled = false;
        JarLoader.DisplayToastMessage("quiet");
        JarLoader.DoHapticFeedback(1);
        Assert.Empty(log);
        // Four calls went through the static methods, and they shared one bridge object rather
        // than creating one each.
        Assert.Single(SceneManager.FindObjectsOfType<JarLoader>());
    }

    [Fact]
    public void WithThePluginCallsReachItAndAMissingServiceStillDegrades()
    {
        using var host = new HeadlessHost();
        List<string> log = CaptureLog();
        var toastsOnly = new RecordingPlugin(toasts: true, haptics: false);
        JarLoader.InstalledPlugin = toastsOnly;

        JarLoader.DisplayToastMessage("You can only change controls while playing in touch mode!");
        JarLoader.DoHapticFeedback(1);

        // The caller gives just the text; the length 5 is added by JarLoader.
        Assert.Equal(("You can only change controls while playing in touch mode!", 5), Assert.Single(toastsOnly.Toasts));
        Assert.Equal(new[] { JarLoader.HapticFailedLine }, log);

        // A service still missing is looked up again on the next call.
        var full = new RecordingPlugin(toasts: true, haptics: true);
        JarLoader.InstalledPlugin = full;
        JarLoader.DoHapticFeedback(1);
        Assert.Equal(new[] { 1 }, full.Pulses);
        // A service once found is kept, so toasts still go to the first plugin although another is
        // installed. Just the haptic service, which had not been found, came from the new one.
        Assert.Same(toastsOnly, JarLoader.ToastsClass);
    }

    [Fact]
    public void ASecondBridgeRemovesItselfAndTheFirstStays()
    {
        using var host = new HeadlessHost();
        JarLoader first = JarLoader.GetInstance();
        JarLoader second = new GameObject("Another bridge").AddComponent<JarLoader>();
        // The duplicate is checked after a full frame, which leaves its removal time to take
        // effect.
        host.RunFrame();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, JarLoader.Instance);
        Assert.Same(first, JarLoader.GetInstance());
    }

    [Fact]
    public void TheDesktopPluginShowsToastsAndItsPreferenceSwitchesItOff()
    {
        using var host = new HeadlessHost();
        List<string> log = CaptureLog();
        DesktopDevicePlugin.Install();

        JarLoader.DisplayToastMessage("You can only change controls while playing in touch mode!");
        JarLoader.DoHapticFeedback(1);
        host.RunFrame();
        Assert.Equal("You can only change controls while playing in touch mode!", Toast.Current);
        Assert.DoesNotContain(JarLoader.HapticFailedLine, log);

        host.RunFor(5f);
        Prefs.SetInt(DesktopDevicePlugin.EnabledPreference, 0);
        // The preference is read inside Install, so changing it has no effect on this check until
        // Install runs again, which then leaves no plugin in place.
        DesktopDevicePlugin.Install();
        Assert.Null(JarLoader.InstalledPlugin);
    }
}
