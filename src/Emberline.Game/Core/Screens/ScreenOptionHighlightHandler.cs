using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Input;

namespace Emberline.Game.Core.Screens;

/// <summary>
/// Lets a game controller move a highlight over the buttons of one screen (or of the popup) and
/// press the highlighted one. It acts only while its screen is in front: the popup's handler
/// while the popup is open, a screen's handler while no popup is open and its screen is topmost.
/// </summary>
public sealed class ScreenOptionHighlightHandler : Component
{
    /// <summary>The highlighted button's colour; its focus frame makes it stand out on any card.</summary>
    public static readonly Color HighlightColor = new(0.53f, 0.25f, 0f, 0.59f);

    public List<ScreenButtons> Buttons = new();
    public int SelectedID = -1;
    public bool IsSetup;
    public int StartingSelection;
    public bool IsPopupMessage;
    public ScreenManager.ScreenType ScreenType;

    /// <summary>Adjusts the rotation-sensitivity bar by a turn input; set where such a bar exists.</summary>
    public Action<float>? AdjustSensitivity;

    protected override void Awake()
    {
        foreach (ScreenButtons b in Buttons)
            if (b.ButtonSprite is { } sprite) b.DefaultColor = sprite.Color;
    }

    protected override void OnEnable()
    {
        IsSetup = false;
        SelectedID = StartingSelection;
        if (InputManager.Instance is { IsControllerAvailable: true })
        {
            ApplyHighlight();
            return;
        }
        SelectedID = -1;
        ApplyHighlight();
        IsSetup = false;
    }

    protected override void Update()
    {
        if (!IsInFront()) return;
        InputManager? input = InputManager.Instance;
        if (input is null) return;

        bool keyboard = !input.IsControllerActive && input.IsKeyboardNavigating;
        if (!input.IsControllerActive && !keyboard)
        {
            if (IsSetup)
            {
                SelectedID = -1;
                ApplyHighlight();
            }
            IsSetup = false;
            return;
        }

        if (!IsSetup)
        {
            SelectedID = FirstShownFrom(StartingSelection);
            ApplyHighlight();
            if (keyboard)
            {
                // An arrow that starts keyboard steering only shows the highlight; Enter presses at once.
                input.GetMenuNavigation();
                if (input.GetMenuConfirm() && SelectedID >= 0 && SelectedID < Buttons.Count) Buttons[SelectedID].ButtonEvent?.OnControllerSelect();
                return;
            }
        }
        else if (SelectedID >= 0 && SelectedID < Buttons.Count && !IsShown(SelectedID))
        {
            SelectedID = FirstShownFrom(SelectedID);
            ApplyHighlight();
        }

        if (SelectedID >= 0 && SelectedID < Buttons.Count && Buttons[SelectedID].IsTurnSensitivity)
        {
            float turn = input.GetHorizontalTurn(InputManager.MovementType.Both);
            if (MathF.Abs(turn) > 1e-5f)
            {
                AdjustSensitivity?.Invoke(turn);
                return;
            }
        }

        float navigation = input.GetMenuNavigation();
        bool confirm = input.GetMenuConfirm();
        int count = Buttons.Count;
        if (count == 0) return;
        if (navigation > 0f)
        {
            SelectedID = Step(SelectedID, +1);
            ApplyHighlight();
        }
        else if (navigation < 0f)
        {
            SelectedID = Step(SelectedID, -1);
            ApplyHighlight();
        }
        else if (confirm && SelectedID >= 0 && SelectedID < count)
        {
            Buttons[SelectedID].ButtonEvent?.OnControllerSelect();
        }
    }

    /// <summary>The next entry in <paramref name="direction"/>, wrapping at the ends and passing over hidden buttons.</summary>
    private int Step(int from, int direction)
    {
        int count = Buttons.Count;
        int i = from;
        for (int tries = 0; tries < count; tries++)
        {
            if (direction > 0) i = i >= count - 1 || i < 0 ? 0 : i + 1;
            else i = i <= 0 || i >= count ? count - 1 : i - 1;
            if (IsShown(i)) return i;
        }
        return from;
    }

    private int FirstShownFrom(int start)
        => start < 0 || start >= Buttons.Count || IsShown(start) ? start : Step(start, +1);

    // An entry whose button is hidden (the popup's unused answers, a submit button not offered yet) is passed over.
    // A button faded out with its panel counts as hidden too: only what is shown can be reached.
    private bool IsShown(int i) => Buttons[i].ButtonSprite is not { } s || s.IsDestroyed
        || (s.GameObject.ActiveInHierarchy && !IsFadedOut(s.Transform));

    private static bool IsFadedOut(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Panel>() is { } panel && panel.Alpha <= 0.01f) return true;
        return false;
    }

    private bool IsInFront()
    {
        bool popupOpen = IsPopupOpen();
        if (IsPopupMessage) return popupOpen;
        return !popupOpen && (ScreenManager.Instance?.IsScreenTopmost(ScreenType) ?? false);
    }

    private static bool IsPopupOpen() => MessagePopupManager.Instance?.IsOpen ?? false;

    private void ApplyHighlight()
    {
        for (int i = 0; i < Buttons.Count; i++)
        {
            ScreenButtons b = Buttons[i];
            if (b.ButtonSprite is { IsDestroyed: false } sprite) sprite.Color = i == SelectedID ? HighlightColor : b.DefaultColor;
            if (b.FocusFrame is { IsDestroyed: false } frame && frame.ActiveSelf != (i == SelectedID)) frame.SetActive(i == SelectedID);
        }
        IsSetup = true;
    }
}
