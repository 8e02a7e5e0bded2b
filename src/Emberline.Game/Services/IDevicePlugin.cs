namespace Emberline.Game.Services;

/// <summary>
/// The device plug-in, a library of its own that the game reaches through <see cref="JarLoader"/>.
/// A build of the plug-in may lack a service; the bridge then degrades to log lines.
/// </summary>
public interface IDevicePlugin
{
    /// <summary>Whether this plug-in can show toasts.</summary>
    bool HasToasts { get; }

    /// <summary>Whether this plug-in can give haptic pulses.</summary>
    bool HasHaptics { get; }

    /// <summary>Shows <paramref name="text"/> briefly over the game; <paramref name="length"/> is the plug-in's length code.</summary>
    void ShowToast(string text, int length);

    /// <summary>A short haptic pulse of the given kind.</summary>
    void DoHapticFeedback(int kind);
}
