using Emberline.Engine.Audio;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.UI;
using Emberline.Game.Firefighting;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Flow;

/// <summary>
/// The spine of the game: the global play state (paused, muted, driving or on foot, active map,
/// control method, handed mode), the start-up decisions, level entry and clean-up, the back key
/// and the controller shortcuts, and the statistics of the run on quit.
/// </summary>
public sealed partial class GameManager : Component
{
    public const float DefaultRotationSensitivity = 17f;
    public const float MinRotationSensitivity = 10f;
    public const float MaxRotationSensitivity = 30f;

    public static GameManager? Instance { get; private set; }

    /// <summary>The authored figures, set by the scene builder.</summary>
    public GameTuning Tuning = null!;

    // ---- play state ------------------------------------------------------------------------

    public bool IsPaused;
    public bool IsMuted;
    public ControlMethods SelectedControlMethod;
    public float TimescaleBeforePause = 1f;
    public bool MutedStateBeforePause;
    public bool WasPausedBeforeBackscreen;
    public bool IsBackscreenOpen;
    public int ActiveMapID;
    public float TimeSinceLevelEnter;
    public float TimeSincePaused;
    public bool IsInVehicleMode;
    public float RotationSensitivity = DefaultRotationSensitivity;
    public bool IsRightHandedMode = true;
    public bool IsBackButtonBusy;
    public int AnalyticsTotalRefuels;
    public int AnalyticsTotalWaterRefills;
    public bool HasTrailerBeenBroke;

    // ---- scene references ------------------------------------------------------------------

    /// <summary>The mixer whose "MasterVolume" mute drives.</summary>
    public AudioMixer? MainAudioMixer;

    public GameObject? ButtonControlsContainer;
    public GameObject? TiltControlsContainer;
    public List<GameObject> ControllerInputDisableObjects = new();
    public List<GameObject> ControllerInputEnableObjects = new();
    public List<GameObject> VehicleModeUI = new();
    public List<GameObject> WalkingModeUI = new();
    public List<GameObject> RightHandedObjects = new();
    public List<GameObject> LeftHandedObjects = new();

    /// <summary>The caption of the handed-mode switch.</summary>
    public Label? HandedModeLabel;

    /// <summary>Colour tweens on the in-game vehicle-select, respawn, unlink-trailer and repair-trailer buttons.</summary>
    public ColorTween? BikeSelectFlash;
    public ColorTween? RespawnButtonFlash;
    public ColorTween? UnlinkTrailerButtonFlash;
    public ColorTween? RepairTrailerButtonFlash;

    /// <summary>One root per map, by map id.</summary>
    public List<GameObject> MapObjects = new();

    /// <summary>One spawn placement per map, by map id.</summary>
    public List<Transform> SpawnPositions = new();

    /// <summary>The fireman, shown while on foot.</summary>
    public PlayerHandler? Player;

    /// <summary>The hose shown with the fireman.</summary>
    public GameObject? Hose;

    // ---- settings --------------------------------------------------------------------------

    public bool AskControlSelectionFirstLaunch = true;
    public bool AlwaysAskControlSelection;
    public bool IsAndroidTVBuild;
    public string MoreGamesURL = "https://store.emberline.games/developer/emberline";

    /// <summary>The store's app-details address; the application's identifier is appended.</summary>
    public string StoreUrlPrefix = "https://store.emberline.games/apps/details?id=";

    public string ApplicationIdentifier = "games.emberline.firetruck";

    protected override void Awake()
    {
        if (Instance is not null && Instance != this) return;
        if (Tuning is null)
        {
            Log.Error("The game manager has no tuning; the game cannot start.", this);
            return;
        }
        Instance = this;
        App.KeepAwake = true;
        App.RunInBackground = true;
        Clock.TargetFrameRate = Tuning.TargetFrameRate;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private bool IsInstance => Instance == this;

    private static void SetAllActive(List<GameObject> objects, bool active)
    {
        foreach (GameObject go in objects)
            if (go is not null && !go.IsDestroyed) go.SetActive(active);
    }
}
