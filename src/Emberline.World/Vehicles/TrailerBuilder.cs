using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Vehicles;
using Emberline.Game.Props;
using Emberline.Game.Vehicles;
using Emberline.World.Audio;

namespace Emberline.World.Vehicles;

/// <summary>What a truck tows.</summary>
public enum TrailerKind
{
    /// <summary>A flat cargo trailer with a loading ramp at the back that folds up and down.</summary>
    RampCargo,

    /// <summary>A tank trailer with a floodlight mast that raises over it and a lamp head that tilts.</summary>
    LightTower,
}

/// <summary>
/// Builds a trailer for a towing truck: its body and colliders, free-rolling ray-cast wheels, the
/// moving loader parts, lamps, the hydraulic, snap and repair sounds, and spawner groups that load
/// crates onto the bed. Its origin is the tip of the drawbar, which sits on the truck's hitch; it
/// faces +Z like the truck and trails behind along −Z. Built hidden, beside the truck.
/// </summary>
public static class TrailerBuilder
{
    public const float WheelRadius = 0.45f;
    public const float Mass = 1600f;
    public const float BedWidth = 2.3f;

    /// <summary>Where the pieces of an axle and the bed sit, trailer-local.</summary>
    private const float DrawbarLength = 1.5f;

    private static readonly Color Dark = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    private static readonly Color Deck = new(0.42f, 0.33f, 0.22f);
    private static readonly Color Red = new(1f, 0.08f, 0.05f);
    private static readonly Color Amber = new(1f, 0.6f, 0.1f);
    private static readonly Color Wood = new(0.62f, 0.46f, 0.26f);
    private static readonly Color Olive = new(0.35f, 0.4f, 0.25f);

    public sealed class Result
    {
        public required GameObject Root { get; init; }
        public required TrailerController Controller { get; init; }
    }

