using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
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

    /// <summary>The in-game HUD's root (the Ingame screen), where HUD widgets of other concerns go.</summary>
    public GameObject? IngameScreen;

    public ButtonHandler? PauseButton;

    /// <summary>Touch-control groups of the joystick and the tilt method (their controls are added by the input concern).</summary>
    public GameObject? ButtonControlsContainer;
    public GameObject? TiltControlsContainer;

    /// <summary>HUD objects shown only while driving, respectively only on foot.</summary>
    public readonly List<GameObject> VehicleModeUI = new();
    public readonly List<GameObject> WalkingModeUI = new();

    /// <summary>HUD objects hidden, respectively shown, while a controller is the input.</summary>
    public readonly List<GameObject> ControllerInputDisableObjects = new();
    public readonly List<GameObject> ControllerInputEnableObjects = new();

    /// <summary>HUD objects of the right-handed and the left-handed touch layout.</summary>
    public readonly List<GameObject> RightHandedObjects = new();
    public readonly List<GameObject> LeftHandedObjects = new();

    public Label? HandedModeLabel;

    /// <summary>The camera-sensitivity bar on the advanced control screen.</summary>
    public ScrollBar? SensitivityBar;

    /// <summary>The rating screen's star sprites, its text and its submit button.</summary>
    public readonly List<Sprite> RatingStars = new();
    public Label? RatingLabel;
    public GameObject? RatingSubmitButton;

    /// <summary>The plain ground shown when no map or camera was built, else null.</summary>
    public GameObject? OpenGround;

    public GameObject? ScreenRoot(ScreenManager.ScreenType screen)
        => (int)screen >= 0 && (int)screen < ScreenRoots.Length ? ScreenRoots[(int)screen] : null;
}
