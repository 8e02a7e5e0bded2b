/*
 * Lays out a card of labels, a button, bars and sprites over the demo scene, then keeps some of
 * them moving. AddUiDemo runs once from DemoScene.Build: it creates the root, panel and card, pins
 * the pieces to the card, and hooks click and drag events to toasts. It then hands the bar, arrow,
 * knob and axes label to a UiDemoMotion component, whose Update drives them from the clock and the
 * input axes. Those four references are the only state the two halves share.
 */
using System.Globalization;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.UI;

namespace Emberline.Demo;

public static partial class DemoScene
{
    /// <summary>A panel of UI toolkit pieces over the 3D scene: markup labels, a counting button, bars, sprites and a toast.</summary>
    private static void AddUiDemo()
    {
        UIRoot root = UIRoot.GetOrCreateMain();
        Panel panel = UIBuilder.Panel("UI Demo", root.Transform);

        // Everything below is pinned to this card, so moving its own pin moves the whole demo.
        // From the top left, y offsets go down as negative numbers; from the bottom left, they go
        // up as positive ones. Pieces on the card get depth 1, and parts lying on those pieces get
        // depth 2.
        Sprite card = UIBuilder.RoundedBox("Card", panel.Transform, 470f, 600f, new Color(0.06f, 0.07f, 0.1f, 0.78f));
        card.Pin(Pivot.TopLeft, 24f, -24f);
        Transform c = card.Transform;

        Label title = UIBuilder.Label("Title", c, "[FFAA11]Emberline[-] [b]UI toolkit[/b]", 34);
        title.Effect = TextEffect.Shadow;
        title.Pin(Pivot.TopLeft, 24f, -20f, c).WithDepth(1);

        // The sample holds awkward markup: colour and bold tags that cross, a closing [/B] in
        // upper case, and a doubled backslash that reaches the label as a backslash and an n, not
        // a line break. Tidying the string would drop those cases from the demo.
        Label markup = UIBuilder.Label("Markup", c,
            "[b]Speed:[/b] 42 mph   [33FF33][b]DRIVE 12.50MILES[-][/b]\n" +
            "Accept [[c]LB[/c]]  Decline [[c]ESC[/c]]  [i]unknown[/i]\n" +
            "[FFFF00][b]AGREE & CONTINUE[-]\\n[sup]PERSONALISED[/B][/sup]",
            20, width: 420f);
        markup.Alignment = TextAlignment.Left;
        markup.Pin(Pivot.TopLeft, 24f, -72f, c).WithDepth(1);

        Label counter = UIBuilder.Label("Clicks", c, "No clicks yet", 22, new Color(0.85f, 0.9f, 1f));
        counter.Pin(Pivot.TopLeft, 260f, -238f, c).WithDepth(1);
        Button button = UIBuilder.Button("Click Button", c, "Click me", 210f, 60f);
        button.Target!.Pin(Pivot.TopLeft, 24f, -222f, c).WithDepth(1);
        button.Clicked += b =>
        {
            counter.Text = "[FFEE00]" + b.ClickCount.ToString(CultureInfo.InvariantCulture) + "[-] click" + (b.ClickCount == 1 ? "" : "s");
            Toast.Show("Clicks: " + b.ClickCount.ToString(CultureInfo.InvariantCulture));
        };
        ColorTween flash = button.GameObject.AddComponent<ColorTween>(t =>
        {
            t.From = new Color(0.85f, 0.2f, 0.12f);
            t.To = new Color(1f, 0.55f, 0.2f);
            t.Duration = 0.8f;
            t.Style = TweenStyle.PingPong;
        });
        flash.PlayForward();

        Label barLabel = UIBuilder.Label("Bar Label", c, "Speed", 20);
        barLabel.Pin(Pivot.TopLeft, 24f, -306f, c).WithDepth(1);
        ProgressBar bar = UIBuilder.ProgressBar("Speed Bar", c, 300f, 22f, 0.3f);
        bar.Background!.Pin(Pivot.TopLeft, 140f, -306f, c).WithDepth(1);
        bar.Foreground!.Depth = 2;

        Label sliderLabel = UIBuilder.Label("Slider Label", c, "Sensitivity", 20);
        sliderLabel.Pin(Pivot.TopLeft, 24f, -348f, c).WithDepth(1);
        ScrollBar slider = UIBuilder.ScrollBar("Sensitivity Bar", c, 300f, 26f, 0.5f, 0.12f);
        slider.Background!.Pin(Pivot.TopLeft, 140f, -346f, c).WithDepth(1);
        slider.Foreground!.Depth = 2;
        // Maps the slider value onto a sensitivity starting at 10, so the initial 0.5 reads as 10
        // + 20 * 0.5 = 20.0.
        slider.DragFinished += s => Toast.Show("Sensitivity " + (10f + 20f * s.Value).ToString("0.0", CultureInfo.InvariantCulture));

        string[] icons = { "fire_1f525", "filledstar", "emptystar", "RaiseLoader", "LowerLoader", "button_round" };
        // A 72 step leaves 12 between sprites 60 wide. The sixth starts at 24 + 5 * 72 = 384 and
        // ends at 444, inside the 470 wide card; a seventh would not fit.
        for (int i = 0; i < icons.Length; i++)
            UIBuilder.Sprite(icons[i], c, icons[i], 60f, 60f).Pin(Pivot.TopLeft, 24f + i * 72f, -400f, c).WithDepth(1);

        Sprite joyBase = UIBuilder.Sprite("Joystick Base", c, "joystick_base", 110f, 110f).WithDepth(1);
        joyBase.Pin(Pivot.BottomLeft, 24f, 12f, c);
        // The knob is a child of the base and has no pin, because UiDemoMotion writes its local
        // position every frame.
        Sprite knob = UIBuilder.Sprite("Knob", joyBase.Transform, "joystick_knob", 52f, 52f).WithDepth(2);
        Sprite arrow = UIBuilder.Sprite("Arrow", c, "arrow", 80f, 80f).WithDepth(1);
        arrow.Pin(Pivot.BottomLeft, 190f, 24f, c);
        arrow.AnchorUpdate = AnchorUpdate.OnEnable;

        Label axes = UIBuilder.Label("Axes", c, "", 16, new Color(0.8f, 0.85f, 0.95f));
        axes.Pin(Pivot.BottomLeft, 285f, 40f, c).WithDepth(1);

        panel.GameObject.AddComponent<UiDemoMotion>(m =>
        {
            m.Axes = axes;
            m.Bar = bar;
            m.Arrow = arrow;
            m.Knob = knob;
        });
        Toast.Show("Welcome to the Emberline UI demo", 4f);
    }

