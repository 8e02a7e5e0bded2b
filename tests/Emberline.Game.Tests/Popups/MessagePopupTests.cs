/*
 * Checks the modal message popup, which shows either one Ok button or a Yes and No pair, depending
 * on the callbacks passed to ShowMessage. The popup stores the callbacks, and OnYesClick or
 * OnNoClick runs the matching one and closes it. Callbacks may open another popup or throw, and
 * the tests pin down what stays open in both cases.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
namespace Emberline.Game.Tests.Popups;

public sealed class MessagePopupTests
{
    [Fact]
    public void AStandardMessageShowsOnlyTheOkButtonAndItsAnswerClosesIt()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture();
        MessagePopupManager p = f.Popup;
        int yes = 0;

        p.ShowMessage("About", "Made by us", () => yes++, "Great");
        Assert.True(p.IsOpen);
        Assert.True(f.TakeBeep());
        Assert.Equal(("About", "Made by us", "Great"), (p.TitleLabel!.Text, p.BodyLabel!.Text, p.OkLabel!.Text));
        Assert.Equal((false, false, true), (p.YesContainer!.ActiveSelf, p.NoContainer!.ActiveSelf, p.OkContainer!.ActiveSelf));

        // The Ok button has no handler of its own here: it is answered through the Yes path.
        p.OnYesClick();
        Assert.Equal(1, yes);
        Assert.False(p.IsOpen);
        // The callback is released once answered, so a later click cannot run it again.
        Assert.Null(p.StoredYesFunction);

        // Without a callback the answer simply closes it; the caption defaults to "Ok".
        p.ShowMessage("Not implemented", "Level selection is not a feature of this game");
        Assert.Equal("Ok", p.OkLabel.Text);
        p.OnYesClick();
        Assert.False(p.IsOpen);
    }

    [Fact]
    public void AQuestionRunsTheChosenAnswerAndAReplacingPopupTakesItsCallbacks()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture();
        MessagePopupManager p = f.Popup;
        var answers = new List<string>();

        p.ShowMessage("First", "?", () => answers.Add("first yes"), () => answers.Add("first no"));
        // There is one set of stored callbacks, not a stack. The new popup overwrites the first
        // one, whose answers then never run, as the single entry in the list shows.
        p.ShowMessage("Thanks for playing!", "Want to check out more of our games?",
            () => answers.Add("quit and show"), () => answers.Add("just quit"), "Quit & Show More Games!", "Just Quit");
        Assert.Equal(("Thanks for playing!", "Quit & Show More Games!", "Just Quit"), (p.TitleLabel!.Text, p.YesLabel!.Text, p.NoLabel!.Text));
        Assert.Equal((true, true, false), (p.YesContainer!.ActiveSelf, p.NoContainer!.ActiveSelf, p.OkContainer!.ActiveSelf));

        p.OnNoClick();
        Assert.Equal(new[] { "just quit" }, answers);
        Assert.False(p.IsOpen);
        Assert.Null(p.StoredNoFunction);
    }

    [Fact]
    public void AnAnswerThatOpensAnotherPopupLeavesThatOneOpen()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture();
        MessagePopupManager p = f.Popup;
        string? picked = null;

        p.ShowMessage("Do you enjoy the game?", "", () =>
            p.ShowMessage("Rate us", "How many stars?", () => picked = "rate", () => picked = "later", "Rate", "Later"), n: null);
        // Clears the beep of the first popup, so that the later check can only be met by the
        // second one.
        f.TakeBeep();
        // The second popup opens while this call is still running. Closing or clearing the
        // callbacks after the answer without regard to that would wipe out the new question.
        p.OnYesClick();

        Assert.True(p.IsOpen);
        Assert.True(f.TakeBeep());
        Assert.Equal(("Rate us", "Rate", "Later"), (p.TitleLabel!.Text, p.YesLabel!.Text, p.NoLabel!.Text));
        Assert.NotNull(p.StoredNoFunction);

        p.OnNoClick();
        Assert.Equal("later", picked);
        Assert.False(p.IsOpen);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndThePopupStillCloses()
    {
        using var host = new HeadlessHost();
        // The expected error is announced to the host before the callback throws.
        host.ExpectErrors("InvalidOperationException: broken");
        var f = new PopupFixture();
        f.Popup.ShowMessage("Oops", "", () => throw new InvalidOperationException("broken"));

        // The exception must be caught inside this call; if it escaped, the test would end here
        // before the popup's state is checked.
        f.Popup.OnYesClick();

        Assert.False(f.Popup.IsOpen);
        Assert.Equal(1, Log.ErrorCount);
    }
}
