using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Flight;
using Emberline.Game.Input;

namespace Emberline.Game.Vehicles;

/// <summary>
/// The garage: the chosen truck on its spot with its wings out, seen by the menu camera; the
/// truck and wing choice, play, and the pose kept while the garage is open over a level.
/// </summary>
public sealed class FlyMenu : Component
{
    public const string WingTextPrefix = "WINGS: [FFFF00]";
    public const string CurVehicleKey = "curVehicle";
    public const string CurWingsKey = "curWings";

    /// <summary>The newest menu.</summary>
    public static FlyMenu? instance { get; private set; }

    /// <summary>Per truck: the marker shown while it is the choice.</summary>
    public List<GameObject?> selectObj = new();

    /// <summary>Per truck: the truck object shown in the garage (the one the roster moves in play).</summary>
    public List<GameObject?> firetrucks = new();
    public int curVehicle;
    public GameObject? playButton;
    public GameObject? selectUI;
    public Transform? posMenuCam;

    /// <summary>The camera rig, moved to the garage pose when the garage opens.</summary>
    public Transform? cam;

    /// <summary>Per truck: garage position and rotation angles (degrees).</summary>
    public List<Vector3> posTruck = new();
    public List<Vector3> rotTruck = new();

    /// <summary>The active truck's flight model, registered when it is enabled.</summary>
    public FlightHandler? wings;
    public int curWings;
    public Label? wingText;
    public GameObject? IngameUI;
    public bool shouldUseSavePos;
    public bool shouldGoFly;
    public Vector3 savepos;
    public Vector3 saveRot;

    /// <summary>World height of the water surface; a truck at or below it is in the water.</summary>
    public float waterHeight;

    /// <summary>Per truck: the chase camera's distance.</summary>
    public List<float> truckDistances = new();
    public List<GameObject> camMenu = new();
    public List<GameObject> camGame = new();

    private string[] _wingLabels = [];

    /// <summary>Told the truck now shown in the garage (the garage's orbit camera follows it).</summary>
    public Action<Transform?>? TruckShown;

    protected override void Awake()
    {
        instance = this;
        load();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        selectVehicle(curVehicle);
        if (InputManager.Instance is { } input) input.menuUI = selectUI;
    }

    protected override void Update()
    {
        // Heard only in the garage and in play; pause, loading and the other screens are silent.
        bool heard = (IngameUI?.ActiveInHierarchy ?? false) || (selectUI?.ActiveInHierarchy ?? false);
        AudioListener.Volume = heard ? 1f : 0f;
    }

    public void load()
    {
        curVehicle = Prefs.GetInt(CurVehicleKey, 0);
        curWings = Prefs.GetInt(CurWingsKey, 0);
        selectVehicle(curVehicle);
    }

    public void save()
    {
        Prefs.SetInt(CurWingsKey, curWings);
        Prefs.SetInt(CurVehicleKey, curVehicle);
    }

    /// <summary>Shows truck <paramref name="n"/> on its spot and makes it the choice.</summary>
    public void selectVehicle(int n)
    {
        int count = Math.Max(selectObj.Count, firetrucks.Count);
        // A stored choice from a longer roster falls back to the first truck.
        if (n < 0 || n >= count) n = 0;
        for (int i = 0; i < count; i++)
        {
            GameObject? marker = i < selectObj.Count ? selectObj[i] : null;
            GameObject? truck = i < firetrucks.Count ? firetrucks[i] : null;
            if (i == n)
            {
                marker?.SetActive(true);
                if (truck is not null)
                {
                    PlaceOnSpot(truck, i);
                    truck.SetActive(true);
                }
            }
            else
            {
                marker?.SetActive(false);
                truck?.SetActive(false);
                if (truck is not null) ShowTrailer(i, false);
            }
        }
        curVehicle = n;
        playButton?.SetActive(true);
        TruckShown?.Invoke(Truck(n)?.Transform);
    }

    /// <summary>Applies the wing choice, wrapping it round in both directions.</summary>
    public void setWing()
    {
        if (wings is null) return;
        int c = wings.availableWings.Count;
        if (curWings > c - 1) curWings = 0;
        else if (curWings < 0) curWings = c - 1;
        wings.ShowWingSet(curWings);
        if (wingText is not null) wingText.Text = WingLabel(curWings, c);
    }

