using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Game.Core;
using Emberline.Game.Input;
using Screen = Emberline.Game.Core.ScreenManager.ScreenType;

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
}
