/*
 * Exercises the click lock, a cover that blocks input and is kept as a stack of locks where the
 * newest one decides what shows. The tests push locks with ShowClickLock, pop them with
 * HideClickLock or SkipClickLock, and read the manager's own fields after simulated time. A
 * HeadlessHost has to exist first, since the fixture's objects and the waits depend on the frames
 * it runs.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Messages;
namespace Emberline.Game.Tests.Popups;

public sealed class ClickLockTests
{
    [Fact]
    public void TheSkipButtonAppearsAfterTwentyFocusedSecondsAndAFocusChangeRestartsTheWait()
    {
        // Quarter-second frames add up exactly in floating point, so 19.5 s and 20 s fall on
        // different frames without rounding.
        using var host = new HeadlessHost(frameTime: 0.25f);
        var f = new PopupFixture();
        ClickLockManager c = f.ClickLock;

        c.ShowClickLock("HOLD ON!", true, false, false, false, false);
        Assert.True(c.container!.ActiveSelf);
        Assert.Equal(("HOLD ON!", 0.8f), (c.centerText!.Text, c.background!.Alpha));
        // These ten seconds must not count later. If losing focus only paused the wait, the button
        // would appear 10 s after focus returns instead of 20 s.
        host.RunFor(10f);

        App.NotifyFocus(false);
        host.RunFor(30f);
        Assert.False(c.skipOverlay!.ActiveSelf);
        App.NotifyFocus(true);
        host.RunFor(19.5f);
        Assert.False(c.skipOverlay.ActiveSelf);
        host.RunFor(0.5f);
        Assert.True(c.skipOverlay.ActiveSelf);

        // A pause restarts the wait as well, and does so at once: no frame runs before the checks.
        App.NotifyPause(true);
        Assert.False(c.skipOverlay.ActiveSelf);
        Assert.Equal(0f, c.activeClickLocks[0].visibleTime);
    }

    [Fact]
    public void HidingTheTopLockShowsTheSkipOfTheOneBelowWhenItsWaitIsOver()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var f = new PopupFixture();
        ClickLockManager c = f.ClickLock;
        c.ShowClickLock("Waiting for the store", true, false, false, false, false);
        host.RunFor(20f);
        Assert.True(c.skipOverlay!.ActiveSelf);

        // The last argument makes the background opaque (1 instead of 0.8), and the first flag,
        // false here, keeps the skip button away.
        c.ShowClickLock("Saving", false, false, false, false, true);
        Assert.Equal((2, 1f), (c.activeClickLockCount, c.background!.Alpha));
        host.RunFor(5f);
        Assert.False(c.skipOverlay.ActiveSelf);

        // The lower lock already waited its 20 s, so its button returns in the same call, without
        // another frame.
        c.HideClickLock();
        Assert.True(c.skipOverlay.ActiveSelf);
        Assert.True(c.isVisible);
        Assert.Equal("Waiting for the store", c.centerText!.Text);

        c.HideClickLock();
        // This call meets an empty stack and must leave the count at 0 rather than take it to -1.
        c.HideClickLock();
        Assert.Equal(0, c.activeClickLockCount);
        Assert.False(c.isVisible);
        Assert.False(c.container!.ActiveSelf);
        Assert.False(c.skipOverlay.ActiveSelf);
    }

    [Fact]
    public void SkippingTellsThePlayerUnlessTheLockIsSilent()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture();
        ClickLockManager c = f.ClickLock;

        c.ShowClickLock("Quiet", true, false, true, true, false);
        Assert.True(c.skipOverlay!.ActiveSelf);
        c.SkipClickLock();
        Assert.False(f.Popup.IsOpen);
        Assert.False(c.isVisible);

        c.ShowClickLock("Old", true, false, false, false, false);
        c.ShowClickLock("Loud", true, true, false, false, false);
        // The second flag of "Loud" clears the stack before pushing, so "Old" is gone and one skip
        // is enough to uncover the game.
        Assert.Single(c.activeClickLocks);
        c.SkipClickLock();
        Assert.True(f.Popup.IsOpen);
        Assert.Equal(ClickLockManager.SkipErrorTitle, f.Popup.TitleLabel!.Text);
        Assert.Equal(ClickLockManager.SkipErrorBody, f.Popup.BodyLabel!.Text);
        Assert.False(c.isVisible);
    }
}