    public void nextWing()
    {
        curWings++;
        setWing();
    }

    public void prevWing()
    {
        curWings--;
        setWing();
    }

    /// <summary>The garage view: its camera, the siren off, the player in the truck, the truck on its spot.</summary>
    public void open()
    {
        SetAll(camMenu, true);
        SetAll(camGame, false);
        VehicleManager.Instance?.ChangeSirenType(VehicleManager.SirenTypes.None);
        GameManager? game = GameManager.Instance;
        game?.SetVehicleMode(true);
        // The garage stands in map 0's fire station.
        if (game is not null && game.ActiveMapID != 0) game.SetMap(0);
        if (cam is not null && posMenuCam is not null) cam.SetPositionAndRotation(posMenuCam.Position, posMenuCam.Rotation);
        selectVehicle(curVehicle);
        // Play hid the garage's interface; coming back shows it again.
        selectUI?.SetActive(true);
    }

    /// <summary>Leaves the garage for a level on <paramref name="mapId"/> (map 0 from the garage's own play).</summary>
    public void play(int mapId = 0)
    {
        SetAll(camMenu, false);
        SetAll(camGame, true);
        if (Truck(curVehicle)?.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        if (InputManager.Instance is { } input)
        {
            input.forceSelect = false;
            input.timedSelect = true;
        }
        selectUI?.SetActive(false);
        GameManager? game = GameManager.Instance;
        if (game is null) return;
        game.SetMap(mapId);
        VehicleManager.Instance?.LoadSavedVehicleSelection();
        game.EnterGame();
    }

    public bool isFiretruckInWater() => Truck(curVehicle) is { } t && t.Transform.Position.Y <= waterHeight;

    public void savePos()
    {
        if (Truck(curVehicle) is not { } t) return;
        savepos = t.Transform.Position;
        saveRot = t.Transform.EulerAngles;
        shouldUseSavePos = true;
        shouldGoFly = InputManager.Instance?.isFly ?? false;
    }

    public void loadPos()
    {
        if (Truck(curVehicle) is { } t) t.Transform.SetPositionAndRotation(savepos, Quat.Euler(saveRot.X, saveRot.Y, saveRot.Z));
        shouldUseSavePos = false;
        if (InputManager.Instance is { } input) input.isFly = shouldGoFly;
    }

    private GameObject? Truck(int i) => i >= 0 && i < firetrucks.Count ? firetrucks[i] : null;

    /// <summary>At rest on its garage spot, held there: the garage is no place to roll away.</summary>
    private void PlaceOnSpot(GameObject truck, int i)
    {
        if (i >= posTruck.Count || i >= rotTruck.Count) return;
        Rigidbody? body = truck.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        Vector3 r = rotTruck[i];
        truck.Transform.SetPositionAndRotation(posTruck[i], Quat.Euler(r.X, r.Y, r.Z));
        ShowTrailer(i, true);
    }

    // A truck that tows stands in the garage with its trailer hitched behind it.
    private static void ShowTrailer(int i, bool show)
    {
        if (VehicleManager.Instance is not { } roster || i >= roster.Vehicles.Count) return;
        VehicleData v = roster.Vehicles[i];
        if (v.TrailerContainer is not { } trailer || v.Container is not { } truck) return;
        if (!show || roster.GetTrailerTuning(i) is not { } t)
        {
            if (!show) trailer.SetActive(false);
            return;
        }
        if (trailer.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        trailer.Transform.SetPositionAndRotation(truck.Transform.TransformPoint(t.Anchor), truck.Transform.Rotation);
        trailer.SetActive(true);
    }

    private static void SetAll(List<GameObject> objects, bool active)
    {
        foreach (GameObject o in objects)
            if (o is not null && !o.IsDestroyed) o.SetActive(active);
    }

    /// <summary>"WINGS: n/c" with the numbers in yellow; cached per count.</summary>
    private string WingLabel(int index, int count)
    {
        if (_wingLabels.Length != count + 1)
        {
            _wingLabels = new string[count + 1];
            for (int i = 0; i <= count; i++) _wingLabels[i] = WingTextPrefix + (i + 1) + "/" + count + "[-]";
        }
        return _wingLabels[Math.Clamp(index, 0, count)];
    }
}
