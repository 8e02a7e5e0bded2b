/*
 * Turns axes and controller inputs into driving values, menu steps and single button presses.
 * Driving reads take the software or platform axis first and fall back to the controller when that
 * axis is about zero. Menu and button reads compare the current state with a stored Last field, so
 * they depend on being called regularly, and the first caller after a change uses it up.
 * Controller values come through GetControllerInputValue, which caches them until Update clears
 * the cache.
 */
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;

namespace Emberline.Game.Input;

public sealed partial class InputManager
{
    /// <summary>The d-pad's horizontal part: both held reads as the left value, one alone as ±1.</summary>
    private static float DpadSum(float negative, float positive)
    {
        // Equal reads return that value, so 0 and 0 give 0, while 1 and 1 give 1. Otherwise a
        // positive first read wins: 1 and 0 give -1, 0 and 0.4 give 0.4. Reads below zero count as
        // not pressed unless both are equal.
        if (negative == positive) return negative;
        if (negative > 0f) return -negative;
        if (positive > 0f) return positive;
        return 0f;
    }

    public float GetHorizontalTurn(MovementType Type)
    {
        float c = 0f, t;
        if (Type == MovementType.Rotation)
        {
            t = GetAxis("Horizontal_Extra");
        }
        else
        {
            c = GetControllerInputValue("left_analog_horizontal")
                + DpadSum(GetControllerInputValue("dpad_left"), GetControllerInputValue("dpad_right"));
            t = Type == MovementType.Movement
                ? GetAxis("Horizontal_TouchInput")
                : MathX.Clamp(GetAxis("Horizontal_TouchInput") + GetAxis("Horizontal_Extra"), -1f, 1f);
        }
        // Controller input counts just when the axis value is about zero. For Rotation c is still
        // 0, so that type ignores the controller.
        return MathX.Approximately(t, 0f) ? c : t;
    }

    public float GetAcceleration(MovementType Type)
    {
        float f = 0f, b = 0f, t;
        if (Type == MovementType.Rotation)
        {
            t = GetAxis("Vertical_Extra");
        }
        else
        {
            // The strongest of trigger, button and d-pad counts, and the clamp drops negative axis
            // values. Forward 0.8 with back 0.3 returns 0.5 below; both at full cancel to 0.
            f = MathX.Clamp(MathF.Max(GetControllerInputValue("right_trigger"), MathF.Max(GetControllerInputValue("btn_bottom"), GetControllerInputValue("dpad_up"))), 0f, 1f);
            b = MathX.Clamp(MathF.Max(GetControllerInputValue("left_trigger"), MathF.Max(GetControllerInputValue("btn_left"), GetControllerInputValue("dpad_down"))), 0f, 1f);
            t = Type == MovementType.Movement
                ? GetAxis("Vertical_TouchInput")
                : MathX.Clamp(GetAxis("Vertical_TouchInput") + GetAxis("Vertical_Extra"), -1f, 1f);
        }
        return MathX.Approximately(t, 0f) ? f - b : t;
    }

    public float GetWheelie()
    {
        float t = GetAxis("Lean_TouchInput");
        return MathX.Approximately(t, 0f) ? GetControllerInputValue("left_analog_vertical") : t;
    }

    public float GetHandbrake() => GetControllerInputValue("left_bumper");

    public float GetNitro() => GetControllerInputValue("right_bumper");

    /// <summary>−1 previous, +1 next, 0 no change since the last call (stick or d-pad).</summary>
    public float GetMenuNavigation()
    {
        float h = GetControllerInputValue("left_analog_horizontal");
        float v = GetControllerInputValue("left_analog_vertical");
        float p = DpadSum(GetControllerInputValue("dpad_left"), GetControllerInputValue("dpad_right"));
        p += DpadSum(GetControllerInputValue("dpad_up"), GetControllerInputValue("dpad_down"));
        float n = !MathX.Approximately(v, 0f) ? v + p : !MathX.Approximately(h, 0f) ? h + p : p;
        n = MathX.Clamp(n, -1f, 1f);
        // Reports changes, not held input: successive values 0, 1, 1, 0, 1 return 0, 1, 0, 0, 1.
        // The comparison is exact, so a stick moving from 0.4 to 0.7 also returns 0.7.
        if (n == LastMenuNavigation) return 0f;
        LastMenuNavigation = n;
        return n;
    }

    /// <summary>The controller's start or bottom button, or Enter (main or keypad, seen as code 10), with or without a controller.</summary>
    public bool GetMenuConfirm()
    {
        bool pressed = GetControllerInputValue("btn_start") > 0f || GetControllerInputValue("btn_bottom") > 0f || InputSystem.GetKey((KeyCode)10);
        return Edge(pressed, ref LastMenuConfirm);
    }

    /// <summary>The controller's select, or Escape, which stays the back key while a controller is connected.</summary>
    public bool GetBackscreenKey() => Edge(GetControllerInputValue("btn_select") > 0f || InputSystem.GetKey(KeyCode.Escape), ref LastBackscreenKey);
    public bool GetTopButton() => Edge(GetControllerInputValue("btn_top") > 0f, ref LastTopButton);
    public bool GetRightButton() => Edge(GetControllerInputValue("btn_right") > 0f, ref LastRightButton);
    public bool GetBottomButton() => Edge(GetControllerInputValue("btn_bottom") > 0f, ref LastBottomButton);
    public bool GetLeftButton() => Edge(GetControllerInputValue("btn_left") > 0f, ref LastLeftButton);
    public bool GetLeftBumperButton() => Edge(GetControllerInputValue("left_bumper") > 0f, ref LastLeftBumperButton);
    public bool GetRightBumperButton() => Edge(GetControllerInputValue("right_bumper") > 0f, ref LastRightBumperButton);

    /// <summary>
    /// True on the first call that finds the input pressed, then false until a call has seen it
    /// released. Each getter passes its own field, so GetMenuConfirm and GetBottomButton can both
    /// report the same press.
    /// </summary>
    private static bool Edge(bool pressed, ref bool last)
    {
        bool result = pressed && !last;
        if (pressed != last) last = pressed;
        return result;
    }

    /// <summary>Whether a controller input other than the triggers, start and select is off rest.</summary>
    public bool IsControllerInUse()
    {
        if (TvBuild) return true;
        foreach (ButtonMapping m in ButtonMap)
        {
            // Pressing just a trigger, start or select therefore does not take the game over from
            // touch.
            if (m.RefName.Contains("trigger", StringComparison.Ordinal) || m.RefName == "btn_select" || m.RefName == "btn_start") continue;
            if (!MathX.Approximately(GetControllerInputValue(m.RefName), 0f)) return true;
        }
        return false;
    }
}
