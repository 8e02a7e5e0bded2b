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

        run.Tap(KeyCode.DownArrow);
        Assert.True(AnyHighlight(run, Screen.Menu));
        run.Tap(KeyCode.Return);
        Assert.Equal(Screen.Loading, run.Topmost);
        Assert.Equal(1, run.Game.ActiveMapID); // the second entry is the coast map

        InputFeed.SetMousePosition(new Vector2(10, 10));
        run.Host.RunFrame();
        InputFeed.SetMousePosition(new Vector2(200, 300));
        run.Host.RunFrame();
        Assert.False(InputManager.Instance.IsKeyboardNavigating);
    }
    private static float Luma(Emberline.Engine.Rendering.Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) * c.A;

    [Fact]
    public void TheHighlightedMenuButtonIsClearlyBrighterThanEveryOtherButton()
    {
        using var run = new GameFlowHarness(_data);
        run.Tap(KeyCode.DownArrow);
        run.Tap(KeyCode.Return);
        Assert.Equal(Screen.Menu, run.Topmost);
        run.Tap(KeyCode.DownArrow);

        // A dark or see-through highlight reads as a disabled button on the orange ones.
        ScreenOptionHighlightHandler menu = run.Ctx.ScreenRoot(Screen.Menu)!.GetComponent<ScreenOptionHighlightHandler>()!;
        Assert.True(menu.SelectedID >= 0);
        float highlighted = Luma(menu.Buttons[menu.SelectedID].ButtonSprite!.Color);
        Assert.Equal(1f, menu.Buttons[menu.SelectedID].ButtonSprite!.Color.A);
        for (int i = 0; i < menu.Buttons.Count; i++)
        {
            if (i == menu.SelectedID || menu.Buttons[i].ButtonSprite is not { } other) continue;
            Assert.True(highlighted - Luma(other.Color) > 0.2f, $"button {i}: {other.Color} against the highlight {HighlightOf(menu)}");
        }
    }

    private static Emberline.Engine.Rendering.Color HighlightOf(ScreenOptionHighlightHandler h) => h.Buttons[h.SelectedID].ButtonSprite!.Color;
}
