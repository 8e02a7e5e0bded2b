/*
 * Checks the ScreenManager's two records against each other: the ordered history of screens, whose
 * last entry is topmost, and the objects that are actually shown. SetScreen changes both and
 * either closes the other screens or lays the new one over them; HideScreen goes by whether the
 * object is shown. The fixture leaves some screens without an object, so the two records can be
 * seen to differ.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.Game.Tests.Flow;

public sealed class ScreenManagerTests
{
    /// <summary>A screen manager with a root per screen up to Backscreen, except an empty Menu entry; later screens have none.</summary>
    private static (ScreenManager screens, GameObject?[] roots, List<Screen> reported) Fixture()
    {
        // Five entries cover indexes 0 to 4, with Backscreen last, so Rating falls outside the
        // list. Unlike FlowFixture, the roots are not deactivated here.
        var roots = new GameObject?[5];
        for (int i = 0; i < roots.Length; i++)
            if (i != (int)Screen.Menu) roots[i] = new GameObject("Screen " + (Screen)i);
        ScreenManager screens = new GameObject("Screens").AddComponent<ScreenManager>(s => s.ScreenObj.AddRange(roots));
        var reported = new List<Screen>();
        screens.ScreenReported += reported.Add;
        return (screens, roots, reported);
    }

    [Fact]
    public void ClosingOthersLeavesOnlyTheRequestedScreenShownAndReordersTheHistory()
    {
        using var host = new HeadlessHost();
        var (screens, roots, _) = Fixture();

        screens.SetScreen(Screen.Ingame, true);
        screens.SetScreen(Screen.Pause, true);

        Assert.Same(screens, ScreenManager.Instance);
        Assert.True(screens.IsScreenTopmost(Screen.Pause));
        Assert.False(screens.IsIngame());
        // The null stands for the empty Menu entry, which closing the others has to step over.
        Assert.Equal(new bool?[] { false, null, false, true, false }, roots.Select(r => r?.ActiveSelf));

        screens.SetScreen(Screen.Ingame, true);
        // Requesting the topmost screen again must not add a second entry. The history goes from
        // Ingame, Pause to Pause, Ingame and then stays.
        screens.SetScreen(Screen.Ingame, true);
        Assert.Equal(new[] { Screen.Pause, Screen.Ingame }, screens.ActiveScreens);
        Assert.True(screens.IsIngame());
    }

    [Fact]
    public void HidingAnOverlayReportsTheScreenBelowItAgain()
    {
        using var host = new HeadlessHost();
        var (screens, roots, reported) = Fixture();
        screens.SetScreen(Screen.Pause, true);
        screens.SetScreen(Screen.Backscreen, false);
        Assert.True(roots[(int)Screen.Pause]!.ActiveSelf && roots[(int)Screen.Backscreen]!.ActiveSelf);
        Assert.True(screens.IsScreenActive(Screen.Backscreen));

        // Drops the reports from the two SetScreen calls, so the list shows what hiding alone
        // reports.
        reported.Clear();
        screens.HideScreen(Screen.Backscreen);

        Assert.Equal(Screen.Pause, screens.GetTopmostScreen());
        Assert.Equal(new[] { Screen.Pause }, reported);
        Assert.False(roots[(int)Screen.Backscreen]!.ActiveSelf);

        // A screen that is not shown is not hidden again and nothing is reported.
        reported.Clear();
        screens.HideScreen(Screen.Backscreen);
        Assert.Empty(reported);
        Assert.Equal(new[] { Screen.Pause }, screens.ActiveScreens);
    }

    [Fact]
    public void ScreensWithoutAnObjectStillBecomeTopmostButShowNothing()
    {
        using var host = new HeadlessHost();
        var (screens, roots, reported) = Fixture();
        // With an empty history the topmost screen is Unknown rather than an error.
        Assert.Equal(Screen.Unknown, screens.GetTopmostScreen());

        screens.SetScreen(Screen.Ingame, true);
        screens.SetScreen(Screen.Menu, false);        // empty entry
        screens.SetScreen(Screen.Rating, false);      // beyond the list

        Assert.Equal(new[] { Screen.Ingame, Screen.Menu, Screen.Rating }, screens.ActiveScreens);
        Assert.Equal(new[] { Screen.Ingame, Screen.Menu, Screen.Rating }, reported);
        // IsScreenActive follows the shown object, not the history, so it is false for a screen
        // that is nonetheless listed and reported.
        Assert.False(screens.IsScreenActive(Screen.Menu));
        Assert.False(screens.IsScreenActive(Screen.Rating));
        Assert.True(roots[(int)Screen.Ingame]!.ActiveSelf);

        // Hiding them does nothing: their objects are not shown.
        screens.HideScreen(Screen.Rating);
        // Rating stays topmost because HideScreen leaves the history alone when there is no shown
        // object; such a screen is only covered by setting another one.
        Assert.Equal(Screen.Rating, screens.GetTopmostScreen());
    }
}
