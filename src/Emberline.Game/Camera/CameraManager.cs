using System.Numerics;
using Emberline.Engine.Physics;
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

    public const string CameraAnglePref = "CameraAngle";
    public const int AngleCount = 4;
    public const float DefaultFov = 60f;

    /// <summary>Names shown when the player changes the angle, by angle 1..4.</summary>
    public static readonly string[] AngleNames =
        ["1st Person Camera", "Side View Camera", "Far View Camera", "Cinematic Chase Camera"];

    public static CameraManager? Instance { get; private set; }

    public Engine.Rendering.Camera? MainCamera;
    public Transform? cameraHandler;
    public Material? glassMat;
    public Transform? SkyboxTransform;
    public GameObject? UnderwaterUIOverlay;
    public WaterDetectionHandler? MainCameraWaterDetectionHandler;

    public int CameraAngle = 1;
    public CameraMode CurrentCameraMode;

    /// <summary>The smoothed chase distance of angles 3 and 4.</summary>
    public float distanceToCar = 15f;

    /// <summary>Chase distance per truck id, used while the selection menu is not part of the scene.</summary>
    public List<float> ChaseDistances = new();

    public float speedChange = 0.6f;
    public float maxDist = 24f;
    public float refDist;

    public Vector3 LastPosition;
    public Vector3 LastVelocity;
    public float LastTargetAngle;
    public bool UnderwaterEffectActive;
    public float ActiveFOVFull = DefaultFov;
    public bool IsHalfFOVMode;
    public Rigidbody? ActiveFollowTarget;

    public float ManualHeightChange;
    public float ManualAngleChange;
    public float minManual = -6f;
    public float maxManua = 12f;
    public float WaitTimeForAutoControl = 2.5f;
    public float ManualControlTimer;

    public Vector3 VelocityOverride;
    public bool UseVelocityOverride;
    public bool VeloFromTireSkid;
    public bool HasBeenTeleported;

    public bool HasCameraAngleBeenChangedThisSession;
    public float TimeSinceLastCameraAnalyticsLog;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this) return;
        Instance = this;
        if (MainCamera is not null) MainCameraWaterDetectionHandler ??= MainCamera.GetComponent<WaterDetectionHandler>();
        SetCameraMode(CameraMode.Menu);
        CameraAngle = 1;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private bool IsInstance => Instance == this;

    protected override void Start()
    {
        if (!IsInstance) return;
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.MenuMusic, 1f, 1f, true);
        if (Prefs.HasKey(CameraAnglePref)) CameraAngle = Prefs.GetInt(CameraAnglePref, 1);
    }

    public void SetCameraMode(CameraMode RequestedMode)
    {
        CurrentCameraMode = RequestedMode;
        SetNearClip(0.5f);
        UpdateFOV(false);
        SetCameraFOV(DefaultFov);
        switch (RequestedMode)
        {
            case CameraMode.IngameWalking:
                setAlpha(1f);
                SetNearClip(0.1f);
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
    public void SetCameraAngle(int AngleID, bool IsUserSet)
    {
        if (CameraAngle is < 1 or > AngleCount) CameraAngle = 1;
        if (CurrentCameraMode == CameraMode.IngameDriving)
        {
            bool firstPerson = CameraAngle == 1;
            setAlpha(firstPerson ? 0f : 1f);
            SetNearClip(firstPerson ? 0.01f : 0.5f);
            UpdateFOV(firstPerson);
            if (IsUserSet) IngameMessageManager.Instance?.ShowMessage(AngleNames[CameraAngle - 1], 1f, 0.2f, true);
        }
        Prefs.SetInt(CameraAnglePref, CameraAngle);
    }

    public void NextCameraAngle()
    {
        HasCameraAngleBeenChangedThisSession = true;
        TimeSinceLastCameraAnalyticsLog = 0f;
        CameraAngle = CameraAngle == -1 ? 2 : CameraAngle + 1;
        if (CameraAngle > AngleCount) CameraAngle = 1;
        SetCameraAngle(0, true);
    }

    /// <summary>The name of the current angle.</summary>
    public string CurrentAngleName => AngleNames[(CameraAngle is < 1 or > AngleCount ? 1 : CameraAngle) - 1];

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
        if (MainCamera is not null) MainCamera.FieldOfView = DefaultFov + k * (ActiveFOVFull - DefaultFov);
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
        return id >= 0 && id < ChaseDistances.Count ? ChaseDistances[id] : distanceToCar;
    }
}
