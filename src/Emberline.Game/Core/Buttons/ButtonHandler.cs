using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Save;
using Emberline.Game.Input;

namespace Emberline.Game.Core.Buttons;

/// <summary>
/// One action of the UI's vocabulary on a pressable control, run when the chosen kind of input
/// event arrives (or when a controller selects the control).
/// </summary>
public sealed partial class ButtonHandler : Component, IClickHandler, IPressHandler, IDoubleClickHandler
{
    public enum EventType
    {
        OnClick = 0,
        OnPress = 1,
        OnRelease = 2,
        OnDoubleClick = 3,
        OnUpdateWhilePressed = 4,
    }

    public enum ButtonType
    {
        GoMainMenu = 0,
        MoreGames = 1,
        NextCameraAngle = 2,
        ResetVehiclePosition = 3,
        PauseGame = 4,
        UnPauseGame = 5,
        PopupMessageYesButton = 6,
        PopupMessageNoButton = 7,
        FlipVehicle = 8,
        BackscreenQuit = 9,
        BackscreenResume = 10,
        BackscreenRate = 11,
        ToggleSirenStinger = 12,
        ToggleSirenWail = 13,
        ToggleSirenYelp = 14,
        ToggleSirenOff = 15,
        SelectJoystickControls = 16,
        SelectTiltControls = 17,
        ChangeControls = 18,
        StartGameMap1 = 19,
        StartGameMap2 = 20,
        GoLevelSelect = 21,
        SelectBike1 = 22,
        SelectBike2 = 23,
        SelectBike3 = 24,
        SelectBike4 = 25,
        ShowBikeSelect = 26,
        ShowAboutDialog = 28,
        ToggleHandedMode = 29,
        ToggleSpecialAction = 30,
        RepairTrailer = 31,
        UnlinkTrailer = 32,
        RespawnTrailerItems = 33,
        ExitVehicle = 35,
        EnterVehicle = 36,
        ToggleSiren = 37,
        ToggleHose = 38,
        AcceptMission = 39,
        DeclineMission = 40,
        AdPersonalisationContinuePersonalised = 41,
        AdPersonalisationTogglePersonalisation = 42,
        AdPersonalisationTogglePreferences = 43,
        RatingScreenStar1 = 45,
        RatingScreenStar2 = 46,
        RatingScreenStar3 = 47,
        RatingScreenStar4 = 48,
        RatingScreenStar5 = 49,
        RatingScreenSubmitRating = 50,
        DebugRatePrompt = 51,
        fly = 52,
        selectVehicleMenu1 = 53,
        selectVehicleMenu2 = 54,
        selectVehicleMenu3 = 55,
        selectVehicleMenu4 = 56,
        selectVehicleMenu5 = 57,
        selectVehicleMenu6 = 58,
        selectVehicleMenu7 = 59,
        selectVehicleMenu8 = 60,
        clickPlay = 62,
        nextWing = 63,
        prevWing = 64,
        SkipClickLock = 75,
        mediationsuite = 80,
        PopupMessageCancelButton = 90,
        CloseLevelSelect = 91,
        SelectControllerControls = 92,

        /// <summary>The graphics setting: the next tier up, from the highest back to the lowest.</summary>
        CycleGraphicsTier = 100,

        /// <summary>The pause screen's statistics, read back from the analytics kept on this machine.</summary>
        ShowStatistics = 101,
        CloseStatistics = 102,

        /// <summary>The rating screen's "later" control.</summary>
        RatingScreenLater = 103,

        /// <summary>The on-screen stick and pedals on or off.</summary>
        ToggleOnScreenControls = 104,
    }

    public const string UnknownActionLine = "Unknown button action!";

    public EventType ButtonEventType = EventType.OnClick;
    public ButtonType ButtonActionType;

    /// <summary>Whether the button is held, from the last press or release event.</summary>
    public bool IsPressDown;

    protected override void Awake()
    {
        if (ButtonActionType == ButtonType.ExitVehicle && InputManager.Instance is { } input) input.enterButton = GameObject;
    }

    public void OnClick()
    {
        if (ButtonEventType == EventType.OnClick) CallEvent();
    }

    public void OnPress(bool isDown)
    {
        IsPressDown = isDown;
        if (ButtonEventType == EventType.OnPress && isDown) CallEvent();
    }

    public void OnDoubleClick()
    {
        if (ButtonEventType == EventType.OnDoubleClick) CallEvent();
    }

    /// <summary>A controller pressed the highlighted button: the action runs whatever the event type.</summary>
    public void OnControllerSelect() => CallEvent();

    protected override void Update()
    {
        if (ButtonEventType == EventType.OnUpdateWhilePressed && IsPressDown) CallEvent();
    }

    protected override void OnDisable() => IsPressDown = false;
}
