using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;

namespace Emberline.World.Scene;

// The look shared by the flow's screens: dark translucent cards, warm fire-orange accents.
public static partial class GameSceneBuilder
{
    internal static class Look
    {
        public static readonly Color Backdrop = new(0.02f, 0.02f, 0.03f, 0.66f);
        // Opaque: a card opened over another (quit over pause) must not show the one beneath through it.
        public static readonly Color Card = new(0.07f, 0.08f, 0.10f, 1f);
        public static readonly Color CardEdge = new(1f, 0.48f, 0.10f, 0.85f);
        public static readonly Color Accent = new(1f, 0.48f, 0.10f);
        public static readonly Color Primary = new(0.90f, 0.36f, 0.08f);
        public static readonly Color Secondary = new(0.20f, 0.22f, 0.26f, 0.96f);
        public static readonly Color Text = new(0.97f, 0.96f, 0.93f);
        public static readonly Color SubText = new(0.78f, 0.78f, 0.80f);
        public static readonly Color Hud = new(0.05f, 0.06f, 0.08f, 0.72f);

        /// <summary>The frame around the highlighted button: bright, so the choice reads on any card.</summary>
        public static readonly Color Focus = new(1f, 0.78f, 0.3f);
        public const float FocusWidth = 4f;

        /// <summary>A button under the mouse brightens by this factor.</summary>
        public const float HoverBrightness = 1.3f;

        public const int TitleSize = 50;
        public const int HeadingSize = 30;
        public const int ButtonSize = 27;
        public const int BodySize = 22;
    }

    /// <summary>A screen root under the UI root: its own panel, hidden until shown, optionally over a dimmed, click-absorbing backdrop.</summary>
    private static GameObject NewScreen(GameSceneContext ctx, ScreenManager.ScreenType type, string name, int depth, bool backdrop)
    {
        Panel panel = UIBuilder.Panel(name, ctx.UiRoot!.Transform, depth);
        GameObject root = panel.GameObject;
        if (backdrop)
        {
            Sprite dim = UIBuilder.Box("Backdrop", root.Transform, 1280f, 720f, Look.Backdrop);
            dim.Stretch(ctx.UiRoot.Transform);
            dim.RaycastTarget = true;
        }
        ctx.ScreenRoots[(int)type] = root;
        root.SetActive(false);
        return root;
    }

    /// <summary>A full-screen backdrop that warms toward the bottom edge, like the glow of a fire.</summary>
    private static void NewFireBackground(GameSceneContext ctx, Transform parent)
    {
        Sprite bg = UIBuilder.Box("Background", parent, 1280f, 720f, new Color(0.045f, 0.05f, 0.065f));
        bg.Stretch(ctx.UiRoot!.Transform);
        bg.RaycastTarget = true;
        const int bands = 12;
        for (int i = 0; i < bands; i++)
        {
            float f = 1f - i / (float)bands;
            Sprite band = UIBuilder.Box("Glow " + i, parent, 1280f, 30f, new Color(0.95f, 0.32f, 0.05f, 0.022f * f * f + 0.004f));
            band.Stretch(ctx.UiRoot.Transform, 0f, 0f, 0f, 0f);
            band.TopAnchor.Set(ctx.UiRoot.Transform, 0f, 30f * (i + 1));
            band.UpdateAnchors();
        }
    }

    /// <summary>A rounded dark card with an orange rule along its top edge.</summary>
    private static Sprite NewCard(Transform parent, float width, float height, float x = 0f, float y = 0f)
    {
        Sprite card = UIBuilder.RoundedBox("Card", parent, width, height, Look.Card).At(x, y);
        Sprite rule = UIBuilder.Box("Rule", card.Transform, width - 48f, 4f, Look.CardEdge);
        rule.At(0f, height * 0.5f - 10f);
        return card;
    }

    private static Label NewTitle(Transform parent, string text, float y, int size = Look.TitleSize)
    {
        Label title = UIBuilder.Label("Title", parent, text, size, Look.Text).At(0f, y);
        title.Bold = true;
        title.Effect = TextEffect.Shadow;
        title.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        title.EffectDistance = new System.Numerics.Vector2(2f, 2f);
        return title;
    }

    private static Label NewBody(Transform parent, string name, string text, float y, float width, float height = 0f, int size = Look.BodySize, Color? color = null)
    {
        Label body = UIBuilder.Label(name, parent, text, size, color ?? Look.SubText, width, height).At(0f, y);
        body.SpacingY = 4f;
        return body;
    }

    /// <summary>A rounded button carrying <paramref name="action"/>; its caption is the child "Label".</summary>
    private static ButtonHandler NewButton(Transform parent, string name, string caption, Action action, float x, float y,
        float width = 400f, float height = 62f, bool primary = false, int fontSize = Look.ButtonSize)
    {
        Button button = UIBuilder.Button(name, parent, caption, width, height, null, primary ? Look.Primary : Look.Secondary, fontSize);
        button.HoverBrightness = Look.HoverBrightness;
        button.GetComponent<Widget>()!.At(x, y);
        Label label = CaptionOf(button.GameObject)!;
        label.Bold = true;
        label.Color = Look.Text;
        return button.GameObject.AddComponent<ButtonHandler>(h => h.ButtonActionType = action);
    }

    private static Label? CaptionOf(GameObject button) => button.Transform.Find("Label")?.GameObject.GetComponent<Label>();

    /// <summary>Controller navigation over the given buttons of a screen, in the given order.</summary>
    private static ScreenOptionHighlightHandler AddHighlight(GameObject screen, ScreenManager.ScreenType type, params ButtonHandler[] buttons)
    {
        var rows = new List<ScreenButtons>(buttons.Length);
        foreach (ButtonHandler b in buttons)
            rows.Add(new ScreenButtons { ButtonSprite = b.GetComponent<Sprite>(), ButtonEvent = b, FocusFrame = NewFocusFrame(b.GetComponent<Widget>()) });
        return screen.AddComponent<ScreenOptionHighlightHandler>(h =>
        {
            h.ScreenType = type;
            h.StartingSelection = 0;
            h.Buttons = rows;
        });
    }

    /// <summary>A hidden frame just outside <paramref name="button"/>'s edges, shown while it is highlighted.</summary>
    internal static GameObject? NewFocusFrame(Widget? button, int depth = 6)
    {
        if (button is null) return null;
        GameObject frame = UIBuilder.Group("Focus Frame", button.Transform);
        float w = button.Width, h = button.Height, t = Look.FocusWidth, gap = 3f;
        float ox = w * 0.5f + gap + t * 0.5f, oy = h * 0.5f + gap + t * 0.5f;
        UIBuilder.Box("Top", frame.Transform, w + 2f * (gap + t), t, Look.Focus).WithDepth(depth).At(0f, oy);
        UIBuilder.Box("Bottom", frame.Transform, w + 2f * (gap + t), t, Look.Focus).WithDepth(depth).At(0f, -oy);
        UIBuilder.Box("Left", frame.Transform, t, h + 2f * gap, Look.Focus).WithDepth(depth).At(-ox, 0f);
        UIBuilder.Box("Right", frame.Transform, t, h + 2f * gap, Look.Focus).WithDepth(depth).At(ox, 0f);
        frame.SetActive(false);
        return frame;
    }
}
