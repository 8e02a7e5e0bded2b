using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Input;

/// <summary>
/// On a tutorial hint's label: puts the name of the key or button to press where the authored
/// text says "[KEY]", in the terms of the device in use. The authored text is kept, so the hint
/// follows a switch between keyboard and controller rather than keeping the first device's name.
/// </summary>
public sealed class ControllerButtonPromptTutorial : Component
{
    public enum PromptType
    {
        GetOut = 0,
        TurnOnHose = 1,
        GetBackInPass = 2,
        GetBackInFail = 3,
        AcceptJob = 4,
    }

    public const string Placeholder = "[KEY]";

    public PromptType Type;
    public Label? SelfLabel;

    /// <summary>The hint with the placeholder, as authored.</summary>
    public string Template = "";

    private PromptDevice _shownDevice = (PromptDevice)(-1);
    private readonly string?[] _texts = new string?[5];

    protected override void Awake()
    {
        SelfLabel ??= GetComponent<Label>();
        if (Template.Length == 0 && SelfLabel is not null) Template = SelfLabel.Text;
    }

    protected override void OnEnable()
    {
        _shownDevice = (PromptDevice)(-1);
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>The button's name as the hint shows it.</summary>
    public static string ButtonName(PromptType type, PromptDevice device) => type switch
    {
        PromptType.TurnOnHose => device switch
        {
            PromptDevice.Keyboard => "[[c]Q[/c]]",
            PromptDevice.Sony => "[[c]CIRCLE[/c]]",
            PromptDevice.Default => "[[c]RIGHT[/c]]",
            _ => "[[c]B[/c]]",
        },
        PromptType.AcceptJob => device switch
        {
            PromptDevice.Keyboard => "[[c]LSHIFT[/c]] or [[c]Y[/c]]",
            PromptDevice.Sony => "[[c]L1[/c]]",
            _ => "[[c]LB[/c]]",
        },
        _ => device switch
        {
            PromptDevice.Keyboard => "[[c]C[/c]]",
            PromptDevice.Sony => "[[c]TRIANGLE[/c]]",
            PromptDevice.Default => "[[c]TOP[/c]]",
            _ => "[[c]Y[/c]]",
        },
    };

    private void Refresh()
    {
        PromptDevice device = PromptDevices.Active(InputManager.Instance);
        if (device == _shownDevice || SelfLabel is null) return;
        _shownDevice = device;
        // Made once per device, so switching back and forth makes no new text.
        string text = _texts[(int)device] ??= Template.Replace(Placeholder, ButtonName(Type, device), StringComparison.Ordinal);
        SelfLabel.Text = text;
    }
}
