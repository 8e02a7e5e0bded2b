using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Sound;

namespace Emberline.Game.Core.Messages;

/// <summary>
/// The one modal message box: a title, a body and either an ok button or yes and no buttons,
/// each of which may run a stored callback. A popup shown while another is open replaces it.
/// </summary>
public sealed class MessagePopupManager : Component
{
    /// <summary>An answer's callback.</summary>
    public delegate void CallbackFunction();

    public const string DefaultConfirm = "Ok";
    public const string DefaultYes = "Yes";
    public const string DefaultNo = "No";

    public static MessagePopupManager? Instance { get; private set; }

    /// <summary>The popup's root; shown means a popup is open.</summary>
    public GameObject? Container;
    public Label? TitleLabel;
    public Label? BodyLabel;
    public GameObject? YesContainer;
    public GameObject? NoContainer;
    public GameObject? OkContainer;
    public Label? YesLabel;
    public Label? NoLabel;
    public Label? OkLabel;

    /// <summary>A way back out of a question without answering it; shown only when a question offers one.</summary>
    public GameObject? CancelContainer;
    public Label? CancelLabel;

    public CallbackFunction? StoredYesFunction;
    public CallbackFunction? StoredNoFunction;

    /// <summary>Set when an answer starts; a callback that opens a new popup clears it, which keeps that popup open.</summary>
    public bool isCleanupReady;

    /// <summary>Whether a popup is open (its container is shown).</summary>
    public bool IsOpen => Container is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The title of the popup last shown.</summary>
    public string CurrentTitle { get; private set; } = "";

    /// <summary>Whether a popup is open anywhere; while one is, nothing underneath it takes input.</summary>
    public static bool IsAnyOpen => Instance is { IsDestroyed: false } m && m.IsOpen;

    protected override void Awake()
    {
        if (IsNullOrDestroyed(Instance)) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowMessage(string title, string body)
        => ShowStandardMessage(title, body, null, DefaultConfirm);

    public void ShowMessage(string title, string body, CallbackFunction? y)
        => ShowStandardMessage(title, body, y, DefaultConfirm);

    public void ShowMessage(string title, string body, CallbackFunction? y, string confirmString)
        => ShowStandardMessage(title, body, y, confirmString);

    public void ShowMessage(string title, string body, CallbackFunction? y, CallbackFunction? n)
        => ShowQuestionMessage(title, body, y, n, DefaultYes, DefaultNo);

    public void ShowMessage(string title, string body, CallbackFunction? y, CallbackFunction? n, string yesString, string noString)
        => ShowQuestionMessage(title, body, y, n, yesString, noString);

    /// <summary>A message with one confirm button.</summary>
    public void ShowStandardMessage(string title, string body, CallbackFunction? y, string confirmString)
    {
        Open(title, body);
        YesContainer?.SetActive(false);
        NoContainer?.SetActive(false);
        OkContainer?.SetActive(true);
        CancelContainer?.SetActive(false);
        SetText(OkLabel, confirmString);
        // The no callback stays as it was: it cannot be reached while the no button is hidden.
        StoredYesFunction = y;
    }

    /// <summary>A question with a yes and a no button.</summary>
    public void ShowQuestionMessage(string title, string body, CallbackFunction? y, CallbackFunction? n, string yesString, string noString)
    {
        Open(title, body);
        YesContainer?.SetActive(true);
        NoContainer?.SetActive(true);
        OkContainer?.SetActive(false);
        CancelContainer?.SetActive(false);
        SetText(YesLabel, yesString);
        SetText(NoLabel, noString);
        StoredYesFunction = y;
        StoredNoFunction = n;
    }

    /// <summary>A question with a yes and a no button and a third way back that answers neither.</summary>
    public void ShowQuestionMessage(string title, string body, CallbackFunction? y, CallbackFunction? n, string yesString, string noString, string cancelString)
    {
        ShowQuestionMessage(title, body, y, n, yesString, noString);
        CancelContainer?.SetActive(true);
        SetText(CancelLabel, cancelString);
    }

    /// <summary>Closes the popup without running either answer (the cancel button, Esc, the key that opened it).</summary>
    public void Hide()
    {
        StoredYesFunction = null;
        StoredNoFunction = null;
        Container?.SetActive(false);
    }

    /// <summary>The yes or ok button.</summary>
    public void OnYesClick() => Answer(StoredYesFunction);

    /// <summary>The no button.</summary>
    public void OnNoClick() => Answer(StoredNoFunction);

    private void Open(string title, string body)
    {
        isCleanupReady = false;
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.NotificationBeep, 1f, 1f, false);
        Container?.SetActive(true);
        CurrentTitle = title ?? "";
        SetText(TitleLabel, CurrentTitle);
        SetText(BodyLabel, body);
    }

    private void Answer(CallbackFunction? callback)
    {
        isCleanupReady = true;
        if (callback is not null)
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e, this); }
            // The callback opened another popup: that one stays.
            if (!isCleanupReady) return;
        }
        StoredYesFunction = null;
        StoredNoFunction = null;
        Container?.SetActive(false);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && !label.IsDestroyed) label.Text = text ?? "";
    }
}
