using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.UI;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Screens;

namespace Emberline.Game.Core.Save;

/// <summary>
/// Tells the player what became of the saved data: a toast for every file kept aside because it
/// could not be read, and once a run, at the main menu, a popup when nothing can be saved.
/// </summary>
public sealed class SaveStatusNotices : Component
{
    public const string CannotSaveTitle = "SAVING IS OFF";
    public const string CannotSavePrefix = "Progress cannot be saved: ";

    /// <summary>Seconds a notice about kept data stays on screen.</summary>
    public float NoticeSeconds = 6f;

    /// <summary>Whether the popup about the data folder was shown in this run.</summary>
    public bool HasWarnedUnwritable { get; private set; }

    /// <summary>The popup's text for the reason found at start-up.</summary>
    public static string CannotSaveText(string reason) => CannotSavePrefix + reason + ". You can play on, but miles and jobs will be lost when you quit.";

    protected override void Update()
    {
        while (Prefs.TryTakeNotice(out string notice)) Toast.Show(notice, NoticeSeconds);
        if (HasWarnedUnwritable || Prefs.UnwritableReason is not { } reason) return;
        if (ScreenManager.Instance is not { } screens || !screens.IsScreenTopmost(ScreenManager.ScreenType.Menu)) return;
        if (MessagePopupManager.Instance is not { IsOpen: false } popups) return;
        HasWarnedUnwritable = true;
        popups.ShowMessage(CannotSaveTitle, CannotSaveText(reason));
    }
}
