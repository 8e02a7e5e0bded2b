/*
 * Builds the keyboard's widgets under the main UI root and feeds typed characters into the
 * TextKeyboard that owns the text and status. Create wires both buttons to Finish; Update does the
 * same for Enter and Escape, and otherwise ends in Refresh, which redraws the entry. Finish
 * destroys the panel's object, and this component with it, so nothing here closes the overlay
 * itself.
 */
using Emberline.Engine.Input;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Engine.UI;

/// <summary>The keyboard's overlay: a shade that swallows input, the entry box and two buttons.</summary>
internal sealed class TextKeyboardView : Component
{
    private TextKeyboard _keyboard = null!;
    private Label _entry = null!;
    private string? _shownText;
    private bool _shownCaret;

    public static TextKeyboardView Create(TextKeyboard k)
    {
        UIRoot root = UIRoot.GetOrCreateMain();
        Panel panel = UIBuilder.Panel("Text Keyboard", root.Transform, depth: 1000);
        Sprite shade = UIBuilder.Box("Shade", panel.Transform, 10f, 10f, new Color(0f, 0f, 0f, 0.6f));
        shade.RaycastTarget = true;
        shade.SetAnchor(root.Transform);
        Sprite box = UIBuilder.RoundedBox("Box", panel.Transform, 760f, 240f, new Color(0.12f, 0.12f, 0.15f, 0.96f)).WithDepth(1);
        Sprite field = UIBuilder.RoundedBox("Entry", box.Transform, 700f, 70f, new Color(0.95f, 0.95f, 0.97f)).WithDepth(2).At(0f, 40f);
        Label entry = UIBuilder.Label("Text", field.Transform, "", 28, Color.Black, 660f, 60f);
        entry.Alignment = TextAlignment.Left;
        // Typed characters must show as they are, not be read as markup.
        entry.SupportMarkup = false;
        entry.Depth = 3;
        Button done = UIBuilder.Button("Done", box.Transform, "Done", 200f, 60f, null, new Color(0.2f, 0.6f, 0.25f));
        done.Target!.At(120f, -60f).WithDepth(2);
        Button cancel = UIBuilder.Button("Cancel", box.Transform, "Cancel", 200f, 60f, null, new Color(0.5f, 0.5f, 0.55f));
        cancel.Target!.At(-120f, -60f).WithDepth(2);
        done.Clicked += _ => k.Finish(TextKeyboardStatus.Done);
        cancel.Clicked += _ => k.Finish(TextKeyboardStatus.Canceled);
        TextKeyboardView v = panel.GameObject.AddComponent<TextKeyboardView>();
        v._keyboard = k;
        v._entry = entry;
        v.Refresh();
        return v;
    }

    protected override void Update()
    {
        // A button may have finished the keyboard already; its text must then stay as it was.
        if (!_keyboard.Active) return;
        ReadOnlySpan<char> typed = InputSystem.TypedText;
        if (typed.Length > 0)
        {
            string text = _keyboard.Text;
            foreach (char ch in typed)
            {
                // Enter stores the text before finishing, so a caller that sees Done reads all of
                // it; characters after Enter are dropped.
                if (ch == '\n')
                {
                    _keyboard.Text = text;
                    _keyboard.Finish(TextKeyboardStatus.Done);
                    return;
                }
                // The limit is checked per character, in order: with MaxLength 3 and "abc", typing
                // d, backspace, x drops the d and gives "abx". A longer starting text is not cut,
                // only kept from growing.
                if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
                else if (!char.IsControl(ch) && text.Length < _keyboard.MaxLength) text += ch;
            }
            _keyboard.Text = text;
        }
        if (InputSystem.GetKeyDown(KeyCode.Escape))
        {
            _keyboard.Finish(TextKeyboardStatus.Canceled);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        // The caret changes every half second: at 0.7 s the value is 1 (odd, hidden), at 1.2 s it
        // is 2 (even, shown).
        bool caret = ((int)(Clock.UnscaledTime * 2f) & 1) == 0;
        string text = _keyboard.Text;
        // Only a new text or a caret blink rebuilds the label.
        if (ReferenceEquals(text, _shownText) && caret == _shownCaret) return;
        _shownText = text;
        _shownCaret = caret;
        bool empty = text.Length == 0;
        _entry.Text = empty ? (caret ? "|" : " ") + _keyboard.Placeholder : caret ? text + "|" : text;
        _entry.Color = empty ? new Color(0.45f, 0.45f, 0.5f) : Color.Black;
    }
}
