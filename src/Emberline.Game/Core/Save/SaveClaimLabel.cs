using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.UI;

namespace Emberline.Game.Core.Save;

/// <summary>
/// A label that says the progress is saved only while it is: when the data folder cannot be written
/// or the last save failed, it says so instead. Checked whenever the label is shown.
/// </summary>
public sealed class SaveClaimLabel : Component
{
    public string SavedText = "Your trucks, miles and jobs are saved.";
    public string NotSavedText = "Progress cannot be saved: ";

    protected override void OnEnable()
    {
        if (GetComponent<Label>() is not { } label) return;
        if (Prefs.IsSaving)
        {
            label.Text = SavedText;
            return;
        }
        string reason = Prefs.UnwritableReason
            ?? (Prefs.LastSaveError is { } error ? "the last save failed (" + error + ")" : "there is no data folder");
        label.Text = NotSavedText + reason + ".";
    }
}
