/*
 * Builds the small world that the driving tests share, and offers helpers to place a truck and set
 * its speed. The constructor creates the managers, builds the trucks, hands them to the roster,
 * runs one frame and then switches to driving on the in-game screen. No truck is active at that
 * point, so a test calls Spawn before it relies on one. Tests read and change the managers
 * directly through the public fields.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Vehicles;
using Emberline.Game.Camera;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Maps;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Drive;

/// <summary>
/// The managers a truck needs (screens with the in-game screen on top, game, roster, camera) and
/// trucks that float without gravity, so a test sets a speed and the truck keeps it. The first
/// frame runs in the constructor (the game manager shows its start screen then), after which
/// the in-game screen is put on top.
/// </summary>
internal sealed class DriveFixture
{
    public readonly ScreenManager Screens;
    public readonly GameManager Game;
    public readonly VehicleManager Roster;
    public readonly CameraManager Cameras;
    /// <summary>
    /// Parent of the main camera, and the transform the camera manager is given as its handler.
    /// </summary>
    public readonly Transform Carrier;
    public static readonly MapWrap CityWrap = new(4496f);
    private readonly HeadlessHost _host;

    /// <summary>
    /// The host must outlive the fixture, which keeps it to run frames in Spawn. The configure
    /// callback receives each truck's id and parts before that truck is built, so it can vary one
    /// truck and leave the others alone.
    /// </summary>
    public DriveFixture(HeadlessHost host, int trucks = 2, Action<int, TruckParts>? configure = null)
    {
        _host = host;
        Screens = new GameObject("Screens").AddComponent<ScreenManager>();
        Game = new GameObject("Game").AddComponent<GameManager>(g =>
        {
            g.Tuning = FixtureTunings.Game();
            g.MainAudioMixer = AudioMixer.Main;
            g.MapWraps.AddRange([CityWrap, MapWrap.None]); // map 0 wraps as the city does, map 1 not
        });
        var carrier = new GameObject("cameraHandler");
        Carrier = carrier.Transform;
        var cam = new GameObject("Main Camera", Carrier).AddComponent<Engine.Rendering.Camera>();
        Cameras = new GameObject("Camera Manager").AddComponent<CameraManager>(c =>
        {
            c.MainCamera = cam;
            c.cameraHandler = Carrier;
            c.Tuning = FixtureCameraTuning.Create();
        });
        var list = new List<VehicleData>();
        for (int i = 0; i < trucks; i++)
        {
            // A new object for each truck, so a change made by configure does not leak into the
            // next one.
            var parts = new TruckParts();
            configure?.Invoke(i, parts);
            list.Add(BuildTruck(i, parts));
        }
        Roster = new GameObject("Vehicle Manager").AddComponent<VehicleManager>(r => r.Vehicles.AddRange(list));
        host.RunFrame();
        Game.IsInVehicleMode = true;
        Screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
    }

    /// <summary>What a fixture truck carries besides its body.</summary>
    public sealed class TruckParts
    {
        /// <summary>
        /// A false flag leaves that source null in VehicleAudio and creates no child object for it,
        /// which is how tests get a truck that lacks a sound.
        /// </summary>
        public bool Stinger = true, Wail = true, Yelp = true;
        public float MaxSpeed = 80f;
    }

    private static VehicleData BuildTruck(int id, TruckParts parts)
    {
        // Trucks stand 20 apart along x, so truck 2 is at x = 40 and the 2-wide bodies do not
        // overlap.
        var root = new GameObject("Truck " + id, null, new Vector3(id * 20f, 5f, 0f));
        // Left inactive until the roster spawns it; RosterTests relies on an unspawned truck
        // staying inactive.
        root.SetActive(false);
        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1000f;
            // Together with the zero AirDrag below, these keep a set speed from decaying. The
            // mileage tests compare to three decimals and would drift otherwise.
            b.UseGravity = false;
            b.Drag = 0f;
            b.AngularDrag = 0f;
        });
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 6f));
        root.AddComponent<VehicleController>(c =>
        {
            c.MaxForwardSpeed = parts.MaxSpeed;
            c.AirDrag = 0f;
            // The two loops give four wheels, one at each corner. All of them drive, the front
            // pair (z = 2) steers and the rear pair (z = -2) takes the handbrake.
            foreach (float x in new[] { -1f, 1f })
                foreach (float z in new[] { -2f, 2f })
                    c.Wheels.Add(new VehicleWheel { LocalPosition = new Vector3(x, 0.5f, z), Steer = z > 0f, Drive = true, Handbrake = z < 0f });
        });
        root.AddComponent<VehicleAudio>(a =>
        {
            // The names matter: RosterTests finds the sources by looking up children called
            // stinger, wail and yelp.
            a.StingerSource = parts.Stinger ? Source(root, "stinger") : null;
            a.WailSource = parts.Wail ? Source(root, "wail") : null;
            a.YelpSource = parts.Yelp ? Source(root, "yelp") : null;
        });
        VehicleHandler car = root.AddComponent<VehicleHandler>();
        FlareLight lamp = new GameObject("lamp", root.Transform).AddComponent<FlareLight>();
        SirenHandler siren = root.AddComponent<SirenHandler>(s =>
        {
            // The one lamp has one entry in each of the three timing lists; a further lamp needs
            // its own entry in all of them.
            s.SirenLights.Add(lamp);
            s.SirenTimingsStart.Add(0f);
            s.SirenTimingsEnd.Add(0.2f);
            s.SirenTimingsWait.Add(0.2f);
        });
        var mount3 = new GameObject("Camera 3rd Person", root.Transform, new Vector3(0f, 4f, -4f));
        var mount1 = new GameObject("Camera 1st Person", root.Transform, new Vector3(-0.5f, 2.2f, 2f));
        // The thresholds grow with the id: truck 0 asks for nothing, truck 1 for 10 miles and 1
        // job, truck 2 for 20 miles and 2 jobs. RosterTests uses truck 1's figures.
        return new VehicleData
        {
            BikeName = "Truck " + id,
            Container = root,
            CarScript = car,
            Siren = siren,
            SelfRigidbody = body,
            Camera3rdPersonTransform = mount3.Transform,
            Camera1stPersonTransform = mount1.Transform,
            ExitTransform = root.Transform,
            MilageNeededToUse = id * 10f,
            JobsNeededToUse = id,
        };
    }

    /// <summary>
    /// The clip is 2205 silent samples at 22050 Hz, a tenth of a second. Looping keeps IsPlaying
    /// true for as many frames as a test runs.
    /// </summary>
    private static AudioSource Source(GameObject root, string name)
    {
        var clip = new AudioClip(name, 2205, 22050, () => new float[2205]);
        return new GameObject(name, root.Transform).AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = true;
        });
    }

    /// <summary>
    /// Indexes the roster directly, so the id must lie between 0 and the truck count less one.
    /// </summary>
    public VehicleData Truck(int id) => Roster.Vehicles[id];

    /// <summary>Spawns truck <paramref name="id"/> at a pose, makes it active and runs its first frame.</summary>
    public VehicleData Spawn(int id, Vector3 position, float heading = 0f)
    {
        // Set before the spawn, so that the spawn and the frame after it already see this truck as
        // the active one.
        Roster.ActiveVehicleId = id;
        Roster.SpawnVehicle(Truck(id), position, Engine.Mathematics.Quat.Euler(0f, heading, 0f));
        _host.RunFrame();
        return Truck(id);
    }

    /// <summary>Sets the truck moving along its heading at <paramref name="mph"/> (negative reverses).</summary>
    public static void SetSpeedMph(VehicleData truck, float mph)
        => truck.SelfRigidbody!.Velocity = truck.Container!.Transform.Forward * (mph / VehicleManager.MphPerMetrePerSecond);
}
