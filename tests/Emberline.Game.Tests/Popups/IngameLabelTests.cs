/*
 * Checks how the in-game labels get their text: from a source delegate polled on frames while the
 * in-game screen is on top, or from a direct UpdateLabel call. The speed label is polled and the
 * siren label is not, so the second test drives them in different ways.
 */
using Emberline.Engine.Testing;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.Game.Tests.Popups;

public sealed class IngameLabelTests
{
    /// <summary>
    /// The sign is dropped first, then halves round to the even neighbour: 12.5 gives 12 but 13.5
    /// gives 14. A value that is not a number reads as 0, and -0.4 must not show as "-0".
    /// </summary>
    [Theory]
    [InlineData(-12.6f, "[b]Speed:[/b] 13 mph")]
    [InlineData(12.5f, "[b]Speed:[/b] 12 mph")]
    [InlineData(13.5f, "[b]Speed:[/b] 14 mph")]
    [InlineData(-0.4f, "[b]Speed:[/b] 0 mph")]
    [InlineData(float.NaN, "[b]Speed:[/b] 0 mph")]
    public void TheSpeedReadsAsAWholeNumberOfMph(float mph, string expected)
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture();
        f.Labels.SpeedSource = () => mph;
        host.RunFrame();
        Assert.Equal(expected, f.Labels.SpeedLabel!.Text);
    }

    [Fact]
    public void LabelsFollowTheirSourcesInGameUnlessManualOrForced()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture();
        IngameLabelManager l = f.Labels;
        // The delegate captures this variable, so assigning it later changes what the source
        // returns.
        float speed = 30f;
        l.SpeedSource = () => speed;
        l.SirenSource = () => "Stinger";

        host.RunFrame();
        Assert.Equal("[b]Speed:[/b] 30 mph", l.SpeedLabel!.Text);
        // The siren label is manual by default: only the roster's call on a change updates it.
        Assert.Equal("", l.SirenLabel!.Text);
        // Empty text means "ask the source", which is why the label becomes "Stinger" and not
        // blank.
        l.UpdateLabel(IngameLabelManager.LabelType.Siren, "");
        Assert.Equal("Stinger", l.SirenLabel.Text);

        l.UpdateLabel(IngameLabelManager.LabelType.Speed, "Parked");
        Assert.Equal("Parked", l.SpeedLabel.Text);

        // The screen changes before another frame runs. In game, the next poll would replace
        // "Parked" with the speed, as the last check shows.
        f.Screens.SetScreen(Screen.Pause, false);
        speed = 50f;
        host.RunFrame();
        Assert.Equal("Parked", l.SpeedLabel.Text);

        f.Screens.SetScreen(Screen.Ingame, true);
        host.RunFrame();
        Assert.Equal("[b]Speed:[/b] 50 mph", l.SpeedLabel.Text);
    }
}
