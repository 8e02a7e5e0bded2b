/*
 * Turns a TruckSpec into a drivable truck and returns the VehicleData that describes it. Build
 * takes the model from TruckModelBuilder, hides its root, then adds the collider, body, wheels,
 * damage, audio, siren and input to that root. The model's own parts are reused: its wheel
 * transforms become the visuals of the ray-cast wheels, and its body and glass go to the damage
 * component. TrailerBuilder shares SuspensionTravel, so changing it also alters trailer wheels.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Vehicles;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Emberline.World.Audio;
using Emberline.World.Tuning;

namespace Emberline.World.Vehicles;

/// <summary>
/// Makes a roster truck drivable: its model plus a body, colliders, ray-cast wheels at the
/// model's wheels tuned from its authored figures, damage, tyre effects, engine audio with its sirens, and
/// the game's truck behaviours. The truck is built hidden; the roster shows it when it spawns.
/// </summary>
public static class PlayerTruckBuilder
{
    /// <summary>Suspension travel of every wheel, metres.</summary>
    public const float SuspensionTravel = 0.3f;

    public static VehicleData Build(TruckSpec spec, int id, Material glassMaterial, Transform? parent = null)
    {
        TruckModel model = TruckModelBuilder.Build(spec, id, glassMaterial);
        GameObject root = model.Root;
        // Hidden before any component is added, and still inactive when Build returns.
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        // A negative index, as for a name that is not found, becomes layer 0.
        int layer = Math.Max(0, Layers.NameToLayer("Bike"));
        // Reaches only the children the model has now; the collider and audio objects made later
        // are given their layer as they are created.
        root.SetLayerRecursively(layer);
        root.Tag = Tags.Player;

        AddColliders(spec, root, layer);
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = spec.Mass;
            b.Drag = 0.005f;
            b.AngularDrag = 0.4f;
            // Rises with the wheels: a 0.5 m radius puts it 0.85 m above the origin, and 0.1 m
            // forward of it.
            b.CenterOfMass = new Vector3(0f, spec.WheelRadius + 0.35f, 0.1f);
            b.SolverIterations = 8;
            b.Interpolate = true;
        });
        root.AddComponent<VehicleController>(c =>
        {
            c.MaxForwardSpeed = spec.MaxSpeed;
            c.MaxDriveForce = spec.MaxDriveForce;
            AddWheels(spec, model, c);
        });
        root.AddComponent<VehicleDamage>(d =>
        {
            d.Deformable.Add(model.Body);
            d.Deformable.Add(model.Glass);
        });
        root.AddComponent<VehicleTyreEffects>();
        root.AddComponent<VehicleAudio>(a =>
        {
            a.EngineSource = Source(root, "Engine Audio", ClipNames.EngineLoop, 0.35f);
            a.StingerSource = Source(root, "Siren Stinger", ClipNames.SirenStinger, 0.9f);
            // Wail and yelp stay null on trucks whose spec lacks them, so code using these two
            // sources must allow for null.
            a.WailSource = spec.HasWail ? Source(root, "Siren Wail", ClipNames.SirenWail, 0.9f) : null;
            a.YelpSource = spec.HasYelp ? Source(root, "Siren Yelp", ClipNames.SirenYelp, 0.9f) : null;
        });
        root.AddComponent<WaterCollisionHandler>();
        VehicleHandler handler = root.AddComponent<VehicleHandler>();
        SirenHandler siren = root.AddComponent<SirenHandler>(s =>
        {
            // AddRange copies the entries, so adding to the model's lists after this has no effect
            // on the siren.
            s.SirenLights.AddRange(model.SirenLights);
            s.SirenTimingsStart.AddRange(model.SirenStart);
            s.SirenTimingsEnd.AddRange(model.SirenOn);
            s.SirenTimingsWait.AddRange(model.SirenWait);
        });
        root.AddComponent<VehicleStandardInput>(i => i.Tuning = ManagerTunings.DrivingInput());

        return new VehicleData
        {
            BikeName = spec.Name,
            Container = root,
            CarScript = handler,
            Siren = siren,
            SelfRigidbody = root.GetComponent<Rigidbody>(),
            Camera3rdPersonTransform = model.Camera3rdPerson,
            Camera1stPersonTransform = model.Camera1stPerson,
            HoseConnectionPoint = model.HoseConnection,
            ExitTransform = model.Exit,
            MilageNeededToUse = spec.MilesNeeded,
            JobsNeededToUse = spec.JobsNeeded,
            WaterCapacity = spec.WaterCapacity,
        };
    }

    // One box from the chassis rails to the roof over the whole length: the truck hits what it looks like.
    private static void AddColliders(TruckSpec s, GameObject root, int layer)
    {
        // With a 0.5 m wheel radius and a 3 m height, the bottom is 0.475 - 0.3 = 0.175, giving a
        // box 2.825 m tall centred at 1.5875.
        float bottom = s.WheelRadius * 0.95f - 0.3f, top = s.Height;
        var body = new GameObject("Body Collider", root.Transform, new Vector3(0f, (bottom + top) * 0.5f, 0f)) { Layer = layer };
        body.AddComponent<BoxCollider>(c => c.Size = new Vector3(s.Width, top - bottom, s.Length));
    }

    /// <summary>
    /// SteeredWheels is read by the same index as Wheels, so it needs an entry for each wheel.
    /// </summary>
    private static void AddWheels(TruckSpec s, TruckModel model, VehicleController c)
    {
        for (int i = 0; i < model.Wheels.Count; i++)
        {
            Transform w = model.Wheels[i];
            // Steered wheels neither drive nor take the handbrake; the others do both. A model
            // with all its wheels steered would have no driven wheel.
            bool front = model.SteeredWheels[i];
            // Half of the 0.3 m travel lifts the mount 0.15 m above the model's wheel.
            c.Wheels.Add(new VehicleWheel
            {
                // Fully compressed a travel's width above the authored wheel, so at rest it sits about there.
                LocalPosition = w.LocalPosition + new Vector3(0f, SuspensionTravel * 0.5f, 0f),
                Radius = s.WheelRadius,
                SuspensionTravel = SuspensionTravel,
                Steer = front,
                Drive = !front,
                Handbrake = !front,
                Grip = 1.05f,
                Visual = w,
            });
        }
    }

    /// <summary>
    /// Makes a looping source on its own child object, 1.5 m above the truck's origin, so the sound
    /// moves with the truck.
    /// </summary>
    private static AudioSource Source(GameObject root, string name, string clip, float volume)
    {
        var go = new GameObject(name, root.Transform, new Vector3(0f, 1.5f, 0f)) { Layer = root.Layer };
        return go.AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundBank.Get(clip);
            a.Loop = true;
            a.Volume = volume;
            a.SpatialBlend = 1f;
            a.MinDistance = 8f;
            a.MaxDistance = 400f;
            a.OutputMixer = AudioMixer.Main;
        });
    }
}
