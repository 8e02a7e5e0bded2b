using Emberline.Engine.Input;
using Emberline.Engine.UI;
using Emberline.Game.Core;
using Emberline.Game.Input;
using Screen = Emberline.Game.Core.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

public sealed class ControllerFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-pad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static string Highlighted(GameFlowHarness run, Screen screen)
    {
        ScreenOptionHighlightHandler h = run.Ctx.ScreenRoot(screen)!.GetComponent<ScreenOptionHighlightHandler>()!;
        string found = "";
        foreach (ScreenButtons b in h.Buttons)
            if (b.ButtonSprite is { } s && s.Color == ScreenOptionHighlightHandler.HighlightColor)
                found += (found.Length > 0 ? "+" : "") + s.Name;
        return found;
    }

    [Fact]
    public void AControllerWalksEveryScreenOfALevelWithoutTheMouse()
    {
        using var run = new GameFlowHarness(_data);
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        run.PadButton(GamepadLayout.ButtonTop);       // any face button makes the controller the input
        Assert.True(InputManager.Instance!.IsControllerActive);

        Assert.Equal("Continue Button", Highlighted(run, Screen.AdPersonalisation));
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.Equal(Screen.Menu, run.Topmost);

        // Down moves to the second map; up from the first wraps to the last entry.
        Assert.Equal("Play City", Highlighted(run, Screen.Menu));
        run.PadButton(GamepadLayout.DpadUp);
        Assert.Equal("More Games", Highlighted(run, Screen.Menu));
        run.PadButton(GamepadLayout.DpadDown);
        run.PadButton(GamepadLayout.DpadDown);
        Assert.Equal("Play Coast", Highlighted(run, Screen.Menu));
        run.PadButton(GamepadLayout.Start);
        Assert.Equal(Screen.Loading, run.Topmost);
        run.RunUntilTopmost(Screen.ControlSelect);
        Assert.Equal(1, run.Game.ActiveMapID);

        run.PadButton(GamepadLayout.DpadRight);
        Assert.Equal("Tilt", Highlighted(run, Screen.ControlSelect));
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.True(run.Screens.IsIngame());
        Assert.Equal(GameManager.ControlMethods.Tilt, run.Game.SelectedControlMethod);
        // Controller layout: the touch pause button is hidden, the controller hints shown.
        Assert.False(run.Ctx.PauseButton!.GameObject.ActiveSelf);

        // Select pauses, opens and closes the quit screen, as Escape does.
        run.PadButton(GamepadLayout.Select);
        Assert.Equal(Screen.Pause, run.Topmost);
        run.PadButton(GamepadLayout.Select);
        Assert.Equal(Screen.Backscreen, run.Topmost);
        Assert.Equal("Resume", Highlighted(run, Screen.Backscreen));
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.Equal(Screen.Pause, run.Topmost);
        Assert.True(run.Game.IsPaused);

        run.PadButton(GamepadLayout.DpadDown);
        Assert.Equal("Main Menu", Highlighted(run, Screen.Pause));
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.Equal(Screen.Menu, run.Topmost);
        Assert.False(run.Game.IsPaused);

        // The mouse takes over again: the highlight goes away.
        Widget more = run.Button(Screen.Menu, ButtonHandler.ButtonType.MoreGames).GetComponent<Widget>()!;
        InputFeed.SetMousePosition(UIRoot.Main!.UIToScreen(more.RootRect.Center) + new System.Numerics.Vector2(0f, 400f));
        InputFeed.SetMouseButton(0, true);
        run.Host.RunFrame();
        InputFeed.SetMouseButton(0, false);
        run.Host.RunFrame();
        Assert.False(InputManager.Instance.IsControllerActive);
        Assert.Equal("", Highlighted(run, Screen.Menu));
    }
}
