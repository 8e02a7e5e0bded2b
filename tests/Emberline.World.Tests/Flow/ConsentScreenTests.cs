/*
 * Checks that declining ad personalisation is not remembered, and that switching the toggle off
 * and on restores its look exactly. Two harness runs share one data folder, one after the other,
 * so the second start sees whatever the first one stored. Look takes the snapshots that are
 * compared in between.
 */
using Emberline.Engine.Storage;
using Emberline.Engine.UI;
using Emberline.Game.Services;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

public sealed class ConsentScreenTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-consent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Copies the values out of the widgets, so an earlier snapshot stays as it was when the toggle
    /// moves. Tuples compare element by element and the floats exactly, so even a slight drift in
    /// an anchor fails.
    /// </summary>
    private static (string caption, string explanation, float sliderLeft, float sliderRight, Emberline.Engine.Rendering.Color background) Look(PersonalisationManager p)
        => (p.continueButtonLabel!.Text, p.personalisationSettingsLabel!.Text,
            p.personalisationSliderForeground!.LeftAnchor.Relative, p.personalisationSliderForeground.RightAnchor.Relative,
            p.personalisationSettingsBackground!.Color);

    [Fact]
    public void ADeclineIsAskedAgainAndTheToggleComesBackToItsFirstLookExactly()
    {
        // The block ends this run, and with it writes the preferences, before the second start
        // reads the folder.
        using (var run = new GameFlowHarness(_data))
        {
            PersonalisationManager p = PersonalisationManager.instance!;
            Assert.True(p.IsPersonalisationEnabled());
            var first = Look(p);
            Assert.Equal(PersonalisationManager.AgreeCaption, first.caption);
            Assert.Equal((0f, 0.5f), (first.sliderLeft, first.sliderRight));

            // The toggle sits in the closed preferences panel: invisible, and it takes no clicks.
            Widget toggle = p.personalisationSliderBackground!;
            Assert.False(toggle.RaycastTarget);
            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationTogglePreferences);
            Assert.Equal(PersonalisationManager.ClosePreferencesCaption, p.managePreferencesButtonLabel!.Text);
            // Half a second lets the opening tween reach factor 1, after which the toggle can be
            // clicked.
            run.Host.RunFor(0.5f);
            Assert.Equal(1f, p.personalisationSettingsTween!.Factor);

            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationTogglePersonalisation);
            var off = Look(p);
            Assert.False(p.IsPersonalisationEnabled());
            Assert.Equal(PersonalisationManager.DeclineCaption, off.caption);
            Assert.Equal(PersonalisationManager.DisabledExplanation, off.explanation);
            // The slider covers the left half, 0 to 0.5, when on and the right half when off.
            Assert.Equal((0.5f, 1f), (off.sliderLeft, off.sliderRight));
            Assert.Equal(PersonalisationManager.DisabledBackground, off.background);

            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationTogglePersonalisation);
            Assert.Equal(first, Look(p));
            // Third click: off, on, and now off again, so the run continues with a decline.
            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationTogglePersonalisation);

            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
            Assert.Equal(Screen.Menu, run.Topmost);
            // Accepting stores this key, declining leaves it out, and that is why the next start
            // asks again.
            Assert.False(Prefs.HasKey(PersonalisationManager.GrantedKey));
        }

        using (var run = new GameFlowHarness(_data))
        {
            Assert.Equal(Screen.AdPersonalisation, run.Topmost);
            // The question starts from enabled again; the earlier decline is not carried over.
            Assert.True(PersonalisationManager.instance!.IsPersonalisationEnabled());
        }
    }
}
