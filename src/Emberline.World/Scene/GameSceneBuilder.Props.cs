using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Props;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Meshing;
using Emberline.World.Maps.Runtime;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>How each kind of street prop reacts, and its mass (kg).</summary>
    private static (PropBehaviour Behaviour, float Mass)? PropPhysics(PropKind kind) => kind switch
    {
        PropKind.StreetLamp => (PropBehaviour.Frozen, 150f),
        PropKind.Hydrant => (PropBehaviour.Frozen, 80f),
        PropKind.Bollard => (PropBehaviour.Frozen, 60f),
        PropKind.Bin => (PropBehaviour.KnockLoose, 30f),
        PropKind.Bench => (PropBehaviour.KnockLoose, 60f),
        PropKind.TrafficCone => (PropBehaviour.KnockLoose, 5f),
        PropKind.Barrier => (PropBehaviour.KnockLoose, 25f),
        PropKind.Dumpster => (PropBehaviour.KnockLoose, 400f),
        PropKind.Crate => (PropBehaviour.Breakable, 40f),
        _ => null,
    };

    /// <summary>
    /// The street furniture as physical objects on each map, where the map's dressing put it:
    /// lamp posts, hydrants and bollards frozen until the truck touches them; bins, benches, cones,
    /// barriers and dumpsters knocked loose and put back after 10 s; crates that shatter. All of
    /// them are drawn through one batch. Only the props near the camera are in play, made from one
    /// template per kind into the streamer's pools; the streamer that puts a frozen prop in place
    /// also shows it, so the props stand in the street when a level starts (the manager above them
    /// can still hide or show those in play).
    /// </summary>
    // Props the batch has room for from the start (of the average kind), so a street lined with
    // them comes into view without the batch growing in play.
    private const int PropsDrawnReserved = 64;

    private static void BuildProps(GameSceneContext ctx)
    {
        var batchObj = new GameObject("Prop Drawing");
        DynamicBatch batch = batchObj.AddComponent<DynamicBatch>(b =>
        {
            b.MaxDistance = 220f;
            b.Material = new Material(Color.White) { Name = "Street Props" };
        });
        ctx.PropBatch = batch;
        var templates = new GameObject("Prop Templates");
        templates.SetActive(false);
        GameObject debris = CrateDebris(templates.Transform, batch);
        var kinds = new List<PropKind>();
        var made = new List<GameObject>();
        int TemplateOf(PropKind kind, (PropBehaviour Behaviour, float Mass) physics)
        {
            int t = kinds.IndexOf(kind);
            if (t >= 0) return t;
            kinds.Add(kind);
            made.Add(BuildProp(templates.Transform, kind, PropMeshes.Create(kind), batch, physics.Behaviour, physics.Mass, debris));
            return made.Count - 1;
        }

        var perMap = new List<(MapScene Map, List<PropPlacement> Placements)>();
        foreach (MapScene map in ctx.Maps)
        {
            var placements = new List<PropPlacement>();
            foreach (PropData p in map.Data.Props)
            {
                if (p.Behaviour == PropBehaviour.Static || PropPhysics(p.Kind) is not { } physics) continue;
                placements.Add(new PropPlacement(TemplateOf(p.Kind, physics), p.Position, Quat.Euler(0f, p.Yaw, 0f)));
            }
            perMap.Add((map, placements));
        }
        GameObject[] all = made.ToArray();
        made.Add(debris);
        ReserveFor(batch, made, PropsDrawnReserved);
        foreach ((MapScene map, List<PropPlacement> placements) in perMap)
        {
            var root = new GameObject("Props", map.Root.Transform);
            root.AddComponent<UnfreezeManager>();
            ctx.PropStreamers.Add(root.AddComponent<PropStreamer>(s =>
            {
                s.Templates = all;
                s.Placements = placements.ToArray();
            }));
        }

        if (ctx.Roster is { } roster)
            foreach (Game.Vehicles.VehicleData truck in roster.Vehicles)
                truck.Container?.AddComponent<PropsCollisionHandler>(h => h.Body = truck.SelfRigidbody);
    }

    private static GameObject BuildProp(Transform parent, PropKind kind, Mesh mesh, DynamicBatch batch, PropBehaviour behaviour, float mass, GameObject debris)
    {
        var go = new GameObject(kind.ToString(), parent);
        Bounds b = mesh.Bounds;
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = Vector3.Max(b.Size, new Vector3(0.15f));
            c.Center = b.Center;
        });
        switch (behaviour)
        {
            case PropBehaviour.Frozen:
                go.AddComponent<Rigidbody>(r => r.Mass = mass);
                go.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Batch = batch;
                });
                go.AddComponent<UnfreezeOnCollision>();
                break;
            case PropBehaviour.KnockLoose:
                go.Tag = Tags.Phys;
                go.AddComponent<Rigidbody>(r =>
                {
                    r.Mass = mass;
                    r.IsKinematic = true;
                });
                go.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Batch = batch;
                });
                go.AddComponent<physPos>(x => x.Enabled = false);
                break;
            case PropBehaviour.Breakable:
                go.AddComponent<Rigidbody>(r => r.Mass = mass);
                var model = new GameObject("Intact", go.Transform);
                model.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Batch = batch;
                });
                ParticleSystem dust = PropEffects.CrateDust(go.Transform);
                go.AddComponent<GibHandler>(g =>
                {
                    g.GibTemplate = debris;
                    g.OriginalObject = model;
                    g.Smoke = dust;
                });
                break;
        }
        return go;
    }

    // Six planks that fly apart where a crate stood.
    private static GameObject CrateDebris(Transform parent, DynamicBatch batch)
    {
        var root = new GameObject("Crate Debris", parent);
        var plank = new MeshBuilder();
        plank.AddBox(Vector3.Zero, new Vector3(1.1f, 0.08f, 0.22f), Color.FromHex("9A6E3E"), Color.FromHex("B48650"));
        Mesh mesh = plank.ToMesh("Plank");
        var planks = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var piece = new GameObject("Plank " + i, root.Transform, new Vector3((i % 3 - 1) * 0.35f, 0.25f + i / 3 * 0.5f, (i % 2) * 0.3f - 0.15f));
            piece.Transform.LocalRotation = Quat.Euler(i * 23f, i * 57f, i * 11f);
            piece.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.1f, 0.08f, 0.22f));
            piece.AddComponent<Rigidbody>(r => r.Mass = 4f);
            piece.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Batch = batch;
            });
            planks.Add(piece);
        }
        root.AddComponent<GibPhysicsHandler>(g => g.Planks = planks);
        return root;
    }
}
