using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Sound;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Camera;

/// <summary>
/// Owns the main camera: the camera modes, the four driving angles behind the truck, handing the
/// camera to the fireman, manual turning and raising that eases back to following, seamless
/// following across the map wrap, the underwater overlay, and the chosen angle across runs.
/// The camera hangs under the carrier <see cref="cameraHandler"/>, which this moves and turns.
/// </summary>
public sealed partial class CameraManager : Component
{
    public enum CameraMode
    {
        Menu = 0,
        Cutscene = 1,
        IngameDriving = 2,
        IngameWalking = 3,
    }

    /// <summary>The driving angles; the values are the ones saved under <see cref="CameraAnglePref"/>.</summary>
    public enum DrivingAngle
    {
        FirstPerson = 1,
        Side = 2,
        Far = 3,
        Cinematic = 4,
    }

    public const string CameraAnglePref = "CameraAngle";
    public const int AngleCount = 4;

    /// <summary>Names shown when the player changes the angle, by angle 1..4.</summary>
    public static readonly string[] AngleNames =
        ["1st Person Camera", "Side View Camera", "Far View Camera", "Cinematic Chase Camera"];

    public static CameraManager? Instance { get; private set; }

    /// <summary>The authored figures; set with the scene.</summary>
    public CameraTuning Tuning = null!;

    public Engine.Rendering.Camera? MainCamera;
    public Transform? cameraHandler;
    public Material? glassMat;
    public Transform? SkyboxTransform;
    public GameObject? UnderwaterUIOverlay;
    public WaterDetectionHandler? MainCameraWaterDetectionHandler;

    public DrivingAngle CameraAngle = DrivingAngle.FirstPerson;
    public CameraMode CurrentCameraMode;

    /// <summary>The smoothed chase distance of angles 3 and 4.</summary>
    public float distanceToCar;
    public float refDist;

    public Vector3 LastPosition;
    public Vector3 LastVelocity;
    public float LastTargetAngle;
    public bool UnderwaterEffectActive;
    public float ActiveFOVFull;
    public bool IsHalfFOVMode;
    public Rigidbody? ActiveFollowTarget;

    public float ManualHeightChange;
    public float ManualAngleChange;
    public float ManualControlTimer;

    public Vector3 VelocityOverride;
    public bool UseVelocityOverride;
    public bool VeloFromTireSkid;
    public bool HasBeenTeleported;

    public bool HasCameraAngleBeenChangedThisSession;
    public float TimeSinceLastCameraAnalyticsLog;

    /// <summary>Smoothing time of the chase distance (seconds) and the chase distance in the air (metres).</summary>
    public float speedChange => Tuning.ChaseDistanceSmoothing;
    public float maxDist => Tuning.AirChaseDistance;

    /// <summary>Limits of the manual height offset, metres.</summary>
    public float minManual => Tuning.MinManualHeight;
    public float maxManua => Tuning.MaxManualHeight;

