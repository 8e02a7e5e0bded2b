/*
 * Checks the timed messages shown during play: one is visible, others wait in a queue, and each
 * fades in, holds and fades out. ShowMessage takes the text, the display time, the fade time and
 * whether to interrupt; after that the manager advances on frames. Display time includes the
 * fade-in but not the fade-out, so a message lasts the sum of both times. Progress needs running
 * time and the in-game screen on top.
 */
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.Game.Tests.Popups;

public sealed class IngameMessageTests
{
    // Frames of an eighth of a second add up exactly, so the timings can be read off.
    private const float Frame = 0.125f;

    [Fact]
    public void AMessageFadesInHoldsFadesOutAndTheQueuedOneStartsThen()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var f = new PopupFixture();
        IngameMessageManager m = f.Messages;
        Assert.Equal((0f, ""), (m.Opacity, m.MessageLabel!.Text));

        // An idle manager shows the message inside the call and beeps. The three calls after it
        // merely queue or are dropped, so they stay silent until a queued text starts.
        m.ShowMessage("Trailer broke!", 5f, 1f, false);
        Assert.True(f.TakeBeep());
        m.ShowMessage("Door blocked", 5f, 1f, false);
        m.ShowMessage("Door blocked", 5f, 1f, false);
        m.ShowMessage("Trailer broke!", 5f, 1f, false);
        Assert.False(f.TakeBeep());
        // The duplicate of the queued text is dropped; the duplicate of the visible one waits.
        Assert.Equal(new[] { "Door blocked", "Trailer broke!" }, m.MessageQueue.ConvertAll(q => q.Message));

        // With 5 s of display and 1 s of fade, the fade-out takes 0.125 per frame beginning with
        // the frame at 5 s. At 5.5 s five such steps have run, 1 - 5 * 0.125 = 0.375, and at 5.875
        // s the eighth reaches 0.
        var table = new (float At, float Opacity)[] { (0.5f, 0.5f), (1f, 1f), (4.875f, 1f), (5.5f, 0.375f), (5.875f, 0f) };
        float now = 0f;
        foreach ((float at, float opacity) in table)
        {
            // Stopping a millisecond short keeps RunFor from stepping one frame too many; 0.499 s
            // still needs four frames of 0.125 s.
            host.RunFor(at - now - 0.001f);
            now = at;
            Assert.Equal("Trailer broke!", m.MessageLabel.Text);
            Assert.True(Math.Abs(m.Opacity - opacity) < 1e-4f, $"opacity {m.Opacity} at {at}s, expected {opacity}");
        }
        Assert.False(f.TakeBeep());

        // This frame completes the 6 s. The next text takes over in it at opacity 0 and beeps now,
        // not when it was queued.
        host.RunFrame();
        Assert.Equal("Door blocked", m.MessageLabel.Text);
        Assert.Equal(0f, m.Opacity);
        Assert.True(m.IsMessageVisible);
        Assert.True(f.TakeBeep());
        Assert.Equal(new[] { "Trailer broke!" }, m.MessageQueue.ConvertAll(q => q.Message));
    }

    [Fact]
    public void AForcedMessageInterruptsAtOnceAndLeavesTheQueue()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var f = new PopupFixture();
        IngameMessageManager m = f.Messages;
        m.ShowMessage("First", 5f, 1f, false);
        m.ShowMessage("Queued", 5f, 1f, false);
        host.RunFor(2f);
        Assert.Equal(1f, m.Opacity);

        // The interrupted "First" is discarded, not put back, and the waiting text keeps its
        // place.
        m.ShowMessage("Angle: Far", 1f, 0.2f, true);

        Assert.Equal(("Angle: Far", 0f), (m.MessageLabel!.Text, m.Opacity));
        Assert.Equal(new[] { "Queued" }, m.MessageQueue.ConvertAll(q => q.Message));
        // The forced message lasts 1 + 0.2 = 1.2 s, so the tenth frame, at 1.25 s, is the first
        // one past its end.
        host.RunFor(1.25f);
        Assert.Equal("Queued", m.MessageLabel.Text);
    }

    [Fact]
    public void NothingMovesWhilePausedOrAnotherScreenIsOnTop()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var f = new PopupFixture();
        IngameMessageManager m = f.Messages;
        m.ShowMessage("Held", 1f, 0.5f, false);
        host.RunFrames(2);
        // Taken in the middle of the fade-in, where a single extra step would change both numbers
        // and break the exact comparisons below.
        float t = m.ActiveMessageDisplayTime, opacity = m.Opacity;

        Clock.TimeScale = 0f;
        host.RunFor(3f);
        Assert.Equal((t, opacity), (m.ActiveMessageDisplayTime, m.Opacity));

        Clock.TimeScale = 1f;
        f.Screens.SetScreen(Screen.Pause, false);
        host.RunFor(3f);
        Assert.Equal((t, opacity), (m.ActiveMessageDisplayTime, m.Opacity));

        f.Screens.SetScreen(Screen.Ingame, true);
        // Of the 1.5 s this message lasts, 0.25 s had passed before the stops, so 2 s is enough to
        // end it if it resumes where it was.
        host.RunFor(2f);
        Assert.False(m.IsMessageVisible);
        Assert.Equal(0f, m.Opacity);
    }

    [Fact]
    public void AMessageWithoutFadeTimeStillShowsAndEnds()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var f = new PopupFixture();
        IngameMessageManager m = f.Messages;
        m.ShowMessage("Instant", 0.5f, 0f, false);
        m.ShowMessage("Next", 0f, 0f, false);

        // With no fade time the first frame goes straight to full opacity.
        host.RunFrame();
        Assert.Equal(1f, m.Opacity);
        // Three more frames make 0.5 s, the whole life of "Instant". "Next" has zero length but
        // still gets a frame on screen before the following one ends it.
        host.RunFor(0.375f);
        Assert.Equal("Next", m.MessageLabel!.Text);
        Assert.True(m.IsMessageVisible);
        host.RunFrame();
        Assert.False(m.IsMessageVisible);
    }

    [Fact]
    public void TheFadeInReachesFullOpacityWhenFrameTimesDoNotDivideIt()
    {
        using var host = new HeadlessHost(frameTime: 0.3f);
        var f = new PopupFixture();
        f.Messages.ShowMessage("Uneven", 5f, 1f, false);
        // Three steps of 0.3 give 0.9. A fourth would give 1.2, so the opacity has to be capped at
        // exactly 1.
        host.RunFrames(3);
        Assert.True(Math.Abs(f.Messages.Opacity - 0.9f) < 1e-4f);
        host.RunFrame();
        Assert.Equal(1f, f.Messages.Opacity);
    }
}
