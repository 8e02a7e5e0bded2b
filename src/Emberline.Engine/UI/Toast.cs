using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>Short messages at the bottom centre of the screen that fade in, stay a moment and fade out, one after another.</summary>
public static class Toast
{
    internal static readonly Queue<(string text, float seconds)> Pending = new();
    private static ToastView? s_view;

    /// <summary>Seconds a toast takes to fade in and to fade out.</summary>
    public const float FadeIn = 0.25f, FadeOut = 0.5f;

    /// <summary>Queues a message shown for <paramref name="seconds"/> (after its fade-in, before its fade-out).</summary>
    public static void Show(string text, float seconds = 2.5f)
    {
        if (string.IsNullOrEmpty(text)) return;
        Pending.Enqueue((text, MathF.Max(0.1f, seconds)));
        if (s_view is null || s_view.IsDestroyed) s_view = ToastView.Create();
    }

    /// <summary>The message on screen now, or null.</summary>
    public static string? Current => s_view is { IsDestroyed: false } v ? v.CurrentText : null;

    public static bool IsShowing => Current is not null;

    internal static void Reset()
    {
        Pending.Clear();
        s_view = null;
    }
}
