namespace Emberline.Engine.UI;

/// <summary>
/// The on-screen text keyboard: an entry box with a placeholder and Done and Cancel buttons over
/// the game. Typed characters come from the input system (Enter finishes, Escape cancels). Poll
/// <see cref="Done"/> or <see cref="Status"/> to learn when the player has finished.
/// </summary>
public sealed class TextKeyboard
{
    private static TextKeyboard? s_current;
    private TextKeyboardView? _view;

    private TextKeyboard(string text, string placeholder, int maxLength)
    {
        Text = text;
        Placeholder = placeholder;
        MaxLength = maxLength;
    }

    /// <summary>The keyboard open now, if any.</summary>
    public static TextKeyboard? Current => s_current is { Status: TextKeyboardStatus.Visible } k ? k : null;

    /// <summary>Opens the keyboard (closing one already open, as cancelled).</summary>
    public static TextKeyboard Open(string text = "", string placeholder = "", int maxLength = 64)
    {
        s_current?.Finish(TextKeyboardStatus.Canceled);
        var k = new TextKeyboard(text ?? "", placeholder ?? "", Math.Max(1, maxLength));
        s_current = k;
        k._view = TextKeyboardView.Create(k);
        return k;
    }

    public string Text { get; set; }

    public string Placeholder { get; }

    public int MaxLength { get; }

    public TextKeyboardStatus Status { get; private set; } = TextKeyboardStatus.Visible;

    /// <summary>The player finished with Done (or Enter).</summary>
    public bool Done => Status == TextKeyboardStatus.Done;

    public bool WasCanceled => Status == TextKeyboardStatus.Canceled;

    public bool Active => Status == TextKeyboardStatus.Visible;

    /// <summary>Closes the keyboard as cancelled.</summary>
    public void Close() => Finish(TextKeyboardStatus.Canceled);

    internal void Finish(TextKeyboardStatus status)
    {
        if (Status != TextKeyboardStatus.Visible) return;
        Status = status;
        if (_view is { IsDestroyed: false }) Scene.EngineObject.Destroy(_view.GameObject);
        _view = null;
    }

    internal static void Reset() => s_current = null;
}
