using Emberline.Engine.Scene;
using Emberline.Game.Core;
using Emberline.Game.Input;
using Emberline.Game.Services;

namespace Emberline.World.Scene;

// Game flow: the managers of the flow, the UI root and the screens.
public sealed partial class GameSceneContext
{
    /// <summary>Parent of the manager objects.</summary>
    public GameObject? ManagersRoot;

    public SaveDataManager? Save;
    public GameManager? Game;
    public ScreenManager? Screens;
    public PersonalisationManager? Personalisation;
    public InputManager? Input;

    /// <summary>The root every screen, popup and overlay of the UI hangs under.</summary>
    public GameObject? UiRoot;

    /// <summary>Screen roots by <see cref="ScreenManager.ScreenType"/> value (none for Unknown).</summary>
    public readonly GameObject?[] ScreenRoots = new GameObject?[(int)ScreenManager.ScreenType.Rating + 1];

    public GameObject? ScreenRoot(ScreenManager.ScreenType screen)
        => (int)screen >= 0 && (int)screen < ScreenRoots.Length ? ScreenRoots[(int)screen] : null;
}
