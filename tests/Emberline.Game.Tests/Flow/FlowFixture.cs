/*
 * Builds the scene that the flow tests share: hidden screen roots, a ScreenManager that holds them
 * and a GameManager with test tuning. The screen manager is created before the game manager, and
 * the optional callback runs last in the game manager's setup, so a test can override the
 * defaults.
 */
using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.Game.Tests.Flow;

/// <summary>A screen manager with a root object for every screen and a game manager beside it.</summary>
internal sealed class FlowFixture
{
    public readonly ScreenManager Screens;
    public readonly GameManager Game;
    public readonly GameObject[] Roots;
    public readonly List<Screen> Reported = new();

    public FlowFixture(Action<GameManager>? configure = null)
    {
        // Roots are indexed by the enum's numeric value, so Rating needs a slot of its own, hence
        // the + 1.
        Roots = new GameObject[(int)Screen.Rating + 1];
        for (int i = 0; i < Roots.Length; i++)
        {
            Roots[i] = new GameObject(((Screen)i).ToString());
            Roots[i].SetActive(false);
        }
        Screens = new GameObject("Screens").AddComponent<ScreenManager>(s => s.ScreenObj.AddRange(Roots));
        Screens.ScreenReported += Reported.Add;
        Game = new GameObject("Game").AddComponent<GameManager>(g =>
        {
            g.Tuning = FixtureTunings.Game();
            g.MainAudioMixer = AudioMixer.Main;
            configure?.Invoke(g);
        });
    }

    public GameObject Root(Screen s) => Roots[(int)s];

    public bool Shown(Screen s) => Roots[(int)s].ActiveSelf;
}