    /// <summary>How long manual control lasts after the last manual input, seconds.</summary>
    public float WaitTimeForAutoControl => Tuning.ManualHoldTime;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this) return;
        Instance = this;
        if (Tuning is null)
        {
            Log.Error("The camera manager has no tuning; the camera stays where it is.", this);
            Instance = null;
            return;
        }
        if (MainCamera is not null) MainCameraWaterDetectionHandler ??= MainCamera.GetComponent<WaterDetectionHandler>();
        distanceToCar = Tuning.StartChaseDistance;
        ActiveFOVFull = Tuning.FieldOfView;
        SetCameraMode(CameraMode.Menu);
        CameraAngle = DrivingAngle.FirstPerson;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private bool IsInstance => Instance == this;

    protected override void Start()
    {
        if (!IsInstance) return;
        if (cameraHandler is not null) Traffic.TrafficLaneManager.Instance?.AddMonitoredTransform(cameraHandler);
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.MenuMusic, 1f, 1f, true);
        if (Prefs.HasKey(CameraAnglePref)) CameraAngle = (DrivingAngle)Prefs.GetInt(CameraAnglePref, 1);
    }

    public void SetCameraMode(CameraMode RequestedMode)
    {
        CurrentCameraMode = RequestedMode;
        SetNearClip(Tuning.ChaseNearClip);
        UpdateFOV(false);
        SetCameraFOV(Tuning.FieldOfView);
        switch (RequestedMode)
        {
            case CameraMode.IngameWalking:
                setAlpha(1f);
                SetNearClip(Tuning.WalkingNearClip);
                SoundManager.Instance?.PauseSound(SoundManager.SoundList.MenuMusic);
                break;
            case CameraMode.IngameDriving:
                SoundManager.Instance?.PauseSound(SoundManager.SoundList.MenuMusic);
                break;
            case CameraMode.Menu:
                setAlpha(1f);
                SoundManager.Instance?.UnPauseSound(SoundManager.SoundList.MenuMusic);
                break;
        }
    }

    /// <summary>Applies the angle held in <see cref="CameraAngle"/>; a user change shows its name.</summary>
    public void SetCameraAngle(DrivingAngle AngleID, bool IsUserSet)
    {
        if (!IsKnown(CameraAngle)) CameraAngle = DrivingAngle.FirstPerson;
        if (CurrentCameraMode == CameraMode.IngameDriving)
        {
            bool firstPerson = CameraAngle == DrivingAngle.FirstPerson;
            setAlpha(firstPerson ? 0f : 1f);
            SetNearClip(firstPerson ? Tuning.FirstPersonNearClip : Tuning.ChaseNearClip);
            UpdateFOV(firstPerson);
            if (IsUserSet) IngameMessageManager.Instance?.ShowMessage(AngleNames[(int)CameraAngle - 1], 1f, 0.2f, true);
        }
        Prefs.SetInt(CameraAnglePref, (int)CameraAngle);
    }

    public void NextCameraAngle()
    {
        HasCameraAngleBeenChangedThisSession = true;
        TimeSinceLastCameraAnalyticsLog = 0f;
        CameraAngle = (int)CameraAngle == -1 ? DrivingAngle.Side : CameraAngle + 1;
        if ((int)CameraAngle > AngleCount) CameraAngle = DrivingAngle.FirstPerson;
        SetCameraAngle(0, true);
    }

    private static bool IsKnown(DrivingAngle angle) => angle is >= DrivingAngle.FirstPerson and <= DrivingAngle.Cinematic;

    /// <summary>The name of the current angle.</summary>
    public string CurrentAngleName => AngleNames[(IsKnown(CameraAngle) ? (int)CameraAngle : 1) - 1];

    public void SetFollowTarget(Rigidbody? Target) => ActiveFollowTarget = Target;

    // ---- view settings ------------------------------------------------------------------

    public void SetCameraFOV(float Amount)
    {
        ActiveFOVFull = Amount;
        if (MainCamera is not null) MainCamera.FieldOfView = Amount;
        UpdateFOV(IsHalfFOVMode);
    }

    public void UpdateFOV(bool UseHalfed)
    {
        IsHalfFOVMode = UseHalfed;
        float k = UseHalfed ? 0.5f : 1f;
        float full = Tuning.FieldOfView;
        if (MainCamera is not null) MainCamera.FieldOfView = full + k * (ActiveFOVFull - full);
    }

    /// <summary>The cab glass's opacity: 0 clear, 1 as authored.</summary>
    public void setAlpha(float alpha)
    {
        if (glassMat is null) return;
        Color c = glassMat.Color;
        glassMat.Color = new Color(c.R, c.G, c.B, alpha);
    }

    public void SetCameraFarViewDistance(float WantedDistance)
    {
        if (MainCamera is not null) MainCamera.FarClip = WantedDistance;
    }

    public void SetSkyboxScale(Vector3 WantedScale)
    {
        if (SkyboxTransform is not null) SkyboxTransform.LocalScale = WantedScale;
    }

    public void SetUnderwaterEffects(bool Active)
    {
        if (Active == UnderwaterEffectActive) return;
        UnderwaterUIOverlay?.SetActive(Active);
        UnderwaterEffectActive = Active;
    }

    private void SetNearClip(float near)
    {
        if (MainCamera is not null) MainCamera.NearClip = near;
    }

    private float TruckChaseDistance()
    {
        int id = VehicleManager.Instance?.ActiveVehicleId ?? 0;
        IReadOnlyList<float> distances = Tuning.ChaseDistances;
        return id >= 0 && id < distances.Count ? distances[id] : distanceToCar;
    }
}
