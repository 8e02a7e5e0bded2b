using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Engine.Input;

/// <summary>
/// The engine's input reads: named axes (smoothed and raw), keys by code or name with down, held
/// and up, the mouse, touches (the mouse pointer is finger 0), controllers and the accelerometer.
/// Devices (the desktop, or a test) write through <see cref="InputFeed"/>; what they write becomes
/// visible at the next frame's input poll, so every read in one frame sees the same state.
/// </summary>
public static partial class InputSystem
{
    private const int KeyCount = (int)KeyCode.MaxValue;

    private static readonly bool[] s_held = new bool[KeyCount];
    private static readonly bool[] s_prev = new bool[KeyCount];
    // Keys held by a software player (the autopilot): read like the keyboard, but not a person's.
    private static readonly bool[] s_virtual = new bool[KeyCount];
    private static bool s_playerAnyKeyDown;

    private static InputConfig s_config = InputConfig.CreateDefault();
    private static readonly Dictionary<string, AxisBinding[]> s_axes = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_warnedAxes = new(StringComparer.Ordinal);
    private static bool s_axesDirty = true;

    private static Vector2 s_mousePosition;
    private static Vector2 s_mouseDelta;
    private static Vector2 s_wheel;
    private static Vector3 s_acceleration = RestAcceleration;
    private static bool s_hasAccelerometer;
    private static bool s_anyKeyDown;
    private static readonly char[] s_typed = new char[64];
    private static int s_typedCount;
    private static bool s_anyKey;

    internal static InputPump? Pump;
    private static bool s_hadMouse;

    /// <summary>The input poll's order in the frame loop; device feeders use a lower order so their writes are read in the same frame.</summary>
    public const int PollOrder = -1000;

    /// <summary>What the accelerometer reads on a device lying still, screen up (and always on the desktop).</summary>
    public static readonly Vector3 RestAcceleration = new(0f, 0f, -1f);

    /// <summary>Makes sure the poll runs in the frame loop; called by every read and write.</summary>
    internal static void EnsureInstalled()
    {
        if (Pump is not null) return;
        Pump = new InputPump();
        EngineLoop.AddSystem(Pump);
    }

    // ---- configuration -------------------------------------------------------------------

    public static InputConfig Config
    {
        get { EnsureInstalled(); return s_config; }
        set
        {
            EnsureInstalled();
            s_config = value ?? throw new ArgumentNullException(nameof(value));
            s_axesDirty = true;
        }
    }

    /// <summary>Adds a binding to the configuration; a new name becomes readable at once.</summary>
    public static void AddAxis(AxisBinding binding)
    {
        EnsureInstalled();
        s_config.Add(binding);
        s_axesDirty = true;
    }

    public static bool HasAxis(string name)
    {
        EnsureInstalled();
        RebuildAxesIfNeeded();
        return s_axes.ContainsKey(name);
    }

    // ---- axes ----------------------------------------------------------------------------

    /// <summary>The smoothed value of a configured axis in −1..1 (mouse axes are unbounded); 0 for an unknown name.</summary>
    public static float GetAxis(string name) => ReadAxis(name, raw: false);

    /// <summary>The unsmoothed value: −1, 0 or 1 for keys, the device value for controller and mouse axes.</summary>
    public static float GetAxisRaw(string name) => ReadAxis(name, raw: true);

    /// <summary>Sets a software axis; every binding of that name of kind <see cref="AxisKind.Software"/> takes the value.</summary>
    public static void SetSoftwareAxis(string name, float value)
    {
        EnsureInstalled();
        RebuildAxesIfNeeded();
        if (!s_axes.TryGetValue(name, out AxisBinding[]? list))
        {
            WarnUnknown(name);
            return;
        }
        foreach (AxisBinding b in list)
            if (b.Kind == AxisKind.Software) b.Value = b.Raw = value;
    }

    /// <summary>Drops the smoothing state of every axis and the software values, as if no key had been held.</summary>
    public static void ResetInputAxes()
    {
        EnsureInstalled();
        foreach (AxisBinding b in s_config.Axes) b.Value = b.Raw = 0f;
    }

