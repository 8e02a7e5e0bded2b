using System.Globalization;
using Emberline.Engine.Platform;
using Emberline.Engine.Storage;
using Emberline.Engine.UI;

namespace Emberline.Game.Services;

/// <summary>
/// The device plug-in of the desktop build: toasts through the UI toolkit. Haptic pulses are
/// only logged: raylib's controller rumble is not available on its desktop (GLFW) platform, so
/// there is nothing to drive.
/// </summary>
public sealed class DesktopDevicePlugin : IDevicePlugin
{
    /// <summary>Preference that switches the plug-in off when set to 0; the game then runs as without one.</summary>
    public const string EnabledPreference = "DevicePluginEnabled";

    /// <summary>Seconds a toast stays on screen between its fades; the length code chooses nothing here.</summary>
    public const float ToastSeconds = 2.5f;

    public bool HasToasts => true;
    public bool HasHaptics => true;

    public void ShowToast(string text, int length) => Toast.Show(text, ToastSeconds);

    public void DoHapticFeedback(int kind)
        => Log.Info("Haptic pulse " + kind.ToString(CultureInfo.InvariantCulture) + " (no controller rumble on the desktop).");

    /// <summary>Installs the plug-in for <see cref="JarLoader"/> unless the preference switches it off.</summary>
    public static void Install()
        => JarLoader.InstalledPlugin = Prefs.GetInt(EnabledPreference, 1) != 0 ? new DesktopDevicePlugin() : null;
}
