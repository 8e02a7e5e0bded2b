using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Services;

namespace Emberline.Game.Core.Debug;

/// <summary>
/// The hidden developer prompt: enough taps on an invisible button ask for the developer code,
/// and the right code (a setting in settings.json) erases all saved data after a confirmation.
/// A few wrong codes close the prompt for the rest of the run.
/// </summary>
public sealed class DebugActivator : Component
{
    public const string Placeholder = "Enter developer mode password..";
    public const string ConfirmTitle = "Erase all saved data?";
    public const string ConfirmBody = "Every truck's miles, every job and every setting will be erased.\n[FFFF00][sup]A copy of the save folder is kept aside first.[/sup][-]";
    public const string ClearedTitle = "Data cleared";
    public const string ClearedBody = "The app will now close, next launch will act like a new clean install";
    public const string CloseApp = "Close App";
    public const string NotErasedTitle = "Nothing was erased";
    public const string NotErasedBody = "A copy of the save folder could not be kept aside, so the data was left as it is.";

    public static DebugActivator? Instance { get; private set; }

    public int TapsToPrompt = 20;
    public int PasswordAttemptsPerSession = 3;
    public int TotalTaps;
    public int PasswordAttempts;
    public TextKeyboard? Keyboard;

    /// <summary>The code, read from the game settings unless authored.</summary>
    public Func<string> Code = () => GameSettings.Current.DeveloperCode;

    static DebugActivator() => EngineRuntime.AddResetHook(() => Instance = null);

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool IsLockedOut => PasswordAttempts > PasswordAttemptsPerSession;

    public void OnClick()
    {
        TotalTaps++;
        if (TotalTaps < TapsToPrompt) return;
#pragma warning disable CS0618 // the old two-text form, as the prompt has always reported it: nothing is sent
        AnalyticsManager.LogEvent("developer_button", "prompt_triggered");
#pragma warning restore CS0618
        if (!IsLockedOut) Keyboard = TextKeyboard.Open("", Placeholder);
        TotalTaps = 0;
    }

    protected override void Update()
    {
        if (Keyboard is null || IsLockedOut || Keyboard.Active) return;
        if (Keyboard.Done) Submit(Keyboard.Text);
        Keyboard = null;
    }

    /// <summary>The typed code: the right one asks to erase, any other counts as a wrong attempt.</summary>
    public void Submit(string text)
    {
        Keyboard?.Close();
        Keyboard = null;
        if (IsLockedOut) return;
        if (text == Code()) AskToErase();
        else PasswordAttempts++;
    }

    private static void AskToErase()
    {
        MessagePopupManager.Instance?.ShowQuestionMessage(ConfirmTitle, ConfirmBody, Erase, null, "Erase", "Cancel");
    }

    private static void Erase()
    {
        if (!DataEraser.EraseAll(DataPaths.DataFolder, ServicesManager.GetTimestamp()))
        {
            MessagePopupManager.Instance?.ShowMessage(NotErasedTitle, NotErasedBody);
            return;
        }
        MessagePopupManager.Instance?.ShowStandardMessage(ClearedTitle, ClearedBody, App.Quit, CloseApp);
    }
}