    /// <summary>Held state of the keys of a configured axis (true while any of its keys is held).</summary>
    public static bool GetButton(string name) => ButtonState(name, 0);

    public static bool GetButtonDown(string name) => ButtonState(name, 1);

    public static bool GetButtonUp(string name) => ButtonState(name, 2);

    private static float ReadAxis(string name, bool raw)
    {
        EnsureInstalled();
        RebuildAxesIfNeeded();
        if (!s_axes.TryGetValue(name, out AxisBinding[]? list))
        {
            WarnUnknown(name);
            return 0f;
        }
        float best = 0f;
        foreach (AxisBinding b in list)
        {
            float v = raw ? b.Raw : b.Value;
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    private static bool ButtonState(string name, int mode)
    {
        EnsureInstalled();
        RebuildAxesIfNeeded();
        if (!s_axes.TryGetValue(name, out AxisBinding[]? list))
        {
            WarnUnknown(name);
            return false;
        }
        bool now = false, before = false;
        foreach (AxisBinding b in list)
        {
            if (b.Kind != AxisKind.Keys) continue;
            now |= Held(b.PositiveKey) || Held(b.NegativeKey) || Held(b.AltPositiveKey) || Held(b.AltNegativeKey);
            before |= Prev(b.PositiveKey) || Prev(b.NegativeKey) || Prev(b.AltPositiveKey) || Prev(b.AltNegativeKey);
        }
        return mode switch { 0 => now, 1 => now && !before, _ => !now && before };
    }

    private static void WarnUnknown(string name)
    {
        if (s_warnedAxes.Add(name)) Log.Warning("Input axis \"" + name + "\" is not configured; it reads 0.");
    }

    private static void RebuildAxesIfNeeded()
    {
        if (!s_axesDirty) return;
        s_axesDirty = false;
        var groups = new Dictionary<string, List<AxisBinding>>(StringComparer.Ordinal);
        foreach (AxisBinding b in s_config.Axes)
        {
            if (!groups.TryGetValue(b.Name, out List<AxisBinding>? l)) groups[b.Name] = l = new List<AxisBinding>();
            l.Add(b);
        }
        s_axes.Clear();
        foreach ((string n, List<AxisBinding> l) in groups) s_axes[n] = l.ToArray();
    }

    // ---- keys ----------------------------------------------------------------------------

    public static bool GetKey(KeyCode key) { EnsureInstalled(); return Held(key); }

    public static bool GetKeyDown(KeyCode key) { EnsureInstalled(); return Held(key) && !Prev(key); }

    public static bool GetKeyUp(KeyCode key) { EnsureInstalled(); return !Held(key) && Prev(key); }

    /// <summary>By name ("h", "left shift", "joystick 1 button 7"); an unknown name reads false.</summary>
    public static bool GetKey(string name) => KeyNames.TryParse(name, out KeyCode k) && GetKey(k);

    public static bool GetKeyDown(string name) => KeyNames.TryParse(name, out KeyCode k) && GetKeyDown(k);

    public static bool GetKeyUp(string name) => KeyNames.TryParse(name, out KeyCode k) && GetKeyUp(k);

    /// <summary>A key or button is held.</summary>
    public static bool AnyKey { get { EnsureInstalled(); return s_anyKey; } }

    /// <summary>A key or button went down in this frame.</summary>
    public static bool AnyKeyDown { get { EnsureInstalled(); return s_anyKeyDown; } }

    /// <summary>A key, mouse or controller button went down this frame that a person pressed, not a virtual one.</summary>
    public static bool PlayerAnyKeyDown { get { EnsureInstalled(); return s_playerAnyKeyDown; } }

    /// <summary>
    /// Holds or releases a key on behalf of a software player, from the next input poll on; it reads
    /// as that key held, alongside the real keyboard.
    /// </summary>
    public static void SetVirtualKey(KeyCode key, bool down)
    {
        if ((uint)key < KeyCount) s_virtual[(int)key] = down;
    }

    public static void ReleaseVirtualKeys() => Array.Clear(s_virtual);

    private static bool Held(KeyCode k) => (uint)k < KeyCount && s_held[(int)k];

    private static bool Prev(KeyCode k) => (uint)k < KeyCount && s_prev[(int)k];

    // ---- mouse and accelerometer ---------------------------------------------------------

    /// <summary>Pointer position in pixels from the bottom-left corner, y up.</summary>
    public static Vector2 MousePosition { get { EnsureInstalled(); return s_mousePosition; } }

    /// <summary>A mouse has reported a position (false in tests that never set one, and on touch-only devices).</summary>
    public static bool MousePresent { get { EnsureInstalled(); return s_hadMouse; } }

    /// <summary>Pointer movement in this frame, pixels, y up.</summary>
    public static Vector2 MouseDelta { get { EnsureInstalled(); return s_mouseDelta; } }

    /// <summary>Wheel steps in this frame (y: away from the player is positive).</summary>
    public static Vector2 MouseScrollDelta { get { EnsureInstalled(); return s_wheel; } }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Acceleration in g, device axes (x right, y up the screen, z out of the screen).</summary>
    public static Vector3 Acceleration { get { EnsureInstalled(); return s_acceleration; } }

    /// <summary>The device has a tilt sensor; without one <see cref="Acceleration"/> keeps its rest value.</summary>
    public static bool HasAccelerometer { get { EnsureInstalled(); return s_hasAccelerometer; } }

    /// <summary>Characters typed in this frame, in order ('\b' for backspace, '\n' for Enter).</summary>
    public static ReadOnlySpan<char> TypedText { get { EnsureInstalled(); return new ReadOnlySpan<char>(s_typed, 0, s_typedCount); } }

    // ---- the poll ------------------------------------------------------------------------

    internal static void Poll()
    {
        InputFeed.State f = InputFeed.Pending;
        Array.Copy(s_held, s_prev, KeyCount);
        Array.Copy(f.Keys, s_held, KeyCount);
        if (f.HasTaps)
        {
            // A tap is held for this poll only.
            for (int i = 0; i < KeyCount; i++)
            {
                if (!f.Taps[i]) continue;
                f.Taps[i] = false;
                f.Keys[i] = false;
            }
            f.HasTaps = false;
        }
        for (int j = 0; j < GamepadLayout.MaxControllers; j++)
        {
            bool connected = f.JoystickNames[j].Length > 0;
            for (int b = 0; b < GamepadLayout.ButtonCount; b++)
            {
                bool down = connected && f.JoystickButtons[j, b];
                s_held[(int)GamepadLayout.ButtonKey(j + 1, b)] = down;
                if (down) s_held[(int)GamepadLayout.ButtonKey(0, b)] = true;
            }
        }
        for (int m = 0; m < 5; m++) s_held[(int)KeyCode.Mouse0 + m] = f.MouseButtons[m];
        s_held[(int)KeyCode.LineFeed] = s_held[(int)KeyCode.Return] || s_held[(int)KeyCode.KeypadEnter];

        s_playerAnyKeyDown = false;
        for (int i = 1; i < KeyCount; i++)
            if (s_held[i] && !s_prev[i] && !s_virtual[i]) s_playerAnyKeyDown = true;
        for (int i = 1; i < KeyCount; i++)
            if (s_virtual[i]) s_held[i] = true;

        s_anyKey = s_anyKeyDown = false;
        for (int i = 1; i < KeyCount; i++)
        {
            if (!s_held[i]) continue;
            s_anyKey = true;
            if (!s_prev[i]) s_anyKeyDown = true;
        }

        s_mouseDelta = f.HasMouse && s_hadMouse ? f.MousePosition - s_mousePosition : Vector2.Zero;
        if (f.HasMouse) s_mousePosition = f.MousePosition;
        s_hadMouse = f.HasMouse;
        s_wheel = f.Wheel;
        f.Wheel = Vector2.Zero;
        s_acceleration = f.Acceleration;
        s_hasAccelerometer = f.HasAccelerometer;
        Array.Copy(f.Typed, s_typed, f.TypedCount);
        s_typedCount = f.TypedCount;
        f.TypedCount = 0;

        PollControllers(f);
        PollTouches(f);
        PollAxes(f);
    }

    private static void PollAxes(InputFeed.State f)
    {
        RebuildAxesIfNeeded();
        float dt = Clock.UnscaledDeltaTime;
        foreach (AxisBinding b in s_config.Axes)
        {
            switch (b.Kind)
            {
                case AxisKind.Keys:
                    StepKeys(b, dt);
                    break;
                case AxisKind.JoystickAxis:
                {
                    float v = ReadJoystickAxis(f, b.Joystick, b.Axis);
                    if (b.Invert) v = -v;
                    v = MathF.Abs(v) < b.Dead ? 0f : MathX.Clamp(v * b.Sensitivity, -1f, 1f);
                    b.Value = b.Raw = v;
                    break;
                }
                case AxisKind.MouseMovement:
                {
                    float v = (b.Axis == 0 ? s_mouseDelta.X : s_mouseDelta.Y) * b.Sensitivity;
                    b.Value = b.Raw = b.Invert ? -v : v;
                    break;
                }
                case AxisKind.MouseWheel:
                {
                    float v = (b.Axis == 0 ? s_wheel.Y : s_wheel.X) * b.Sensitivity;
                    b.Value = b.Raw = b.Invert ? -v : v;
                    break;
                }
            }
        }
    }

    /// <summary>Classic key smoothing: toward a held direction at Sensitivity per second, back to 0 at Gravity.</summary>
    private static void StepKeys(AxisBinding b, float dt)
    {
        float target = 0f;
        if (Held(b.PositiveKey) || Held(b.AltPositiveKey)) target += 1f;
        if (Held(b.NegativeKey) || Held(b.AltNegativeKey)) target -= 1f;
        if (b.Invert) target = -target;
        // Value keeps the smoothing state; the dead zone only applies to what is read.
        float v = b.Value;
        if (target != 0f)
        {
            if (b.Snap && v != 0f && MathF.Sign(v) != MathF.Sign(target)) v = 0f;
            v = MathX.MoveTowards(v, target, b.Sensitivity * dt);
        }
        else
        {
            v = MathX.MoveTowards(v, 0f, b.Gravity * dt);
        }
        b.Value = MathF.Abs(v) < b.Dead && target == 0f ? 0f : v;
        b.Raw = target;
    }

    private static float ReadJoystickAxis(InputFeed.State f, int joystick, int axis)
    {
        if ((uint)axis >= GamepadLayout.AxisCount) return 0f;
        if (joystick > 0)
        {
            int j = joystick - 1;
            return j < GamepadLayout.MaxControllers && f.JoystickNames[j].Length > 0 ? f.JoystickAxes[j, axis] : 0f;
        }
        float best = 0f;
        for (int j = 0; j < GamepadLayout.MaxControllers; j++)
        {
            if (f.JoystickNames[j].Length == 0) continue;
            float v = f.JoystickAxes[j, axis];
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    internal static void ResetState()
    {
        Array.Clear(s_virtual);
        s_playerAnyKeyDown = false;
        Array.Clear(s_held);
        Array.Clear(s_prev);
        s_config = InputConfig.CreateDefault();
        s_axes.Clear();
        s_warnedAxes.Clear();
        s_axesDirty = true;
        s_mousePosition = Vector2.Zero;
        s_mouseDelta = Vector2.Zero;
        s_hadMouse = false;
        s_wheel = Vector2.Zero;
        s_acceleration = RestAcceleration;
        s_hasAccelerometer = false;
        s_anyKey = s_anyKeyDown = false;
        s_typedCount = 0;
        ResetControllers();
        ResetTouches();
        InputFeed.Pending.Clear();
        Pump = null;
    }
}
