using Emberline.Engine.Audio;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Input;

/// <summary>
/// The one place the game reads its controls: software axes written by on-screen controls,
/// the platform's named axes and keys, and game controllers through <see cref="ButtonMap"/>.
/// Also decides whether a controller or touch drives the game and keeps a few shared flags.
/// </summary>
public sealed partial class InputManager : Component
{
    public enum ButtonMapType
    {
        Xbox = 0,
        Sony = 1,
        Amazon = 2,
        Keyboard = 3,
        Default = 4,
    }

    public enum InputType
    {
        Key = 0,
        Axis = 1,
    }

    public enum MovementType
    {
        Rotation = 0,
        Movement = 1,
        Both = 2,
    }

    public static InputManager? Instance;

    public List<InputData> InputExtra = new();
    public bool IsControllerAvailable;
    public bool IsControllerActive;
    public ControllerData? MainController;
    public List<ControllerData> ConnectedControllers = new();
    public List<ButtonMapping> ButtonMap = new();
    public bool HasGaveControllerWarning;
    public Dictionary<string, float> ControllerInputCache = new(StringComparer.Ordinal);

    public float LastMenuNavigation;
    public bool LastMenuConfirm;
    public bool LastBackscreenKey;
    public bool LastTopButton;
    public bool LastRightButton;
    public bool LastBottomButton;
    public bool LastLeftButton;
    public bool LastLeftBumperButton;
    public bool LastRightBumperButton;

    // Flags other parts of the game keep here.
    public bool isFly;
    public bool vehicleGrounded;
    public GameObject? menuUI;
    public GameObject? selectMenu;
    public GameObject? enterButton;
    public bool timedSelect;
    public bool forceSelect;
    public AudioSource? audi;

    /// <summary>
    /// The player steers the menus with the keyboard (arrows, Tab, Enter) while no controller is
    /// active; a touch or a mouse movement ends it. Menu highlights follow it as they follow a controller.
    /// </summary>
    public bool IsKeyboardNavigating;

    /// <summary>The television build treats a controller as the input; the desktop build never is one.</summary>
    public Func<bool>? IsTelevisionBuild;

    /// <summary>Raised with the title and body of the keyboard help and the television warning popups.</summary>
    public Action<string, string>? ShowPopup;

    /// <summary>Raised with the short notice shown when the input switches between controller and touch.</summary>
    public Action<string>? ShowToast;

    /// <summary>Raised when the controller becomes (true) or stops being (false) the active input.</summary>
    public Action<bool>? ControllerModeChanged;

    /// <summary>Raised with the category and label of analytics events.</summary>
    public Action<string, string>? LogEvent;

    public const string KeyboardHelpTitle = "Keyboard Controller Detected";
    // Lists what DriveKeyShortcuts, the foot controls and the pause handling actually bind on the desktop.
    public const string KeyboardHelpBody =
        "[FFFF00]W/S[-] or [FFFF00]Up/Down[-] to drive and brake, [FFFF00]A/D[-] or [FFFF00]Left/Right[-] to steer\n" +
        "[FFFF00]Space[-] handbrake    [FFFF00]Q[-] siren    [FFFF00]C[-] get out or back in\n" +
        "[FFFF00]V[-] camera angle    [FFFF00]F[-] flip upright    [FFFF00]1[-]-[FFFF00]4[-] choose a truck    [FFFF00]M[-] bigger map\n" +
        "[FFFF00]G[-] wings out or in; flying, [FFFF00]W/S[-] nose up/down, [FFFF00]A/D[-] bank and turn, [FFFF00]Space[-] air brake\n" +
        "Towing: [FFFF00]T[-] unhitch or re-attach the trailer, [FFFF00]U[-] loader up/down, [FFFF00]R[-] fresh cargo\n" +
        "On foot: [FFFF00]W/A/S/D[-] walk, [FFFF00]J/L[-] turn, [FFFF00]I/K[-] look, or click the view to look with the mouse\n" +
        "[FFFF00]Q[-] or [FFFF00]Space[-] water on/off (or the left button while the mouse looks)\n" +
        "[FFFF00]Esc[-] pause    [FFFF00]H[-] this help";

    private readonly Dictionary<string, ButtonMapping> _rows = new(StringComparer.Ordinal);
    private int _indexedRows = -1;
    private readonly List<string> _rawNames = new();