    public static Result Build(TruckSpec truck, TrailerKind kind, int id, VehicleData vehicle, Transform? parent, Transform cargoParent)
    {
        int bike = Math.Max(0, Layers.NameToLayer("Bike"));
        var root = new GameObject($"Trailer {id} {kind}");
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        Vector3 hitch = TrailerTunings.HitchPoint(truck);
        root.Transform.LocalPosition = vehicle.Container!.Transform.LocalPosition + hitch;

        // The trailer's ground is the truck's ground: the hitch sits hitch.Y above it.
        float ground = -hitch.Y;
        float bedLength = kind == TrailerKind.RampCargo ? 4.6f : 5f;
        float bedFront = -DrawbarLength, bedBack = bedFront - bedLength;
        float bedTop = ground + WheelRadius * 2f + 0.05f;
        float axle = bedFront - bedLength * 0.58f;
        float W = BedWidth;

        var b = new MeshBuilder();
        // Drawbar: an A-frame from the eye on the hitch to the bed.
        b.AddBox(new Vector3(0, 0, -0.12f), new Vector3(0.22f, 0.14f, 0.3f), Dark);
        foreach (float side in new[] { -1f, 1f })
            b.AddBox(new Vector3(side * 0.35f, (bedTop - 0.2f) * 0.5f, bedFront * 0.5f), new Vector3(0.1f, 0.12f, DrawbarLength + 0.1f), Quat.Euler(0, -side * 13f, 0), truck.BodyColor);
        // Bed, frame and mudguards.
        b.AddBox(new Vector3(0, bedTop - 0.12f, (bedFront + bedBack) * 0.5f), new Vector3(W, 0.24f, bedLength), truck.BodyColor, Deck);
        b.AddBox(new Vector3(0, bedTop - 0.32f, (bedFront + bedBack) * 0.5f), new Vector3(W * 0.6f, 0.18f, bedLength - 0.2f), Dark);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * (W * 0.5f + 0.02f), bedTop - 0.12f, (bedFront + bedBack) * 0.5f), new Vector3(0.04f, 0.1f, bedLength - 0.1f), truck.StripeColor);
            b.AddBox(new Vector3(side * (W * 0.5f - 0.2f), bedTop + 0.02f, axle), new Vector3(0.45f, 0.06f, WheelRadius * 2.6f), Dark);
            // Low side rails: enough to hold a crate on the road, not in a hard turn.
            b.AddBox(new Vector3(side * (W * 0.5f - 0.04f), bedTop + 0.1f, (bedFront + bedBack) * 0.5f), new Vector3(0.06f, 0.2f, bedLength - 0.1f), Steel);
        }
        // Headboard behind the drawbar, so the load does not slide into the truck.
        b.AddBox(new Vector3(0, bedTop + 0.4f, bedFront - 0.05f), new Vector3(W, 0.8f, 0.1f), truck.BodyColor, truck.TrimColor);

        var lamps = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            lamps.AddBox(new Vector3(side * (W * 0.5f - 0.2f), bedTop - 0.15f, bedBack - 0.02f), new Vector3(0.26f, 0.14f, 0.05f), Red);
            lamps.AddBox(new Vector3(side * (W * 0.5f + 0.03f), bedTop - 0.12f, bedFront - 0.2f), new Vector3(0.04f, 0.08f, 0.14f), Amber);
            lamps.AddBox(new Vector3(side * (W * 0.5f + 0.03f), bedTop - 0.12f, bedBack + 0.2f), new Vector3(0.04f, 0.08f, 0.14f), Amber);
        }

        var specialParts = new List<GameObject>();
        TrailerHitchTuning t = TrailerTunings.For(id)!;
        if (kind == TrailerKind.RampCargo)
            BuildRamp(root.Transform, t, new Vector3(0, bedTop - 0.05f, bedBack), truck, specialParts);
        else
            BuildLightTower(root.Transform, t, b, lamps, new Vector3(0, bedTop, bedBack + 0.45f), bedFront, truck, specialParts);

        Mesh(root.Transform, "Body", b.ToMesh($"trailer {id} body"), null);
        Mesh(root.Transform, "Lamps", lamps.ToMesh($"trailer {id} lamps"), new Material(Color.White) { Unlit = true, Emissive = new Color(0.6f, 0.6f, 0.6f) });

        // Colliders: the bed, the rails and the headboard (the ramp and mast are looks only).
        Box(root, bike, new Vector3(0, bedTop - 0.2f, (bedFront + bedBack) * 0.5f), new Vector3(W, 0.4f, bedLength));
        foreach (float side in new[] { -1f, 1f })
            Box(root, bike, new Vector3(side * (W * 0.5f - 0.04f), bedTop + 0.1f, (bedFront + bedBack) * 0.5f), new Vector3(0.08f, 0.2f, bedLength));
        Box(root, bike, new Vector3(0, bedTop + 0.4f, bedFront - 0.05f), new Vector3(W, 0.8f, 0.12f));

        Rigidbody body = root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = Mass;
            r.Drag = 0.01f;
            r.AngularDrag = 0.5f;
            r.SolverIterations = 8;
            r.Interpolate = true;
        });
        var com = new GameObject("Centre Of Mass", root.Transform, new Vector3(0, bedTop - 0.5f, axle + 0.35f));

        Mesh wheelMesh = TruckModelBuilder.WheelMesh(WheelRadius, 0.32f);
        var entries = new List<TrailerWheel>();
        root.AddComponent<VehicleController>(c =>
        {
            c.MaxDriveForce = 0f;
            c.MaxForwardSpeed = truck.MaxSpeed;
            c.Downforce = 0f;
            c.AirDrag = 0.6f;
            c.RollingResistance = 6f;
            foreach (float side in new[] { -1f, 1f })
            {
                var w = new GameObject($"Wheel {(side < 0 ? "L" : "R")}", root.Transform, new Vector3(side * (W * 0.5f - 0.2f), ground + WheelRadius, axle)) { Layer = bike };
                w.AddComponent<MeshRenderer>().Mesh = wheelMesh;
                var wheel = new VehicleWheel
                {
                    LocalPosition = w.Transform.LocalPosition + new Vector3(0f, PlayerTruckBuilder.SuspensionTravel * 0.5f, 0f),
                    Radius = WheelRadius,
                    SuspensionTravel = PlayerTruckBuilder.SuspensionTravel,
                    Grip = 1.1f,
                    Visual = w.Transform,
                };
                c.Wheels.Add(wheel);
                entries.Add(new TrailerWheel { Wheel = wheel, Visual = w.Transform });
            }
        });

        // The ramp trailer carries four rows on its whole bed; the tank trailer two between its tank and its mast.
        List<ItemSpawnerGroups> groups = kind == TrailerKind.LightTower
            ? BuildSpawners(root.Transform, new Vector3(0, bedTop, bedFront - 2.3f), 1.8f, 2, cargoParent, id)
            : BuildSpawners(root.Transform, new Vector3(0, bedTop, bedFront - 0.45f), bedLength - 0.9f, 4, cargoParent, id);

        TrailerController controller = root.AddComponent<TrailerController>(tc =>
        {
            tc.wheels.AddRange(entries);
            tc.SpecialParts.AddRange(specialParts);
            tc.ItemSpawnerGroups.AddRange(groups);
            tc.CustomCenterOfMass = com.Transform;
            tc.ConnectedVehicleController = vehicle.CarScript?.GetComponent<VehicleController>();
            tc.ConnectedVehicleHandler = vehicle.CarScript;
            tc.HydraulicSound = Source(root, "Hydraulic", ClipNames.HydraulicLoop, 0.6f, true);
            tc.TrailerSnapSound = Source(root, "Snap", ClipNames.TrailerSnap, 1f, false);
            tc.TrailerRepairSound = Source(root, "Repair", ClipNames.TrailerRepair, 0.9f, false);
        });
        _ = body;
        root.SetLayerRecursively(bike);
        return new Result { Root = root, Controller = controller };
    }

    // A loading ramp hinged at the back edge of the bed: folded up as a tailgate, lowered to the road.
    private static void BuildRamp(Transform root, TrailerHitchTuning t, Vector3 hinge, TruckSpec truck, List<GameObject> parts)
    {
        Transform pivot = Hinge(root, "Loader", hinge, t.FirstPartClosed, t.FirstPartOpenX, Vec3.Up, Vector3.Normalize(new Vector3(0, -0.21f, -1f)));
        var ramp = new MeshBuilder();
        float len = 1.6f;
        ramp.AddBox(new Vector3(0, 0, -len * 0.5f), new Vector3(BedWidth - 0.1f, 0.08f, len), Steel, Deck);
        for (float z = 0.15f; z < len; z += 0.25f)
            ramp.AddBox(new Vector3(0, 0.05f, -z), new Vector3(BedWidth - 0.2f, 0.03f, 0.05f), Dark);
        foreach (float side in new[] { -1f, 1f })
            ramp.AddBox(new Vector3(side * (BedWidth * 0.5f - 0.08f), 0.06f, -len * 0.5f), new Vector3(0.08f, 0.12f, len), truck.BodyColor);
        Mesh(pivot, "Ramp", ramp.ToMesh("loader ramp"), null);
        parts.Add(pivot.GameObject);
    }

    // A water tank on the front of the bed and a floodlight mast hinged at the back, lying forward
    // over the tank when stowed and raised to 45° when open; its lamp head tilts as it rises.
    private static void BuildLightTower(Transform root, TrailerHitchTuning t, MeshBuilder body, MeshBuilder lamps, Vector3 mastFoot, float bedFront, TruckSpec truck, List<GameObject> parts)
    {
        float tankLen = 1.9f;
        body.AddCylinder(new Vector3(0, mastFoot.Y + 0.55f, bedFront - 0.3f - tankLen * 0.5f), 0.55f, tankLen, 14, Quat.Euler(90f, 0, 0), truck.TrimColor);
        body.AddBox(new Vector3(0, mastFoot.Y + 0.15f, mastFoot.Z), new Vector3(0.6f, 0.3f, 0.6f), Dark);
        Vector3 lying = Vector3.Normalize(new Vector3(0, 0.28f, 1f));
        Transform mast = Hinge(root, "Mast", mastFoot + new Vector3(0, 0.3f, 0), t.SecondPartClosed!.Value, t.SecondPartOpenX, lying,
            Vector3.Transform(lying, Quaternion.CreateFromAxisAngle(Vec3.Right, -45f * MathF.PI / 180f)));
        var m = new MeshBuilder();
        float len = 3.2f;
        m.AddBox(new Vector3(0, 0, -len * 0.5f), new Vector3(0.18f, 0.18f, len), Steel);
        m.AddBox(new Vector3(0, 0, -0.2f), new Vector3(0.3f, 0.3f, 0.4f), Dark);
        Mesh(mast, "Mast Tube", m.ToMesh("light mast"), null);
        // The head faces up when stowed and leans forward a little as it opens.
        Transform head = Hinge(mast, "Lamp Head", new Vector3(0, 0.1f, -len), t.FirstPartClosed, t.FirstPartOpenX, Vec3.Up, Vector3.Transform(Vec3.Up, Quaternion.CreateFromAxisAngle(Vec3.Right, 10.5f * MathF.PI / 180f)));
        var h = new MeshBuilder();
        h.AddBox(new Vector3(0, 0, -0.1f), new Vector3(1.2f, 0.5f, 0.2f), Dark);
        Mesh(head, "Lamp Frame", h.ToMesh("lamp head"), null);
        var glow = new MeshBuilder();
        for (int i = 0; i < 3; i++) glow.AddBox(new Vector3(-0.38f + i * 0.38f, 0, -0.21f), new Vector3(0.3f, 0.36f, 0.03f), new Color(1f, 0.95f, 0.8f));
        Mesh(head, "Lamp Glass", glow.ToMesh("lamp glass"), new Material(Color.White) { Unlit = true, Emissive = new Color(0.9f, 0.88f, 0.75f) });
        parts.Add(head.GameObject);
        parts.Add(mast.GameObject);
    }

    /// <summary>
    /// A hinge: a mount turned so that the moving part's length (−Z of the part) points along
    /// <paramref name="closedDir"/> at the closed angles and along <paramref name="openDir"/> at the open ones.
    /// </summary>
    private static Transform Hinge(Transform parent, string name, Vector3 at, Vector3 closedEuler, float openX, Vector3 closedDir, Vector3 openDir)
    {
        Vector3 length = -Vec3.Forward;
        Vector3 a1 = Vector3.Transform(length, Quat.Euler(closedEuler));
        Vector3 a2 = Vector3.Transform(length, Quat.Euler(openX, closedEuler.Y, closedEuler.Z));
        Quaternion q1 = Quat.FromToRotation(a1, closedDir);
        Vector3 a2r = Vector3.Transform(a2, q1);
        Vector3 u = Vector3.Normalize(a2r - closedDir * Vector3.Dot(a2r, closedDir));
        Vector3 v = Vector3.Normalize(openDir - closedDir * Vector3.Dot(openDir, closedDir));
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(u, v), closedDir), Vector3.Dot(u, v));
        Quaternion mount = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(closedDir, angle) * q1);
        var m = new GameObject(name + " Mount", parent, at);
        m.Transform.LocalRotation = mount;
        var pivot = new GameObject(name, m.Transform);
        pivot.Transform.LocalEulerAngles = closedEuler;
        return pivot.Transform;
    }

    // Two loads: three crates a row, or crates in the front half and drums behind.
    private static List<ItemSpawnerGroups> BuildSpawners(Transform root, Vector3 start, float length, int rows, Transform cargoParent, int id)
    {
        var templates = new GameObject($"Trailer {id} Cargo Templates", cargoParent);
        templates.SetActive(false);
        GameObject crate = Crate(templates.Transform, "Crate", new Vector3(0.6f, 0.5f, 0.6f), Wood, 55f);
        GameObject smallCrate = Crate(templates.Transform, "Small Crate", new Vector3(0.5f, 0.4f, 0.5f), new Color(0.5f, 0.38f, 0.22f), 35f);
        GameObject drum = Crate(templates.Transform, "Drum", new Vector3(0.55f, 0.8f, 0.55f), Olive, 70f);

        var full = new ItemSpawnerGroups();
        var mixed = new ItemSpawnerGroups();
        var holder = new GameObject("Cargo Spawners", root);
        float dz = length / rows;
        for (int row = 0; row < rows; row++)
            for (int col = -1; col <= 1; col++)
            {
                var sp = new GameObject($"Spawner {row} {col}", holder.Transform, start + new Vector3(col * 0.68f, 0.45f, -dz * (row + 0.5f)));
                RandomItemSpawner s = sp.AddComponent<RandomItemSpawner>(x =>
                {
                    x.PossibleSpawns.Add(crate);
                    x.PossibleSpawns.Add(smallCrate);
                    x.ItemParent = cargoParent;
                });
                full.ItemSpawners.Add(s);
                if (row < (rows + 1) / 2) mixed.ItemSpawners.Add(s);
                else if (col != 0)
                {
                    var dp = new GameObject($"Drum Spawner {row} {col}", holder.Transform, start + new Vector3(col * 0.5f, 0.6f, -dz * (row + 0.5f)));
                    mixed.ItemSpawners.Add(dp.AddComponent<RandomItemSpawner>(x =>
                    {
                        x.PossibleSpawns.Add(drum);
                        x.ItemParent = cargoParent;
                    }));
                }
            }
        return [full, mixed];
    }

    private static GameObject Crate(Transform parent, string name, Vector3 size, Color color, float mass)
    {
        int cargo = Math.Max(0, Layers.NameToLayer("CargoItems"));
        var go = new GameObject(name, parent) { Layer = cargo, Tag = Tags.Phys };
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, size, color, new Color(color.R * 1.15f, color.G * 1.15f, color.B * 1.1f));
        mb.AddBox(new Vector3(0, 0, 0), new Vector3(size.X + 0.02f, size.Y * 0.18f, size.Z + 0.02f), new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f));
        go.AddComponent<MeshRenderer>().Mesh = mb.ToMesh(name.ToLowerInvariant());
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Friction = 0.8f;
        });
        go.AddComponent<Rigidbody>(r =>
        {
            r.Mass = mass;
            r.Drag = 0.05f;
            r.AngularDrag = 0.3f;
            r.Interpolate = true;
        });
        go.AddComponent<ParentOnEnter>();
        return go;
    }

    private static void Box(GameObject root, int layer, Vector3 at, Vector3 size)
    {
        var go = new GameObject("Collider", root.Transform, at) { Layer = layer };
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Friction = 0.7f;
        });
    }

    private static void Mesh(Transform parent, string name, Mesh mesh, Material? material)
    {
        var go = new GameObject(name, parent);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        if (material is not null) r.Material = material;
    }

    private static AudioSource Source(GameObject root, string name, string clip, float volume, bool loop)
    {
        var go = new GameObject(name + " Audio", root.Transform, new Vector3(0f, 1f, -3f));
        return go.AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundBank.Get(clip);
            a.Loop = loop;
            a.Volume = volume;
            a.SpatialBlend = 1f;
            a.MinDistance = 6f;
            a.MaxDistance = 200f;
            a.OutputMixer = AudioMixer.Main;
        });
    }
}
