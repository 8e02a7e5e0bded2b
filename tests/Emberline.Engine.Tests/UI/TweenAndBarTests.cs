/*
 * Steps colour tweens, progress bars and scroll bars by known frame times or finger positions and
 * compares the exact values that result. The tween tests share Flash, which prepares a one-second
 * black-to-white tween that stays idle until played. With their 0.25 s frames each step moves the
 * factor by a quarter, so the expected numbers can be counted in frames. The bar tests watch the
 * foreground widget's size or place and the events raised.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Time;
using Emberline.Engine.UI;

namespace Emberline.Engine.Tests.UI;

public sealed class TweenAndBarTests
{
    /// <summary>
    /// The tween is created disabled, so the sprite keeps its own white until a test calls
    /// PlayForward.
    /// </summary>
    private static ColorTween Flash(UiFixture ui, TweenStyle style)
    {
        Sprite s = UIBuilder.Box("Button", null, 10f, 10f, Color.White);
        ColorTween t = s.GameObject.AddComponent<ColorTween>(c =>
        {
            c.From = Color.Black;
            c.To = Color.White;
            c.Duration = 1f;
            c.Style = style;
            c.Enabled = false;
        });
        return t;
    }

    [Fact]
    public void TweenPlaysForwardBackwardAndResets()
    {
        using var ui = new UiFixture(frameTime: 0.25f);
        ColorTween t = Flash(ui, TweenStyle.Once);
        Widget w = t.Target!;
        ui.Host.RunFrames(2);
        Assert.Equal(Color.White, w.Color); // disabled: untouched

        t.PlayForward();
        ui.Host.RunFrames(2);
        Assert.Equal(0.5f, t.Factor, 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), w.Color);
        // Reversing carries on from the present factor: 0.5 less one quarter is 0.25, with no jump
        // to the end first.
        t.PlayReverse();
        ui.Host.RunFrame();
        Assert.Equal(0.25f, t.Factor, 4);
        // The first of these frames brings the factor to 0 and the second shows that it stays
        // there.
        ui.Host.RunFrames(2);
        Assert.Equal((0f, false), (t.Factor, t.Enabled)); // a single run ends and disables itself
        Assert.Equal(Color.Black, w.Color);

        t.PlayForward();
        ui.Host.RunFrames(3);
        // The factor stands at 0.75 here. The reset writes the starting colour at once, as the
        // next check runs without a frame in between.
        t.ResetToBeginning();
        Assert.Equal(Color.Black, w.Color);
        t.Enabled = false;
        ui.Host.RunFrames(4);
        Assert.Equal(0f, t.Factor);
    }

    /// <summary>
    /// Each expected factor is read two frames, or 0.5 s, after the last. On reaching 1, Loop
    /// starts again at 0, whereas PingPong shows the 1 and then comes back down.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.Loop, new[] { 0.5f, 0f, 0.5f, 0f })]
    [InlineData(TweenStyle.PingPong, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void RepeatingTweensWrapOrTurn(TweenStyle style, float[] factors)
    {
        using var ui = new UiFixture(frameTime: 0.25f);
        ColorTween t = Flash(ui, style);
        t.PlayForward();
        foreach (float expected in factors)
        {
            ui.Host.RunFrames(2);
            Assert.Equal(expected, t.Factor, 4);
        }
        Assert.True(t.Enabled);
    }

    [Fact]
    public void TweensIgnoreTheTimeScaleUnlessAsked()
    {
        using var ui = new UiFixture(frameTime: 0.25f);
        ColorTween t = Flash(ui, TweenStyle.Once);
        t.PlayForward();
        // At scale 0 game time stands still, yet the first frame still adds 0.25 because the tween
        // ignores the scale by default. Once that is switched off the factor holds.
        Clock.TimeScale = 0f;
        ui.Host.RunFrame();
        Assert.Equal(0.25f, t.Factor, 4);
        t.IgnoreTimeScale = false;
        ui.Host.RunFrame();
        Assert.Equal(0.25f, t.Factor, 4);
    }

    [Fact]
    public void ProgressBarFillFollowsValueAndNotifiesOnlyWhenAsked()
    {
        using var ui = new UiFixture();
        ProgressBar bar = UIBuilder.ProgressBar("Bar", null, 200f, 20f, 0.5f);
        int changes = 0;
        bar.ValueChanged += _ => changes++;
        Widget fg = bar.Foreground!;
        Assert.Equal(96f, fg.Width, 3);     // half of 200, less the 2-unit insets

        bar.Set(0.25f, notify: false);
        // A quarter of 200 is 50, less 2 at either end gives 46. The count stays 0 because the
        // fill is updated without the event.
        Assert.Equal((46f, 0), (fg.Width, changes));
        bar.Set(0.25f, notify: true);       // notifies even when the value stays
        bar.Value = 0.25f;                  // the property only on a change
        bar.Value = 2f;                     // clamped
        // The two events come from the forced Set and from the rise to 1. Assigning 0.25 again
        // raised none.
        Assert.Equal((1f, 2), (bar.Value, changes));
        Assert.Equal(196f, fg.Width, 3);
    }

    [Fact]
    public void DraggingAScrollBarMovesItsThumbAndReportsTheEnd()
    {
        using var ui = new UiFixture();
        ScrollBar bar = UIBuilder.ScrollBar("Slider", null, 400f, 40f, 0.5f, barSize: 0.2f);
        float last = -1f;
        int finished = 0;
        bar.ValueChanged += b => last = b.Value;
        bar.DragFinished += _ => finished++;
        Widget thumb = bar.Foreground!;
        Assert.Equal(-40f, thumb.RootRect.XMin, 3); // thumb 80 wide, centred at value 0.5

        // A thumb 80 wide on a bar of 400 lets its centre travel from -160 to 160. A press at -200
        // is held at -160, value 0, and a finger at 0 gives 160 / 320 = 0.5.
        ui.Down(-200f, 0f);                 // the left end: thumb centre can go no further than its half
        Assert.Equal(0f, last);
        ui.Move(0f, 0f);
        Assert.Equal(0.5f, last, 3);
        ui.Move(300f, 0f);                  // beyond the end
        Assert.Equal(1f, last);
        // Values are reported during the drag, but the end is reported only when the finger lifts.
        Assert.Equal(0, finished);
        ui.Up();
        Assert.Equal(1, finished);
        Assert.Equal(200f, thumb.RootRect.XMax, 3);
    }
}
