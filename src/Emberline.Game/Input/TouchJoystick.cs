/*
 * Sums drag movement into a knob position, limits it to a circle and publishes it as two axis
 * fractions through InputManager. Drags, releases and resets go through SetPosition, which moves
 * the knob and writes both axes; Zero does this directly when the component is enabled or
 * disabled. CurPos carries the drag sum between events, so it must be cleared whenever the knob is
 * let go.
 */
using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Input;

/// <summary>
/// The on-screen joystick: a drag on its area moves the knob within <see cref="MoveDistance"/>
/// and writes the knob's offset, as a fraction, to the touch steering and throttle axes.
/// The mouse drags it as touch 0.
/// </summary>
public sealed class TouchJoystick : Component, IDragHandler, IDragEndHandler, IPressHandler
{
    public const string HorizontalAxis = "Horizontal_TouchInput";
    public const string VerticalAxis = "Vertical_TouchInput";

    public static TouchJoystick? Instance { get; private set; }

    public GameObject? JoystickObject;
    public Sprite? JoystickSprite;
    public Vector2 CurPos;
    public Vector2 PercentMovement;
    public float MoveDistance = 50f;
    public bool isEnabled = true;
    public bool isStalled;

    static TouchJoystick() => EngineRuntime.AddResetHook(() => Instance = null);

    protected override void Awake()
    {
        JoystickSprite = JoystickObject?.GetComponent<Sprite>();
        if (JoystickSprite is null) Log.Warning("The joystick on " + GameObject.Name + " has no knob sprite.");
    }

    protected override void OnEnable()
    {
        // A joystick enabled while another holds the slot leaves it alone, and only the holder
        // clears it on disable.
        Instance ??= this;
        Zero();
    }

    protected override void OnDisable()
    {
        if (Instance == this) Instance = null;
        Zero();
    }

    private void Zero()
    {
        CurPos = Vector2.Zero;
        PercentMovement = Vector2.Zero;
        if (JoystickSprite is { IsDestroyed: false } knob) knob.Transform.LocalPosition = Vector3.Zero;
        InputManager.Instance?.SetAxis(HorizontalAxis, 0f);
        InputManager.Instance?.SetAxis(VerticalAxis, 0f);
    }

    public void OnDrag(Vector2 Movement)
    {
        if (!isEnabled) return;
        // The sum itself is not limited: with a limit of 50, dragging 120 right and then 40 back
        // leaves it at 80, so the knob stays at the rim.
        CurPos += Movement;
        SetPosition(CurPos, false);
    }

    public void OnDragEnd()
    {
        if (isEnabled) ResetPosition();
    }

    // A press and release without a drag also lets the knob go.
    public void OnPress(bool isDown)
    {
        if (!isDown && isEnabled) ResetPosition();
    }

    public void ResetPosition()
    {
        SetPosition(Vector2.Zero, false);
        CurPos = Vector2.Zero;
    }

    public void SetPosition(Vector2 Position, bool isPercentage)
    {
        Vector2 p = isPercentage ? Position * MoveDistance : Position;
        // Dropped before the limit is worked out, so a stalled stick pulled down and sideways
        // keeps its full horizontal range.
        if (isStalled && p.Y <= 0f) p.Y = 0f;
        // The direction scaled to the limit bounds each axis: (90, 120) with a limit of 50 becomes
        // (30, 40), giving fractions (0.6, 0.8). Shorter vectors pass unchanged.
        Vector2 n = p.LengthSquared() > 0f ? Vector2.Normalize(-p) : Vector2.Zero;
        Vector2 m = n * MoveDistance;
        p.X = Math.Clamp(p.X, -MathF.Abs(m.X), MathF.Abs(m.X));
        p.Y = Math.Clamp(p.Y, -MathF.Abs(m.Y), MathF.Abs(m.Y));
        PercentMovement = MoveDistance > 0f ? p / MoveDistance : Vector2.Zero;
        if (JoystickSprite is { IsDestroyed: false } knob) knob.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        InputManager.Instance?.SetAxis(HorizontalAxis, PercentMovement.X);
        InputManager.Instance?.SetAxis(VerticalAxis, PercentMovement.Y);
    }

    public void ToggleJoystickControl(bool active)
    {
        isEnabled = active;
        if (JoystickSprite is { IsDestroyed: false } knob) knob.Enabled = active;
    }
}
