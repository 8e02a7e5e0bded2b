/*
 * Keeps the controller list in step with the joystick names the platform reports, and decides each
 * frame whether a controller or touch drives the game. Update calls RefreshControllers when the
 * names differ from the last rebuild, takes the first named slot as MainController, then uses
 * SetControllerActiveState to announce a switch. ControllerInputCache is emptied before that
 * decision, because IsControllerInUse fills it again with fresh values. Popups, toasts and log
 * events leave through callbacks that may be unset.
 */
using System.Globalization;
using Emberline.Engine.Input;
using Emberline.Engine.Time;
using Emberline.Game.Core.Messages;

namespace Emberline.Game.Input;

public sealed partial class InputManager
{
    public const string TvWarningTitle = "No Input Device Connected!";
    public const string TvWarningBody = "This is the android TV version of this game!\nPlease connect a controller or android remote to be used as an input device!";

    public void RefreshControllers()
    {
        // ConnectedControllers and _rawNames are refilled together, so one index means the same
        // slot in both, which SameName relies on. Availability and MainController are reset but
        // not chosen here; Update's slot loop does that.
        ConnectedControllers.Clear();
        IsControllerAvailable = false;
        MainController = null;
        IReadOnlyList<string> names = InputSystem.GetJoystickNames();
        _rawNames.Clear();
        bool keyboard = false;
        for (int i = 0; i < names.Count; i++)
        {
            string raw = names[i] ?? "";
            _rawNames.Add(raw);
            // The type, trigger and DS3 tests look for lower-case fragments with ordinal matching,
            // so a name such as "Xbox Pad" would fall through to Default if it were not lowered
            // first.
            string lower = raw.ToLowerInvariant();
            ConnectedControllers.Add(new ControllerData
            {
                RefName = lower,
                Type = GetControllerType(lower),
                IsTriggersFlipped = AreTriggersFlipped(lower),
                IsDS3 = IsControllerDS3(lower),
            });
            keyboard |= lower.Contains("keyboard", StringComparison.Ordinal);
        }
        if (keyboard) ShowKeyboardControlHelpPopup();
    }

    public void ShowKeyboardControlHelpPopup() => ShowPopup?.Invoke(KeyboardHelpTitle, KeyboardHelpBody);

    /// <summary>
    /// Each call raises the toast and ControllerModeChanged, even when the state is unchanged, so
    /// Update calls it just when the state flips.
    /// </summary>
    public void SetControllerActiveState(bool IsActive)
    {
        IsControllerActive = IsActive;
        if (!IsActive)
        {
            ShowToast?.Invoke(IsControllerAvailable ? "Now using touch for game input!" : "Controller disconnected! Now using touch for game input!");
            ControllerModeChanged?.Invoke(false);
        }
        else
        {
            ShowToast?.Invoke("Now using " + (MainController?.RefName ?? "controller") + " for game input!");
            ControllerModeChanged?.Invoke(true);
        }
    }

    private void UpdateKeyboardNavigation()
    {
        // The squared length is tested, so the mouse must move more than 2 units: (1, 1) gives 2
        // and is ignored, (2, 1) gives 5 and ends navigation.
        if (IsControllerActive || InputSystem.TouchCount > 0 || InputSystem.MouseDelta.LengthSquared() > 4f)
        {
            IsKeyboardNavigating = false;
            return;
        }
        if (InputSystem.GetKeyDown(KeyCode.UpArrow) || InputSystem.GetKeyDown(KeyCode.DownArrow) || InputSystem.GetKeyDown(KeyCode.LeftArrow)
            || InputSystem.GetKeyDown(KeyCode.RightArrow) || InputSystem.GetKeyDown(KeyCode.Tab) || InputSystem.GetKeyDown(KeyCode.LineFeed))
            IsKeyboardNavigating = true;
    }

    /// <summary>Same controller slot name as at the last rebuild, compared without lower-casing again.</summary>
    private bool SameName(int index, string raw)
    {
        // This runs per slot in each Update, so the cheap tests come first and lower-casing is the
        // last resort. That last test also accepts a name that differs just in case, which avoids
        // a rebuild.
        if (index < _rawNames.Count && ReferenceEquals(_rawNames[index], raw)) return true;
        if (index < _rawNames.Count && string.Equals(_rawNames[index], raw, StringComparison.Ordinal)) return true;
        return raw.ToLowerInvariant() == ConnectedControllers[index].RefName;
    }

    protected override void Update()
    {
        // 1. Flight sound, and the menu forces flight on.
        if (audi is not null)
        {
            audi.Volume = isFly && !vehicleGrounded ? 0.1f : 0f;
        }
        if (menuUI is not null && menuUI.ActiveInHierarchy)
        {
            isFly = true;
            if (audi is not null) audi.Volume = 0f;
        }

        // 2. The get-out button shows only on the ground.
        if (enterButton is not null && enterButton.ActiveSelf != vehicleGrounded) enterButton.SetActive(vehicleGrounded);

        // 3. Keyboard help; H again closes it.
        if (InputSystem.GetKeyDown(KeyCode.H))
        {
            if (MessagePopupManager.IsAnyOpen && MessagePopupManager.Instance!.CurrentTitle == KeyboardHelpTitle) MessagePopupManager.Instance.Hide();
            else ShowKeyboardControlHelpPopup();
        }

        // 4. Controller values are read once per frame.
        ControllerInputCache.Clear();

        // 5-6. Controller list and the main controller.
        IReadOnlyList<string> names = InputSystem.GetJoystickNames();
        if (names.Count != ConnectedControllers.Count) RefreshControllers();
        IsControllerAvailable = false;
        for (int i = 0; i < ConnectedControllers.Count; i++)
        {
            string raw = i < names.Count ? names[i] ?? "" : "";
            if (!SameName(i, raw))
            {
                RefreshControllers();
                continue;
            }
            ControllerData c = ConnectedControllers[i];
            // A slot with an empty name stays listed but cannot become the main controller: with
            // "", "pad a" and "pad b", the second slot is chosen.
            if (c.RefName.Length > 0 && !IsControllerAvailable)
            {
                IsControllerAvailable = true;
                MainController = c;
            }
        }

        // 7. Television build without any controller.
        if (ConnectedControllers.Count == 0 && TvBuild && !HasGaveControllerWarning)
        {
            HasGaveControllerWarning = true;
            ShowPopup?.Invoke(TvWarningTitle, TvWarningBody);
            LogEvent?.Invoke("TV Build No Input Devices",
                "Logged " + Math.Round(Clock.RealtimeSinceStartup).ToString(CultureInfo.InvariantCulture) + " seconds after app start!");
        }

        UpdateKeyboardNavigation();

        // 8. Controller or touch.
        bool touched = InputSystem.TouchCount > 0;
        if (!IsControllerAvailable)
        {
            if (IsControllerActive) SetControllerActiveState(false);
        }
        else if (IsControllerActive)
        {
            // Touch wins over the controller, and the branch below also requires no touch, so a
            // resting finger cannot make the two modes alternate.
            if (touched) SetControllerActiveState(false);
        }
        else if (IsControllerInUse() && !touched)
        {
            SetControllerActiveState(true);
        }
    }
}
