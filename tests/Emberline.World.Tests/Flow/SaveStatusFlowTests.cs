/*
 * Starts the game on data folders that have been spoiled on purpose and reads what the popup, the
 * quit screen and the toast say about saving. Each test first calls FirstStartWithConsent, so that
 * a later start finds the consent and opens at the menu. The tests then put a folder in the place
 * of the backup file or overwrite the main file, and start or continue the game on the same
 * folder.
 */
using Emberline.Engine.Input;
using Emberline.Engine.Storage;
using Emberline.Engine.UI;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Services;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

/// <summary>What the real game tells the player when saving is off or saved data was kept aside.</summary>
public sealed class SaveStatusFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-savestatus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Leaves behind a data folder like that of an earlier session. The consent is saved at once;
    /// the camera angle is set afterwards and is still unsaved when the harness is disposed. The
    /// backup has to hold the consent, because the test with the unreadable file gets it back from
    /// there.
    /// </summary>
    private void FirstStartWithConsent()
    {
        using var run = new GameFlowHarness(_data);
        Prefs.SetInt(PersonalisationManager.GrantedKey, 1);
        Prefs.Save();
        Prefs.SetInt("CameraAngle", 2);
    }

    /// <summary>
    /// Call it with the menu in front and no popup open, because an open popup would take the Esc
    /// for itself.
    /// </summary>
    private static string QuitScreenText(GameFlowHarness run)
    {
        run.Tap(KeyCode.Escape);
        run.RunUntilTopmost(Screen.Backscreen);
        return run.Ctx.ScreenRoot(Screen.Backscreen)!.Transform.Find("Card/Body")!.GameObject.GetComponent<Label>()!.Text;
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsSaidAtTheMenuAndTheQuitScreenClaimsNoSave()
    {
        FirstStartWithConsent();
        using (var run = new GameFlowHarness(_data))
            Assert.Equal("Your trucks, miles and jobs are saved.", QuitScreenText(run));

        File.Delete(Path.Combine(_data, Prefs.BackupFileName));
        // A folder with the backup's name blocks the writing of that file without any change to
        // access rights.
        Directory.CreateDirectory(Path.Combine(_data, Prefs.BackupFileName));
        using (var run = new GameFlowHarness(_data))
        {
            run.RunUntilTopmost(Screen.Menu);
            run.Host.RunFrames(3);
            MessagePopupManager popups = MessagePopupManager.Instance!;
            Assert.True(popups.IsOpen);
            Assert.Equal(SaveStatusNotices.CannotSaveTitle, popups.TitleLabel!.Text);
            Assert.StartsWith("Progress cannot be saved: prefs.bak in " + _data + " is a folder", popups.BodyLabel!.Text);

            // The notice has to be dismissed first, or the Esc in QuitScreenText would close it
            // instead of opening the quit screen.
            popups.OnYesClick();
            string quit = QuitScreenText(run);
            Assert.StartsWith("Progress cannot be saved: prefs.bak in ", quit);
            Assert.DoesNotContain("are saved", quit);
            // Once a run: closing the quit screen over the menu does not bring it back.
            run.Tap(KeyCode.Escape);
            run.Host.RunFrames(5);
            Assert.False(popups.IsOpen);
        }
    }

    [Fact]
    public void ASaveThatFailsDuringPlayTakesBackTheQuitScreensClaim()
    {
        FirstStartWithConsent();
        using var run = new GameFlowHarness(_data);
        run.Host.ExpectErrors("Could not save preferences");
        File.Delete(Path.Combine(_data, Prefs.BackupFileName));
        Directory.CreateDirectory(Path.Combine(_data, Prefs.BackupFileName));
        Prefs.SetInt("CameraAngle", 3);
        Assert.False(Prefs.Save());

        // The wording differs from the notice at the start: here the folder was fine when the game
        // began, so the text speaks of the last save, and no popup interrupts play.
        Assert.StartsWith("Progress cannot be saved: the last save failed (", QuitScreenText(run));
        Assert.False(MessagePopupManager.Instance!.IsOpen);
        // Done before the harness is disposed at the end of the method, so the obstacle is gone by
        // then.
        Directory.Delete(Path.Combine(_data, Prefs.BackupFileName));
    }

    [Fact]
    public void AnUnreadableFileIsKeptAsideAndThePlayerIsToldItsName()
    {
        FirstStartWithConsent();
        // Spoils the main file and leaves the backup whole, so there is something to recover from.
        File.WriteAllText(Path.Combine(_data, Prefs.FileName), "scribbled over");

        using var run = new GameFlowHarness(_data);
        run.Host.RunFrames(3);

        string kept = Assert.Single(Prefs.KeptAside);
        Assert.Equal("scribbled over", File.ReadAllText(Path.Combine(_data, kept)));
        Assert.Equal("Your saved progress could not be read; it was kept as " + kept, Toast.Current);
        // The consent came back from the backup, so the menu opens without the consent screen.
        Assert.Equal(Screen.Menu, run.Topmost);
        Assert.Equal(1, Prefs.GetInt(PersonalisationManager.GrantedKey));
    }
}
