using System.Globalization;
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Firefighting;
namespace Emberline.Game.Vehicles;

/// <summary>
/// The roster of player trucks: which one is active, placing it and hiding the others, the miles
/// driven (per truck, in total and this session), the speed and distance read-outs, the sirens,
/// and the flip and repair actions. Everything else reaches the active truck through here.
/// </summary>
public sealed partial class VehicleManager : Component
{
    /// <summary>The siren sounds; the names are shown to the player as the siren label.</summary>
    public enum SirenTypes
    {
        None = 0,
        Stinger = 1,
        Wail = 2,
        Yelp = 3,
    }

    public const string TotalDistanceKey = "DriveDistance";
    public const string VehicleDistanceKeyPrefix = "DriveDistance_";
    public const string MissingVehicleWarning = "Selected player vehicle does not exist in the PlayerVehicles list!";

    /// <summary>Metres per second to miles per hour.</summary>
    public const float MphPerMetrePerSecond = 2.23694f;

    public static VehicleManager? Instance { get; private set; }

    public List<VehicleData> Vehicles = new();
    public int ActiveVehicleId;
    public float TotalDriveDistance;
    public float TotalDriveDistanceSession;

    public Label? IngameSpeedometerLabel;
    public Label? IngameTotalDriveDistanceLabel;

    /// <summary>The HUD's distance in one-character cells, which shows a new distance without making a text.</summary>
    public DriveDistanceReadout? IngameTotalDriveDistanceReadout;
    public Widget? IngameSpeedometerInnerBar;
    public Label? IngameHoseLengthLabel;
    public Widget? IngameHoseLengthInnerBar;

    public Vector3 LastVelocity;
    public Vector3 LastAngularVelocity;
    public float DriveDistanceSinceLastFlush;
    public int FramesSinceLastFlush;

    /// <summary>
    /// Keep the input manager's grounded flag from the active truck's wheels. The flight model
    /// writes that flag where it runs and then clears this.
    /// </summary>
    public bool WriteGroundedFlag = true;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this) return;
        Instance = this;
        TotalDriveDistance = Prefs.GetFloat(TotalDistanceKey, 0f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private bool IsInstance => Instance == this;

    protected override void Start()
    {
        if (!IsInstance) return;
        for (int id = 0; id < Vehicles.Count; id++)
            if (Vehicles[id] is { } v) v.Mileage = Prefs.GetFloat(VehicleDistanceKey(id), 0f);
    }

    public static string VehicleDistanceKey(int vehicleId) => VehicleDistanceKeyPrefix + vehicleId.ToString(CultureInfo.InvariantCulture);

    public bool IsValidVehicleId(int vehicleId) => vehicleId >= 0 && vehicleId < Vehicles.Count;

    /// <summary>The active truck's entry, or null when the active id is outside the roster.</summary>
    public VehicleData? GetActiveVehicle() => IsValidVehicleId(ActiveVehicleId) ? Vehicles[ActiveVehicleId] : null;

    /// <summary>Every truck of the roster may be used; the thresholds only feed the truck list.</summary>
    public bool CanUseVehicle(int vehicleId) => IsValidVehicleId(vehicleId);

    public bool HasEnoughMiles(int vehicleId) => IsValidVehicleId(vehicleId) && TotalDriveDistance >= Vehicles[vehicleId].MilageNeededToUse;

    public bool HasEnoughJobs(int vehicleId) => IsValidVehicleId(vehicleId) && TotalJobsCompleted() >= Vehicles[vehicleId].JobsNeededToUse;

    /// <summary>Miles still to drive for the truck's threshold; negative once reached.</summary>
    public float MilesNeededVehicle(int vehicleId) => IsValidVehicleId(vehicleId) ? Vehicles[vehicleId].MilageNeededToUse - TotalDriveDistance : 0f;

    /// <summary>Jobs still to complete for the truck's threshold; negative once reached.</summary>
    public int JobsNeededVehicle(int vehicleId) => IsValidVehicleId(vehicleId) ? Vehicles[vehicleId].JobsNeededToUse - TotalJobsCompleted() : 0;

    // The mission manager keeps the live count; without it the loaded record holds it.
    public static int TotalJobsCompleted()
        => FireMissionManager.Instance?.TotalJobsCompleted ?? SaveDataManager.Instance?.PlayerAnalytics.TotalJobsCompleted ?? 0;

    /// <summary>Signed speed of the active truck in miles per hour; 0 without a truck behaviour.</summary>
    public float GetSpeed()
    {
        VehicleHandler? car = GetActiveVehicle()?.CarScript;
        return car is null ? 0f : car.GetSpeed() * MphPerMetrePerSecond;
    }

    /// <summary>A traffic car reports that the truck hit it; nothing to do here.</summary>
    public void PlayerCollisionRegistered() { }

    protected override void OnApplicationQuit()
    {
        if (IsInstance) SaveDriveDistance();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (IsInstance && TotalDriveDistance > 0f) SaveDriveDistance();
    }

    /// <summary>Writes the total and every truck's mileage to the preference store; nothing before anything was driven.</summary>
    public void SaveDriveDistance()
    {
        if (TotalDriveDistance <= 0f) return;
        StoreDriveDistance();
        Prefs.Save();
    }

    /// <summary>Puts the distances into the preference store without writing the file (the caller writes it).</summary>
    public void StoreDriveDistance()
    {
        if (TotalDriveDistance <= 0f) return;
        _drivingSinceSave = 0f;
        Prefs.SetFloat(TotalDistanceKey, TotalDriveDistance);
        for (int id = 0; id < Vehicles.Count; id++)
            if (Vehicles[id] is { } v) Prefs.SetFloat(VehicleDistanceKey(id), v.Mileage);
    }
}
