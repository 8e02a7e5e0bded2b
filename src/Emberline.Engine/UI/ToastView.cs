/*
 * Shows the messages queued in Toast.Pending one at a time. A null CurrentText means idle: Update
 * then takes the next message, or keeps the panel invisible if there is none. While a message is
 * up, _t counts its age through fade-in, hold and fade-out, and clearing CurrentText at the end
 * lets a later Update take the next.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Engine.UI;

/// <summary>The toast on screen: a rounded box with a label, faded by its panel, in real time.</summary>
internal sealed class ToastView : Component
{
    private Panel _panel = null!;
    private Label _label = null!;
    private float _t;
    private float _hold;

    public string? CurrentText { get; private set; }

    public static ToastView Create()
    {
        Panel panel = UIBuilder.Panel("Toast", null, depth: 900, alpha: 0f);
        Label label = UIBuilder.Label("Text", panel.Transform, "", 22, Color.White);
        label.Depth = 1;
        label.Pin(Pivot.Bottom, 0f, 90f);
        Sprite bg = UIBuilder.RoundedBox("Background", panel.Transform, 10f, 10f, new Color(0.08f, 0.08f, 0.1f, 0.85f));
        bg.SetAnchor(label.Transform, -22f, -12f, -22f, -12f);
        ToastView v = panel.GameObject.AddComponent<ToastView>();
        v._panel = panel;
        v._label = label;
        return v;
    }

    protected override void Update()
    {
        if (CurrentText is null)
        {
            if (!Toast.Pending.TryDequeue(out (string text, float seconds) next))
            {
                _panel.Alpha = 0f;
                return;
            }
            CurrentText = next.text;
            // The label is reused, so a long message before this one may have left it wrapping;
            // measure unwrapped first, then wrap only above 900 units.
            _label.Overflow = TextOverflow.ResizeFreely;
            _label.Text = next.text;
            if (_label.PrintedSize.X > 900f)
            {
                _label.Overflow = TextOverflow.ResizeHeight;
                _label.SetDimensions(900f, _label.Height);
            }
            _hold = next.seconds;
            _t = 0f;
        }
        _t += Clock.UnscaledDeltaTime;
        // With a hold of 2.5 s, alpha is full from 0.25 to 2.75 s, 0.5 at 3 s and 0 at 3.25 s.
        float a = _t < Toast.FadeIn ? _t / Toast.FadeIn
            : _t < Toast.FadeIn + _hold ? 1f
            : 1f - (_t - Toast.FadeIn - _hold) / Toast.FadeOut;
        _panel.Alpha = Math.Clamp(a, 0f, 1f);
        if (_t >= Toast.FadeIn + _hold + Toast.FadeOut) CurrentText = null;
    }
}
