using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;

namespace Emberline.Game.Input;

/// <summary>
/// On the caption of a job call's accept or decline button: names the key or controller button
/// that answers the call, in the terms of the device in use, and answers it when that is pressed.
/// Keyboard: Left Shift or Y accepts, Esc or N declines. Controller: left bumper accepts, right
/// bumper or the back button declines. While the decline prompt shows, the back key is its own.
/// </summary>
public sealed class ControllerPrompt : Component
{
    public enum ButtonAction
    {
        AcceptMission = 0,
        DeclineMission = 1,
    }

    public ButtonAction Action;
    public Label? SelfLabel;
    public ButtonHandler? ParentButtonHandler;

    public KeyCode[] AcceptKeys = [KeyCode.LeftShift, KeyCode.Y];
    public KeyCode[] DeclineKeys = [KeyCode.Escape, KeyCode.N];

    private PromptDevice _shownDevice = (PromptDevice)(-1);

    protected override void Awake()
    {
        SelfLabel ??= GetComponent<Label>();
        ParentButtonHandler ??= GetComponentInParent<ButtonHandler>();
    }

    protected override void OnEnable()
    {
        _shownDevice = (PromptDevice)(-1);
        RefreshText();
        if (Action == ButtonAction.DeclineMission && GameManager.Instance is { } game) game.IsBackButtonBusy = true;
    }

    // However the call goes away (mouse, pause, the other answer), the back key is free again.
    protected override void OnDisable()
    {
        if (Action == ButtonAction.DeclineMission && GameManager.Instance is { } game) game.IsBackButtonBusy = false;
    }

    /// <summary>The caption for an action in a device's terms.</summary>
    public static string TextFor(ButtonAction action, PromptDevice device) => (action, device) switch
    {
        (ButtonAction.AcceptMission, PromptDevice.Keyboard) => "Accept [[c]LSHIFT[/c]] or [[c]Y[/c]]",
        (ButtonAction.DeclineMission, PromptDevice.Keyboard) => "Decline [[c]ESC[/c]] or [[c]N[/c]]",
        (ButtonAction.AcceptMission, PromptDevice.Sony) => "Accept [[c]L1[/c]]",
        (ButtonAction.DeclineMission, PromptDevice.Sony) => "Decline [[c]R1[/c]]",
        (ButtonAction.AcceptMission, _) => "Accept [[c]LB[/c]]",
        _ => "Decline [[c]RB[/c]]",
    };

    private void RefreshText()
    {
        PromptDevice device = PromptDevices.Active(InputManager.Instance);
        if (device == _shownDevice) return;
        _shownDevice = device;
        if (SelfLabel is not null) SelfLabel.Text = TextFor(Action, device);
    }

    protected override void Update()
    {
        RefreshText();
        InputManager? input = InputManager.Instance;
        // Every read runs each frame so a press is seen once and never left for the pause key.
        bool pressed = Action == ButtonAction.AcceptMission ? AcceptPressed(input) : DeclinePressed(input);
        if (!pressed) return;
        if (ScreenManager.Instance is not { } screens || !screens.IsIngame()) return;
        if (GameManager.Instance is { IsPaused: true }) return;
        if (Action == ButtonAction.DeclineMission && GameManager.Instance is { } game) game.IsBackButtonBusy = false;
        ParentButtonHandler?.CallEvent();
    }

    private bool AcceptPressed(InputManager? input)
    {
        bool key = AnyKeyDown(AcceptKeys);
        // Without a pad the bumper names read keyboard keys that drive the truck, so only a pad's bumper counts.
        bool pad = input is { IsControllerAvailable: true } && input.GetLeftBumperButton();
        return key | pad;
    }

    private bool DeclinePressed(InputManager? input)
    {
        bool key = AnyKeyDown(DeclineKeys);
        bool back = input?.GetBackscreenKey() ?? false;
        bool pad = input is { IsControllerAvailable: true } && input.GetRightBumperButton();
        return key | back | pad;
    }

    private static bool AnyKeyDown(KeyCode[] keys)
    {
        bool any = false;
        foreach (KeyCode k in keys) any |= InputSystem.GetKeyDown(k);
        return any;
    }
}