    protected override void Awake()
    {
        Instance ??= this;
        audi ??= GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private bool TvBuild => IsTelevisionBuild?.Invoke() ?? false;

    // ---- software and platform axes ------------------------------------------------------

    public void SetAxis(string AxisName, float Value)
    {
        for (int i = 0; i < InputExtra.Count; i++)
        {
            if (InputExtra[i].InputName == AxisName)
            {
                InputExtra[i].Value = Value;
                return;
            }
        }
        InputExtra.Add(new InputData { InputName = AxisName, Value = Value });
    }

    public float GetExtraAxisVal(string AxisName)
    {
        for (int i = 0; i < InputExtra.Count; i++)
            if (InputExtra[i].InputName == AxisName) return InputExtra[i].Value;
        return 0f;
    }

    public float GetAxis(string AxisName) => MathX.Clamp(InputSystem.GetAxis(AxisName) + GetExtraAxisVal(AxisName), -1f, 1f);

    public float GetAxisRaw(string AxisName) => MathX.Clamp(InputSystem.GetAxisRaw(AxisName) + GetExtraAxisVal(AxisName), -1f, 1f);

    public bool GetButton(string ButtonName) => InputSystem.GetButton(ButtonName);
    public bool GetButtonDown(string ButtonName) => InputSystem.GetButtonDown(ButtonName);
    public bool GetKey(KeyCode key) => InputSystem.GetKey(key);
    public bool GetKeyDown(KeyCode key) => InputSystem.GetKeyDown(key);
    public bool GetKey(string KeyName) => InputSystem.GetKey(KeyName);
    public bool GetKeyDown(string KeyName) => InputSystem.GetKeyDown(KeyName);

    public IReadOnlyList<string> GetConnectedJoystickNames() => InputSystem.GetJoystickNames();

    // ---- controller table ----------------------------------------------------------------

    public static ButtonMapType GetControllerType(string ControllerRef)
    {
        if (Has(ControllerRef, "xbox") || Has(ControllerRef, "x-box") || Has(ControllerRef, "onlive") || Has(ControllerRef, "nvidia") || Has(ControllerRef, "madcatz gamepad"))
            return ButtonMapType.Xbox;
        if (Has(ControllerRef, "playstation") || Has(ControllerRef, "motioninjoy")) return ButtonMapType.Sony;
        if (Has(ControllerRef, "amazon")) return ButtonMapType.Amazon;
        if (Has(ControllerRef, "keyboard")) return ButtonMapType.Keyboard;
        return ButtonMapType.Default;
    }

    public static bool AreTriggersFlipped(string ControllerRef)
        => Has(ControllerRef, "nvidia controller v01") || Has(ControllerRef, "x-box") || Has(ControllerRef, "xbox") || Has(ControllerRef, "onlive");

    public static bool IsControllerDS3(string ControllerRef)
        => Has(ControllerRef, "playstation3") || Has(ControllerRef, "motioninjoy") || Has(ControllerRef, "playstation(r)3");

    private static bool Has(string s, string part) => s.Contains(part, StringComparison.Ordinal);

    private ButtonMapping? Row(string ButtonRef)
    {
        if (_indexedRows != ButtonMap.Count)
        {
            _rows.Clear();
            foreach (ButtonMapping m in ButtonMap) _rows.TryAdd(m.RefName, m); // the first row of a name wins
            _indexedRows = ButtonMap.Count;
        }
        return _rows.GetValueOrDefault(ButtonRef);
    }

    /// <summary>Rebuilds the name index after rows of <see cref="ButtonMap"/> were replaced in place.</summary>
    public void InvalidateButtonMap() => _indexedRows = -1;

    private enum Column { Keyboard, Xbox, Sony, SonyDs3, Amazon, Default }

    private Column CurrentColumn()
    {
        if (!IsControllerAvailable || MainController is null) return Column.Keyboard;
        return MainController.Type switch
        {
            ButtonMapType.Xbox => Column.Xbox,
            ButtonMapType.Sony => MainController.IsDS3 ? Column.SonyDs3 : Column.Sony,
            ButtonMapType.Amazon => Column.Amazon,
            _ => Column.Default,
        };
    }

    public KeyCode[]? GetButtonKeyNames(string ButtonRef)
    {
        ButtonMapping? r = Row(ButtonRef);
        if (r is null) return null;
        return CurrentColumn() switch
        {
            Column.Keyboard => r.KeyboardKeyName,
            Column.Xbox => r.XboxKeyName,
            Column.Sony => r.SonyKeyName,
            Column.SonyDs3 => r.Sony_DS3KeyName,
            Column.Amazon => r.AmazonKeyName,
            _ => r.DefaultKeyName,
        };
    }

    public string[]? GetButtonAxisNames(string ButtonRef)
    {
        ButtonMapping? r = Row(ButtonRef);
        if (r is null) return null;
        return CurrentColumn() switch
        {
            Column.Keyboard => r.KeyboardAxisName,
            Column.Xbox => r.XboxAxisName,
            Column.Sony => r.SonyAxisName,
            Column.SonyDs3 => r.Sony_DS3AxisName,
            Column.Amazon => r.AmazonAxisName,
            _ => r.DefaultAxisName,
        };
    }

    public InputType GetButtonInputType(string ButtonRef)
    {
        ButtonMapping? r = Row(ButtonRef);
        if (r is null) return InputType.Key;
        return CurrentColumn() switch
        {
            Column.Keyboard => r.KeyboardInputType,
            Column.Xbox => r.XboxInputType,
            Column.Sony => r.SonyInputType,
            Column.SonyDs3 => r.Sony_DS3InputType,
            Column.Amazon => r.AmazonInputType,
            _ => r.DefaultInputType,
        };
    }

    /// <summary>A controller input's value this frame: 0..1 for keys, −1..1 for axes; 0 for names the table lacks.</summary>
    public float GetControllerInputValue(string ButtonName)
    {
        if (ControllerInputCache.TryGetValue(ButtonName, out float cached)) return cached;
        float value = 0f;
        if (Row(ButtonName) is not null)
        {
            if (GetButtonInputType(ButtonName) == InputType.Axis)
            {
                string[]? axes = GetButtonAxisNames(ButtonName);
                if (axes is { Length: > 0 })
                {
                    value = float.NegativeInfinity;
                    foreach (string a in axes) value = MathF.Max(value, GetAxis(a));
                }
            }
            else
            {
                KeyCode[]? keys = GetButtonKeyNames(ButtonName);
                if (keys is not null)
                    foreach (KeyCode k in keys)
                        if (InputSystem.GetKey(k)) value = 1f;
            }
        }
        ControllerInputCache[ButtonName] = value;
        return value;
    }
}
