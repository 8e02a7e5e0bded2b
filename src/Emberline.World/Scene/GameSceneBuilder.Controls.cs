/*
 * Builds the touch controls and connects them to the controls screen. BuildTouchControls makes the
 * tilt reader, then fills the button and tilt containers, whichever exist, and collects the groups
 * it made in one list. OnScreenSwitch hands that list to the OnScreenControls component together
 * with the caption of the button that toggles them. The containers, screens and sensitivity bar
 * must therefore already be on the context.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// The touch controls: the joystick and pedals, the pedals of the tilt layout, the tilt reader and the sensitivity bar.
public static partial class GameSceneBuilder
{
    private static readonly Color PedalColor = new(0.05f, 0.06f, 0.08f, 0.55f);

    private static void BuildTouchControls(GameSceneContext ctx)
    {
        // Made before the UI check, so the tilt reader exists even in a scene without a UI.
        ctx.Tilt = new GameObject("Accelerometer Manager", ctx.ManagersRoot?.Transform).AddComponent<AccelerometerManager>();
        if (ctx.UiRoot is null) return;
        Transform screen = ctx.UiRoot.Transform;

        var onScreen = new List<GameObject>();
        if (ctx.ButtonControlsContainer is { } container)
        {
            GameObject sticks = UIBuilder.Group("On-screen Stick", container.Transform);
            onScreen.Add(sticks);
            Sprite pad = UIBuilder.Sprite("Joystick", sticks.Transform, "joystick_base", 200f, 200f, new Color(1f, 1f, 1f, 0.55f))
                .Pin(Pivot.BottomLeft, 24f, 150f, screen);
            // Makes the pad the target of touches; the knob is only the part the joystick moves,
            // by the 60 units set below.
            pad.RaycastTarget = true;
            Sprite knob = UIBuilder.Sprite("Knob", pad.Transform, "joystick_knob", 96f, 96f, new Color(1f, 0.55f, 0.2f, 0.9f));
            ctx.Joystick = pad.GameObject.AddComponent<TouchJoystick>(j =>
            {
                j.JoystickObject = knob.GameObject;
                j.MoveDistance = 60f;
            });
            Pedals(sticks.Transform, screen, withHandbrake: true);
        }
        if (ctx.TiltControlsContainer is { } tilt)
        {
            GameObject pedals = UIBuilder.Group("On-screen Pedals", tilt.Transform);
            onScreen.Add(pedals);
            Pedals(pedals.Transform, screen, withHandbrake: true);
        }
        // Called after both groups have been collected, because the switch copies the list's
        // contents: a group added later would not be switched.
        OnScreenSwitch(ctx, onScreen);

        if (ctx.SensitivityBar is { } bar)
        {
            SensitivityBarHandler handler = bar.GameObject.AddComponent<SensitivityBarHandler>(h => h.SelfProgressBar = bar);
            GameObject? advanced = ctx.ScreenRoot(ScreenType.ControlSelectAdvanced);
            // Lets the screen's highlight handler adjust the bar by passing its turn value on to
            // the bar's handler.
            if (advanced?.GetComponent<ScreenOptionHighlightHandler>() is { } highlight)
                highlight.AdjustSensitivity = turn => handler.UpdateProgressBar(turn);
        }
    }

    /// <summary>The switch on the controls screen, beside Done.</summary>
    private static void OnScreenSwitch(GameSceneContext ctx, List<GameObject> controls)
    {
        // Finds Done by its action, UnPauseGame, and also searches inactive children since the
        // screen may be hidden now. If several buttons match, the last one wins.
        GameObject? advanced = ctx.ScreenRoot(ScreenType.ControlSelectAdvanced);
        ButtonHandler? done = null;
        if (advanced is not null)
            foreach (ButtonHandler b in advanced.GetComponentsInChildren<ButtonHandler>(includeInactive: true))
                if (b.ButtonActionType == ButtonHandler.ButtonType.UnPauseGame) done = b;
        Label? caption = null;
        if (done is not null && advanced is not null)
        {
            Transform card = done.Transform.Parent!;
            // Moves Done to the right to make room. The new button is 300 wide and centred at
            // -170, so it spans -320 to -20.
            done.GetComponent<Widget>()!.At(170f, -222f);
            ButtonHandler toggle = NewButton(card, "On-screen Stick", OnScreenControls.CaptionOff, ButtonHandler.ButtonType.ToggleOnScreenControls,
                -170f, -222f, 300f, fontSize: 20);
            caption = CaptionOf(toggle.GameObject);
            if (advanced.GetComponent<ScreenOptionHighlightHandler>() is { } highlight)
            {
                Sprite? sprite = toggle.GetComponent<Sprite>();
                // Adds the new button to the handler's list, so it is among the buttons that
                // handler can highlight. White stands in as the default colour if the button has
                // no sprite.
                highlight.Buttons.Add(new ScreenButtons
                {
                    ButtonSprite = sprite,
                    ButtonEvent = toggle,
                    DefaultColor = sprite?.Color ?? Color.White,
                    FocusFrame = NewFocusFrame(toggle.GetComponent<Widget>()),
                });
            }
        }
        // Added even when no Done button was found; the caption is then null, but the groups are
        // still handed over.
        ctx.ManagersRoot?.AddComponent<OnScreenControls>(o =>
        {
            o.Controls.AddRange(controls);
            o.Caption = caption;
        });
    }

    private static void Pedals(Transform parent, Transform screen, bool withHandbrake)
    {
        // Left of the driving buttons' column, above the speedometer.
        Pedal(parent, screen, "Accelerator", "GO", VehicleAccelButtonHandler.Type.Accelerator, -190f, 168f, 96f, 150f);
        // Sits 110 left of the accelerator; with pedals 96 wide that leaves a gap of 14. The
        // handbrake starts 112 higher, 12 above this pedal's height of 100.
        Pedal(parent, screen, "Brake", "BRAKE", VehicleAccelButtonHandler.Type.Break, -300f, 168f, 96f, 100f);
        if (withHandbrake) Pedal(parent, screen, "Handbrake", "HAND", VehicleAccelButtonHandler.Type.handbrake, -300f, 280f, 96f, 56f);
    }

    /// <summary>
    /// Makes one pedal, pinned to the lower right of the screen. The box must be a raycast target
    /// to receive the touches its handler acts on.
    /// </summary>
    private static void Pedal(Transform parent, Transform screen, string name, string caption, VehicleAccelButtonHandler.Type type,
        float x, float y, float w, float h)
    {
        Sprite s = UIBuilder.RoundedBox(name, parent, w, h, PedalColor).Pin(Pivot.BottomRight, x, y, screen);
        s.RaycastTarget = true;
        Label l = UIBuilder.Label("Label", s.Transform, caption, 20, Look.Text);
        l.Bold = true;
        s.GameObject.AddComponent<VehicleAccelButtonHandler>(b => b.ButtonType = type);
    }
}
