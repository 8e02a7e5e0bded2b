/*
 * Builds the UI that lies over the game: a message popup with answer buttons, a short in-game
 * message, the siren box on the HUD and a full-screen click lock. BuildPopups settles which parent
 * transforms to use, then runs one builder for each of these. Each builder makes its widgets
 * first, then a manager component on a separate object that receives references to them, and
 * stores that manager in the context. The popup and the click lock start inactive, while the
 * in-game message starts active at zero alpha. Clicks reach the game through the ButtonHandler
 * that ActionButton puts on each button.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Services;
using Emberline.World.Tuning;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    // Panel depths: the in-game message over the HUD, popups over every screen, the click lock over popups.
    private const int MessageDepth = 500;
    private const int PopupDepth = 800;
    private const int ClickLockDepth = 850;

    private static readonly Color PanelBack = new(0.07f, 0.07f, 0.09f, 0.92f);
    /// <summary>
    /// The same shade as PanelBack but with full alpha, so the dimmed game does not show through
    /// behind the popup's text.
    /// </summary>
    private static readonly Color WindowBack = new(0.07f, 0.07f, 0.09f, 1f);
    private static readonly Color Accent = new(1f, 0.55f, 0.12f);
    private static readonly Color AccentText = new(1f, 0.7f, 0.32f);
    private static readonly Color BodyText = new(0.88f, 0.88f, 0.9f);
    private static readonly Color Muted = new(0.6f, 0.6f, 0.64f);
    private static readonly Color SecondaryButton = new(0.27f, 0.27f, 0.31f);

    private static void BuildPopups(GameSceneContext ctx)
    {
        DesktopDevicePlugin.Install();
        // Without a UI root in the context, the popups hang under the main root, which is created
        // if need be.
        Transform ui = (ctx.UiRoot ?? UIRoot.GetOrCreateMain().GameObject).Transform;
        // Full-screen covers stretch over the root's screen, whatever group they hang under.
        Transform screen = (ui.GameObject.GetComponentInParent<UIRoot>() ?? UIRoot.GetOrCreateMain()).Transform;
        // The message and the HUD labels belong to the in-game screen and hide with it.
        Transform hud = ctx.ScreenRoot(Screen.Ingame)?.Transform ?? ui;
        // A fallback object made here is not written back to the context, so another builder that
        // finds no managers root makes its own.
        Transform managers = (ctx.ManagersRoot ?? new GameObject("Managers")).Transform;

        BuildMessagePopup(ctx, ui, screen, managers);
        BuildIngameMessage(ctx, hud, managers);
        BuildHudLabels(ctx, hud, screen, managers);
        BuildClickLock(ctx, ui, screen, managers);
    }

    private static void BuildMessagePopup(GameSceneContext ctx, Transform ui, Transform screen, Transform managers)
    {
        // The panel sits on the container, so switching this one object shows or hides the dimmer,
        // window and buttons together.
        GameObject container = UIBuilder.Group("Message Popup", ui);
        Panel panel = container.AddComponent<Panel>();
        panel.Depth = PopupDepth;

        // Dims the game and takes every click that misses the window.
        Sprite dimmer = UIBuilder.Box("Dimmer", container.Transform, 10f, 10f, new Color(0f, 0f, 0f, 0.55f));
        // Stretching replaces the 10 by 10 size given above, which is only a starting value.
        dimmer.Stretch(screen);
        dimmer.RaycastTarget = true;

        Sprite window = UIBuilder.RoundedBox("Window", container.Transform, 760f, 440f, WindowBack).WithDepth(1);
        window.RaycastTarget = true;
        // The title starts 14 below the window's top and is 56 high, so it ends at 70 and this
        // line follows at 74.
        UIBuilder.Box("Accent", window.Transform, 680f, 4f, Accent).WithDepth(2).Pin(Pivot.Top, 0f, -74f, window.Transform);

        Label title = UIBuilder.Label("Title", window.Transform, "", 34, AccentText, 700f, 56f).WithDepth(3);
        title.Bold = true;
        title.Pin(Pivot.Top, 0f, -14f, window.Transform);
        Label body = UIBuilder.Label("Body", window.Transform, "", 24, BodyText, 680f, 230f).WithDepth(3);
        body.SpacingY = 4f;
        body.At(0f, 8f);

        // Yes and No are 330 wide and centred at -175 and 175, so they cover -340 to -10 and 10 to
        // 340: a gap of 20 between them and 40 to each side of the 760 wide window.
        GameObject yes = PopupButton("Yes", window.Transform, "Yes", -175f, Accent, ButtonHandler.ButtonType.PopupMessageYesButton, out Label yesLabel);
        GameObject no = PopupButton("No", window.Transform, "No", 175f, SecondaryButton, ButtonHandler.ButtonType.PopupMessageNoButton, out Label noLabel);
        // Ok runs the same action as Yes, so a one-button message is answered like a yes. It
        // covers -165 to 165 and would overlap both Yes and No, so it has to be shown in their
        // place.
        GameObject ok = PopupButton("Ok", window.Transform, "Ok", 0f, Accent, ButtonHandler.ButtonType.PopupMessageYesButton, out Label okLabel);
        // Above the answers, for questions whose answers both leave (the quit question).
        GameObject cancel = ActionButton("Cancel", window.Transform, "Cancel", 240f, 54f, SecondaryButton,
            ButtonHandler.ButtonType.PopupMessageCancelButton, out Label cancelLabel);
        // The answer row ends at 28 + 64 = 92 above the window's bottom edge, so 108 leaves a gap
        // of 16 below Cancel.
        cancel.GetComponent<Widget>()!.Pin(Pivot.Bottom, 0f, 108f, window.Transform);
        cancel.SetActive(false);

        ctx.PopupRoot = container;
        // The manager lives outside the container, so it stays active while the popup is hidden
        // and can show it again.
        ctx.Popup = new GameObject("Message Popup Manager", managers).AddComponent<MessagePopupManager>(m =>
        {
            m.Container = container;
            m.TitleLabel = title;
            m.BodyLabel = body;
            m.YesContainer = yes;
            m.NoContainer = no;
            m.OkContainer = ok;
            m.YesLabel = yesLabel;
            m.NoLabel = noLabel;
            m.OkLabel = okLabel;
            m.CancelContainer = cancel;
            m.CancelLabel = cancelLabel;
        });
        container.SetActive(false);
    }

    /// <summary>
    /// Places an answer in the popup's bottom row. Size and height above the edge are fixed here,
    /// so callers choose only the horizontal offset, the colour and the action.
    /// </summary>
    private static GameObject PopupButton(string name, Transform window, string caption, float x, Color color,
        ButtonHandler.ButtonType action, out Label label)
    {
        GameObject b = ActionButton(name, window, caption, 330f, 64f, color, action, out label);
        b.GetComponent<Widget>()!.Pin(Pivot.Bottom, x, 28f, window);
        return b;
    }

    /// <summary>A button over the window's widgets that runs <paramref name="action"/> on a click.</summary>
    private static GameObject ActionButton(string name, Transform parent, string caption, float width, float height, Color color,
        ButtonHandler.ButtonType action, out Label label)
    {
        Button b = UIBuilder.Button(name, parent, caption, width, height, color: color, fontSize: 26);
        b.HoverBrightness = Look.HoverBrightness;
        // Depth 3 puts the button over the window (1) and its accent line (2), and the caption at
        // 4 stays readable on top of the button.
        b.GetComponent<Widget>()!.Depth = 3;
        // Relies on UIBuilder.Button making a child label; it is handed out so that a manager can
        // change the caption later.
        label = b.GameObject.GetComponentInChildren<Label>()!;
        label.Bold = true;
        label.Depth = 4;
        b.GameObject.AddComponent<ButtonHandler>(h =>
        {
            h.ButtonActionType = action;
            h.ButtonEventType = ButtonHandler.EventType.OnClick;
        });
        return b.GameObject;
    }

    private static void BuildIngameMessage(GameSceneContext ctx, Transform hud, Transform managers)
    {
        // Zero alpha hides the message while the object stays active. The manager gets the panel
        // itself, not a plain container object.
        Panel panel = UIBuilder.Panel("Ingame Message", hud, MessageDepth, alpha: 0f);
        Label label = UIBuilder.Label("Text", panel.Transform, "", 28, Color.White).WithDepth(2);
        label.Effect = TextEffect.Shadow;
        label.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        // Between the minimap and the truck choice; a long message wraps to more lines.
        label.MaxWidth = 500f;
        label.Pin(Pivot.Top, 0f, -118f);
        Sprite back = UIBuilder.RoundedBox("Background", panel.Transform, 10f, 10f, PanelBack);
        // The background is anchored to the label, so it follows the text as a message grows or
        // wraps. The label must therefore exist first.
        back.SetAnchor(label.Transform, -30f, -14f, -30f, -14f);
        Sprite line = UIBuilder.Box("Accent", panel.Transform, 10f, 4f, Accent).WithDepth(1);
        // The line runs from 14 inside the background's left edge to 14 inside its right edge: 532
        // long under a background 560 wide. No top anchor is set, so its height stays the 4 given
        // to Box.
        line.LeftAnchor.Set(back.Transform, 0f, 14f);
        line.RightAnchor.Set(back.Transform, 1f, -14f);
        line.BottomAnchor.Set(back.Transform, 0f, 0f);
        line.UpdateAnchors();

        ctx.MessagePanel = panel;
        ctx.Messages = new GameObject("Ingame Message Manager", managers).AddComponent<IngameMessageManager>(m =>
        {
            m.MessageContainer = panel;
            m.MessageLabel = label;
        });
    }

    /// <summary>
    /// The siren box at the bottom left, shown while driving. The speed is shown once, by the
    /// roster's speedometer, so the label manager has no speed label here.
    /// </summary>
    private static void BuildHudLabels(GameSceneContext ctx, Transform hud, Transform screen, Transform managers)
    {
        GameObject group = UIBuilder.Group("HUD Labels", hud);
        // Registers the whole group with the driving UI, so the box and its labels are switched as
        // one.
        ctx.VehicleModeUI.Add(group);
        Sprite box = UIBuilder.RoundedBox("Siren Box", group.Transform, 240f, 84f, PanelBack).Pin(Pivot.BottomLeft, 24f, 24f, screen);
        // The bar covers -105 to -99 in a box that starts at -120. Both labels are 190 wide and
        // centred at 14, so they start at -81, clear of the bar.
        UIBuilder.Box("Accent", box.Transform, 6f, 56f, Accent).WithDepth(1).At(-102f, 0f);
        Label caption = UIBuilder.Label("Siren Caption", box.Transform, "SIREN", 16, Muted, 190f, 24f).WithDepth(1).At(14f, 18f);
        caption.Alignment = TextAlignment.Left;
        Label siren = UIBuilder.Label("Siren Label", box.Transform, "None", 30, AccentText, 190f, 40f).WithDepth(1).At(14f, -10f);
        siren.Alignment = TextAlignment.Left;
        siren.Bold = true;

        ctx.Labels = new GameObject("Ingame Label Manager", managers).AddComponent<IngameLabelManager>(l => l.SirenLabel = siren);
    }

    /// <summary>
    /// Builds the cover that blocks input. Its depth lies above the popups, so it also covers an
    /// open message and its buttons.
    /// </summary>
    private static void BuildClickLock(GameSceneContext ctx, Transform ui, Transform screen, Transform managers)
    {
        GameObject container = UIBuilder.Group("Click Lock", ui);
        container.AddComponent<Panel>().Depth = ClickLockDepth;
        Sprite background = UIBuilder.Box("Background", container.Transform, 10f, 10f, new Color(0.03f, 0.03f, 0.04f, 0.8f));
        background.Stretch(screen);
        // As a raycast target over the full screen, the background catches clicks before they
        // reach anything beneath it.
        background.RaycastTarget = true;
        Label text = UIBuilder.Label("Text", container.Transform, "", 40, Color.White, 900f).WithDepth(2);
        text.Bold = true;
        text.At(0f, 20f);
        UIBuilder.Box("Accent", container.Transform, 120f, 5f, Accent).WithDepth(2).At(0f, -30f);

        // Skip has a group of its own, so it can be offered or withheld while the lock itself
        // stays up.
        GameObject skip = UIBuilder.Group("Skip", container.Transform);
        GameObject skipButton = ActionButton("Skip Button", skip.Transform, "Skip", 220f, 60f, SecondaryButton,
            ButtonHandler.ButtonType.SkipClickLock, out _);
        skipButton.GetComponent<Widget>()!.Pin(Pivot.Bottom, 0f, 60f);
        skip.SetActive(false);

        ctx.ClickLockRoot = container;
        ctx.ClickLock = new GameObject("Click Lock Manager", managers).AddComponent<ClickLockManager>(c =>
        {
            c.Tuning = ManagerTunings.ClickLock();
            c.container = container;
            c.centerText = text;
            c.skipOverlay = skip;
            c.background = background;
        });
        // Hidden last, once the widgets are built and the manager holds its references.
        container.SetActive(false);
    }
}
