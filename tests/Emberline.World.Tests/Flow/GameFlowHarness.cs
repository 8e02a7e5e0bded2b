using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.World.Scene;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

/// <summary>
/// One start of the real game: the loader scene, then the game scene, in a data folder that can
/// outlive the run (so a second start sees what the first one saved). Input is scripted through
/// the engine's input feed, as a player's mouse, keyboard and controller would give it.
/// </summary>
internal sealed class GameFlowHarness : IDisposable
{
    public readonly HeadlessHost Host;

    public GameFlowHarness(string dataFolder)
    {
        Host = new HeadlessHost(dataFolder: dataFolder);
        GameScenes.Register();
        SceneManager.LoadSceneNow(GameScenes.LoaderScene);
        Host.RunUntil(() => SceneManager.ActiveSceneIndex == GameScenes.GameScene, 2f);
        Host.RunFrames(2);
    }

    public GameSceneContext Ctx => GameScenes.Current!;
    public GameManager Game => GameManager.Instance!;
    public ScreenManager Screens => ScreenManager.Instance!;
    public Screen Topmost => Screens.GetTopmostScreen();

    public string Describe() => $"topmost {Topmost}, screens [{string.Join(", ", Screens.ActiveScreens)}], paused {Game.IsPaused}";

    /// <summary>The button of <paramref name="action"/> shown on <paramref name="screen"/>.</summary>
    public ButtonHandler Button(Screen screen, ButtonHandler.ButtonType action)
    {
        GameObject root = Ctx.ScreenRoot(screen) ?? throw new InvalidOperationException("no screen " + screen);
        foreach (ButtonHandler b in root.GetComponentsInChildren<ButtonHandler>())
            if (b.ButtonActionType == action) return b;
        throw new InvalidOperationException($"no shown {action} button on {screen}; {Describe()}");
    }

    /// <summary>Presses and releases the mouse over the middle of the button.</summary>
    public void Click(Screen screen, ButtonHandler.ButtonType action)
    {
        Widget w = Button(screen, action).GetComponent<Widget>()!;
        Vector2 px = UIRoot.Main!.UIToScreen(w.RootRect.Center);
        Assert.Same(w, UIInput.HitTest(px));
        InputFeed.SetMousePosition(px);
        InputFeed.SetMouseButton(0, true);
        Host.RunFrame();
        InputFeed.SetMouseButton(0, false);
        Host.RunFrame();
    }

    public void Tap(KeyCode key)
    {
        InputFeed.SetKey(key, true);
        Host.RunFrame();
        InputFeed.SetKey(key, false);
        Host.RunFrame();
    }

    public void PadButton(int button)
    {
        InputFeed.SetJoystickButton(0, button, true);
        Host.RunFrame();
        InputFeed.SetJoystickButton(0, button, false);
        Host.RunFrame();
    }

    public void RunUntilTopmost(Screen screen, float seconds = 3f) => Host.RunUntil(() => Topmost == screen, seconds, Describe);

    /// <summary>Quits as the executable does (quit moment, preferences written), then drops the engine.</summary>
    public void Dispose()
    {
        EngineLoop.Shutdown();
        Host.Dispose();
    }
}