    /// <summary>Keeps the demo moving: the bar fills and empties, the arrow turns, the knob circles.</summary>
    private sealed class UiDemoMotion : Component
    {
        public ProgressBar? Bar;
        public Widget? Arrow;
        public Widget? Knob;
        public Label? Axes;
        /// <summary>
        /// Starting values that no normal axis reading rounds to, so the first Update fills in the
        /// label, which is created empty.
        /// </summary>
        private int _lastH = int.MinValue, _lastV = int.MinValue;

        protected override void Update()
        {
            // Poses are worked out from the absolute time, not added up per frame, so a long frame
            // causes no drift.
            float t = Clock.UnscaledTime;
            // The sine keeps the bar between 0.05 and 0.95, never quite empty or full.
            Bar?.Set(0.5f + 0.45f * MathF.Sin(t * 0.9f), notify: false);
            if (Arrow is not null) Arrow.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, t * 40f);
            if (Knob is not null) Knob.Transform.LocalPosition = new System.Numerics.Vector3(22f * MathF.Cos(t * 1.3f), 22f * MathF.Sin(t * 1.3f), 0f);

            // The text changes only when the driving axes move by a tenth.
            int h = (int)MathF.Round(Engine.Input.InputSystem.GetAxis("Horizontal_Extra") * 10f);
            int v = (int)MathF.Round(Engine.Input.InputSystem.GetAxis("Vertical_Extra") * 10f);
            // Comparing whole tenths avoids rebuilding the string every frame: 0.32 and 0.34 both
            // give 3, while -0.26 gives -3 and shows as -0.3.
            if (Axes is null || (h == _lastH && v == _lastV)) return;
            _lastH = h;
            _lastV = v;
            Axes.Text = "Steer [FFEE00]" + (h / 10f).ToString("0.0", CultureInfo.InvariantCulture) + "[-]  Throttle [FFEE00]" + (v / 10f).ToString("0.0", CultureInfo.InvariantCulture) + "[-]\n[sup]WASD or arrow keys[/sup]";
        }
    }
}
