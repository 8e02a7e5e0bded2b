/*
 * Steers the menus through GameFlowHarness with the arrow keys, Enter and the mouse, then checks
 * which button is highlighted and which screen is topmost. Each test gets its own data folder, so
 * the ad choice screen comes first and Enter has to answer it before the menu can be reached.
 * AnyHighlight finds a highlight by the colour of the button sprite, and Luma turns colours into
 * one brightness so the focus frame can be compared with the buttons.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

public sealed class KeyboardFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static bool AnyHighlight(GameFlowHarness run, Screen screen)
    {
        foreach (ScreenButtons b in run.Ctx.ScreenRoot(screen)!.GetComponent<ScreenOptionHighlightHandler>()!.Buttons)
            if (b.ButtonSprite is { } s && s.Color == ScreenOptionHighlightHandler.HighlightColor) return true;
        return false;
    }

    [Fact]
    public void ArrowsAndEnterSteerTheMenusWithoutAControllerAndTheMouseEndsIt()
    {
        using var run = new GameFlowHarness(_data);
        Assert.False(AnyHighlight(run, Screen.AdPersonalisation));

        // The first key only shows the highlight; Enter then presses it.
        run.Tap(KeyCode.DownArrow);
        Assert.True(InputManager.Instance!.IsKeyboardNavigating);
        Assert.True(AnyHighlight(run, Screen.AdPersonalisation));
        Assert.Equal(Screen.AdPersonalisation, run.Topmost);
        run.Tap(KeyCode.Return);
        Assert.Equal(Screen.Menu, run.Topmost);

        // Keyboard navigation is still on from the consent screen, so this arrow already moves the
        // selection instead of merely showing it.
        run.Tap(KeyCode.DownArrow);
        Assert.True(AnyHighlight(run, Screen.Menu));
        run.Tap(KeyCode.Return);
        Assert.Equal(Screen.Loading, run.Topmost);
        Assert.Equal(1, run.Game.ActiveMapID); // the second entry is the coast map

        // The first position gives the input a known starting point; the second, a frame later, is
        // the mouse movement that has to end keyboard navigation.
        InputFeed.SetMousePosition(new Vector2(10, 10));
        run.Host.RunFrame();
        InputFeed.SetMousePosition(new Vector2(200, 300));
        run.Host.RunFrame();
        Assert.False(InputManager.Instance.IsKeyboardNavigating);
    }
    /// <summary>
    /// Weighted brightness times alpha, so a see-through sprite counts as dark: opaque white gives
    /// 1, white at alpha 0.5 gives 0.5.
    /// </summary>
    private static float Luma(Emberline.Engine.Rendering.Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) * c.A;

    [Fact]
    public void TheHighlightedMenuButtonIsFramedBrighterThanEveryButtonAndOnlyItIs()
    {
        using var run = new GameFlowHarness(_data);
        run.Tap(KeyCode.DownArrow);
        run.Tap(KeyCode.Return);
        Assert.Equal(Screen.Menu, run.Topmost);
        run.Tap(KeyCode.DownArrow);

        // The highlight colour itself is a dim brown; the frame around it is what reads at a glance.
        ScreenOptionHighlightHandler menu = run.Ctx.ScreenRoot(Screen.Menu)!.GetComponent<ScreenOptionHighlightHandler>()!;
        Assert.True(menu.SelectedID >= 0);
        Assert.Equal(ScreenOptionHighlightHandler.HighlightColor, HighlightOf(menu));
        for (int i = 0; i < menu.Buttons.Count; i++)
        {
            ScreenButtons b = menu.Buttons[i];
            Assert.NotNull(b.FocusFrame);
            Assert.Equal(i == menu.SelectedID, b.FocusFrame!.ActiveInHierarchy);
        }
        // Keeps the darkest edge of the frame, so the weakest side still has to beat each other
        // button by more than 0.2. With a darkest edge of 0.7, a button of 0.5 would fail.
        float frame = 1f;
        foreach (Emberline.Engine.UI.Sprite edge in menu.Buttons[menu.SelectedID].FocusFrame!.GetComponentsInChildren<Emberline.Engine.UI.Sprite>())
            frame = MathF.Min(frame, Luma(edge.Color));
        foreach (ScreenButtons b in menu.Buttons)
            if (b.ButtonSprite is { } other && b != menu.Buttons[menu.SelectedID])
                Assert.True(frame - Luma(other.Color) > 0.2f, $"{other.Color} against the focus frame");
    }

    /// <summary>
    /// Needs a selection: a SelectedID below zero would fail on the index, which is why the test
    /// checks it first.
    /// </summary>
    private static Emberline.Engine.Rendering.Color HighlightOf(ScreenOptionHighlightHandler h) => h.Buttons[h.SelectedID].ButtonSprite!.Color;
}
