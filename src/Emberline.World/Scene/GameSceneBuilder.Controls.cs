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
        ctx.Tilt = new GameObject("Accelerometer Manager", ctx.ManagersRoot?.Transform).AddComponent<AccelerometerManager>();
        if (ctx.UiRoot is null) return;
        Transform screen = ctx.UiRoot.Transform;

        if (ctx.ButtonControlsContainer is { } sticks)
        {
            Sprite pad = UIBuilder.Sprite("Joystick", sticks.Transform, "joystick_base", 200f, 200f, new Color(1f, 1f, 1f, 0.55f))
                .Pin(Pivot.BottomLeft, 24f, 150f, screen);
            pad.RaycastTarget = true;
            Sprite knob = UIBuilder.Sprite("Knob", pad.Transform, "joystick_knob", 96f, 96f, new Color(1f, 0.55f, 0.2f, 0.9f));
            ctx.Joystick = pad.GameObject.AddComponent<TouchJoystick>(j =>
            {
                j.JoystickObject = knob.GameObject;
                j.MoveDistance = 60f;
            });
            Pedals(sticks.Transform, screen, withHandbrake: true);
        }
        if (ctx.TiltControlsContainer is { } tilt) Pedals(tilt.Transform, screen, withHandbrake: true);

        if (ctx.SensitivityBar is { } bar)
        {
            SensitivityBarHandler handler = bar.GameObject.AddComponent<SensitivityBarHandler>(h => h.SelfProgressBar = bar);
            GameObject? advanced = ctx.ScreenRoot(ScreenType.ControlSelectAdvanced);
            if (advanced?.GetComponent<ScreenOptionHighlightHandler>() is { } highlight)
                highlight.AdjustSensitivity = turn => handler.UpdateProgressBar(turn);
        }

        GateTilt(ctx.ScreenRoot(ScreenType.ControlSelect));
        GateTilt(ctx.ScreenRoot(ScreenType.ControlSelectAdvanced));
    }

    private static void Pedals(Transform parent, Transform screen, bool withHandbrake)
    {
        // Left of the driving buttons' column, above the speedometer.
        Pedal(parent, screen, "Accelerator", "GO", VehicleAccelButtonHandler.Type.Accelerator, -190f, 168f, 96f, 150f);
        Pedal(parent, screen, "Brake", "BRAKE", VehicleAccelButtonHandler.Type.Break, -300f, 168f, 96f, 100f);
        if (withHandbrake) Pedal(parent, screen, "Handbrake", "HAND", VehicleAccelButtonHandler.Type.handbrake, -300f, 280f, 96f, 56f);
    }

    private static void Pedal(Transform parent, Transform screen, string name, string caption, VehicleAccelButtonHandler.Type type,
        float x, float y, float w, float h)
    {
        Sprite s = UIBuilder.RoundedBox(name, parent, w, h, PedalColor).Pin(Pivot.BottomRight, x, y, screen);
        s.RaycastTarget = true;
        Label l = UIBuilder.Label("Label", s.Transform, caption, 20, Look.Text);
        l.Bold = true;
        s.GameObject.AddComponent<VehicleAccelButtonHandler>(b => b.ButtonType = type);
    }

    private static void GateTilt(GameObject? screen)
    {
        if (screen is null) return;
        GameObject? tilt = null;
        Transform? joystick = null;
        foreach (ButtonHandler b in screen.GetComponentsInChildren<ButtonHandler>(includeInactive: true))
        {
            if (b.ButtonActionType == ButtonHandler.ButtonType.SelectTiltControls) tilt = b.GameObject;
            if (b.ButtonActionType == ButtonHandler.ButtonType.SelectJoystickControls) joystick = b.Transform;
        }
        if (tilt is null) return;
        screen.AddComponent<TiltChoiceGate>(g =>
        {
            g.TiltChoice = tilt;
            g.JoystickChoice = joystick;
            g.JoystickXWithTilt = joystick?.LocalPosition.X ?? 0f;
        });
    }
}
