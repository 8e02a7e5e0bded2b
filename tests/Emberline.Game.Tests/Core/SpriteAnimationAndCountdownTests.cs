/*
 * Checks sprite animation, a countdown label, and a title and tween that reapply on enable, all
 * driven by a HeadlessHost with a fixed frame time. Expected values follow from frame time
 * multiplied by frame count, so changing either one means working out the assertions again. The
 * animation tests share the Animation helper, which needs a host to exist already.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Core.Helpers;

namespace Emberline.Game.Tests.Core;

public sealed class SpriteAnimationAndCountdownTests
{
    /// <summary>
    /// Builds a sprite that starts as "white", a name outside the list, so a test can tell whether
    /// the animation has written anything yet.
    /// </summary>
    private static (UISpriteAnimationList anim, Sprite sprite) Animation(int frames, bool loop)
    {
        Sprite sprite = new GameObject("Icon").AddComponent<Sprite>(s => s.SpriteName = "white");
        var names = new List<string>();
        for (int i = 0; i < frames; i++) names.Add("frame" + i);
        UISpriteAnimationList anim = sprite.GameObject.AddComponent<UISpriteAnimationList>(a =>
        {
            a.SpriteNames.AddRange(names);
            a.mLoop = loop;
            a.mSnap = false;
        });
        return (anim, sprite);
    }

    [Fact]
    public void TenFramesAtThirtyAFrameShowEachForAThirtiethAndStartOver()
    {
        using var host = new HeadlessHost(frameTime: 1f / 120f);
        (UISpriteAnimationList anim, Sprite sprite) = Animation(10, loop: true);
        var shown = new List<string>();
        // 80 frames of 1/120 s make 2/3 s, which is 20 pictures at a thirtieth each.
        for (int i = 0; i < 120 * 2 / 3; i++) // two cycles
        {
            host.RunFrame();
            // Each picture lasts several host frames, so only changes are recorded.
            if (shown.Count == 0 || shown[^1] != sprite.SpriteName) shown.Add(sprite.SpriteName);
        }
        // Every frame in order, twice, the first one again after the last.
        var expected = new List<string>();
        // The first cycle is expected from frame1, since the first name written is already one
        // step on; that makes 9 + 10 = 19 names.
        for (int c = 0; c < 2; c++)
            for (int i = (c == 0 ? 1 : 0); i < 10; i++) expected.Add("frame" + i);
        // A leading "white" is dropped if it was seen before the first advance, and Take ignores a
        // name recorded after the second cycle.
        Assert.Equal(expected, shown.Skip(shown[0] == "white" ? 1 : 0).Take(expected.Count));
        Assert.True(anim.isPlaying);
    }

    [Fact]
    public void OneFrameNeverChangesAndALongFrameAdvancesAtMostThirtyFrames()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        (_, Sprite still) = Animation(1, loop: true);
        host.RunFrames(10);
        // With a single name the sprite is not even set to frame0.
        Assert.Equal("white", still.SpriteName);

        (UISpriteAnimationList anim, _) = Animation(100, loop: true);
        host.RunFrame();
        anim.frameIndex = 0;
        // The clock's cap on frame length is raised so that the 3 s frame below reaches the
        // animation whole.
        Engine.Time.Clock.MaximumDeltaTime = 5f;
        host.FrameTime = 3f;
        host.RunFrame();
        // Three seconds would be 90 pictures at a thirtieth each, yet one update moves on by no
        // more than 30.
        Assert.InRange(anim.frameIndex, 29, 30);
    }

    [Fact]
    public void AOnceOnlyAnimationStopsAfterItsLastFrameAndResetStartsItAgain()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        (UISpriteAnimationList anim, Sprite sprite) = Animation(3, loop: false);
        // Three pictures need only 0.1 s, so the animation is long finished.
        host.RunFor(0.5f);
        Assert.False(anim.isPlaying);
        Assert.Equal("frame2", sprite.SpriteName);
        host.RunFor(0.5f);
        Assert.Equal("frame2", sprite.SpriteName);

        anim.ResetToBeginning();
        Assert.True(anim.isPlaying);
        Assert.Equal("frame0", sprite.SpriteName);
        // 0.05 s lies between one picture (0.033 s) and two (0.067 s), so exactly one advance is
        // due.
        host.RunFor(0.05f);
        Assert.Equal("frame1", sprite.SpriteName);
    }

    [Fact]
    public void TheCountdownShowsMinutesAndSecondsAndStartsAgainWhenItRunsOut()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        Label label = new GameObject("Timer").AddComponent<Label>();
        timerUI countdown = label.GameObject.AddComponent<timerUI>(t =>
        {
            t.lablel = label;
            t.timer = 125.7f;
            t.maxTimer = 130f;
        });
        host.RunFrame();
        Assert.Equal("02:05", label.Text);
        // Less than one 0.25 s frame remains, so the next frame runs the timer out.
        countdown.timer = 0.2f;
        host.RunFrame();
        Assert.Equal("00:00", label.Text);
        // The timer is refilled in the same frame that shows 00:00; the new time reaches the label
        // one frame later.
        Assert.Equal(130f, countdown.timer);
        host.RunFrame();
        Assert.Equal("02:10", label.Text);
    }

    [Fact]
    public void TheTitleAndTheEnableTweenApplyEachTimeTheObjectIsShown()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Title");
        Label label = go.AddComponent<Label>(l => l.Text = "old");
        AlphaTween tween = go.AddComponent<AlphaTween>(t =>
        {
            t.From = 0f;
            t.To = 1f;
            t.Duration = 1f;
            t.TargetWidget = label;
        });
        go.AddComponent<SetTitleText>();
        go.AddComponent<TweenOnEnable>();
        // No frame has run yet, so the title is applied as the component is added.
        Assert.Equal(SetTitleText.GameTitle, label.Text);
        host.RunFor(2f);
        Assert.Equal(1f, tween.Factor, 3);

        go.SetActive(false);
        // The text is spoiled while hidden, so only showing the object again can restore the
        // title.
        label.Text = "changed";
        go.SetActive(true);
        Assert.Equal(SetTitleText.GameTitle, label.Text);
        // The finished tween is back near its start without a frame having run.
        Assert.True(tween.Factor < 0.05f);
        Assert.True(tween.IsPlayingForward);
    }
}
