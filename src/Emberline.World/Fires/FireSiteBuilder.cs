using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.World.Maps.Data;

namespace Emberline.World.Fires;

/// <summary>
/// Builds fire groups as a scene editor would hold them: one object per group, inactive until a
/// job switches it on, with a child per fire carrying its collider on "Fire", its three effects,
/// its scorch and its steam.
/// </summary>
public static class FireSiteBuilder
{
    /// <summary>Points an emitter's axis (its local Z) straight up.</summary>
    internal static readonly Vector3 UpEuler = new(-90f, 0f, 0f);
    private static readonly Quaternion Up = Quat.Euler(UpEuler);

    /// <summary>The "Fire" layer, with no physical contacts: water reaches it by ray, nothing bumps into it.</summary>
    public static int FireLayer()
    {
        int fire = Layers.NameToLayer("Fire") is var l && l >= 0 ? l : Layers.Define("Fire");
        for (int i = 0; i < Layers.Count; i++) PhysicsWorld.IgnoreLayerCollision(fire, i, true);
        return fire;
    }

    /// <summary>
    /// One group from the map's data. <paramref name="groundHeight"/> gives the ground below a
    /// point (for the pool of light under fires on upper floors); without it the light lies at the fire's foot.
    /// </summary>
    public static FireGroupHandler BuildGroup(FireGroupData data, string name, Transform? parent, FireLook? look = null, Func<float, float, float>? groundHeight = null, MapData? map = null)
    {
        look ??= FireLook.Default;
        int layer = FireLayer();
        var go = new GameObject(name, parent, data.Fires.Count > 0 ? data.MeanFirePosition : data.ParkingPosition);
        // Created on first use, as a job switches it on, so it finds its target among its fires then.
        go.SetActive(false);
        FireGroupHandler group = go.AddComponent<FireGroupHandler>();
        group.MedianPosition = data.MedianPosition;
        for (int i = 0; i < data.Fires.Count; i++)
        {
            FireSiteData site = data.Fires[i];
            float ground = groundHeight?.Invoke(site.Position.X, site.Position.Z) ?? site.Position.Y - 0.5f;
            Vector3? wall = map is null ? null : WallNormal(map, site.Position);
            group.Fires.Add(BuildFire(site, "Fire " + i, go.Transform, layer, look, MathF.Min(ground, site.Position.Y), wall));
        }
        return group;
    }

    public static FireHandler BuildFire(FireSiteData site, string name, Transform parent, int layer, FireLook look, float groundY, Vector3? wall = null)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.Position = site.Position;
        go.AddComponent<SphereCollider>(c => c.Radius = look.ColliderRadius);
        FireHandler fire = go.AddComponent<FireHandler>();
        fire.Difficulty = site.Difficulty;
        fire.FireMain = Effect(go.Transform, "Flames", look.Flames, Vector3.Zero);
        fire.FireGlow = Effect(go.Transform, "Glow", look.Glow, new Vector3(0f, 0.3f, 0f));
        fire.FireSmoke = Effect(go.Transform, "Smoke", look.Smoke, new Vector3(0f, 2.4f, 0f));
        fire.FireGroundGlow = Effect(go.Transform, "Ground Glow", look.GroundGlow, new Vector3(0f, groundY - site.Position.Y, 0f));
        fire.ExtinguishSteam = Effect(go.Transform, "Steam", look.Steam, new Vector3(0f, 0.4f, 0f));
        fire.ExtinguishSteamPuffs = look.SteamPuffs;
        fire.Scorch = Scorch(go.Transform, look, groundY, wall);
        return fire;
    }

    internal static ParticleSystem Effect(Transform parent, string name, FireEffectLook e, Vector3 offset)
    {
        var go = new GameObject(name, parent, offset);
        go.Transform.Rotation = Up;
        return go.AddComponent<ParticleSystem>(ps =>
        {
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.RateOverTime = e.Rate;
            ps.StartLifetime = e.Lifetime;
            ps.StartLifetimeMax = e.LifetimeMax;
            ps.StartSpeed = e.Speed;
            ps.StartSpeedMax = e.SpeedMax;
            ps.StartSize = e.Size;
            ps.StartSizeMax = e.SizeMax;
            ps.EndSizeMultiplier = e.EndSize;
            ps.ShapeRadius = e.Radius;
            ps.ConeAngle = e.Cone;
            ps.GravityModifier = e.Gravity;
            ps.Drag = e.Drag;
            ps.StartColor = e.Start;
            ps.StartColorMax = e.StartMax;
            ps.EndColor = e.End;
            ps.Blend = e.Additive ? BlendMode.Additive : BlendMode.Alpha;
            ps.MaxParticles = e.MaxParticles;
            ps.Texture = e.Texture;
            ps.Alignment = e.Alignment;
            ps.RandomRotation = !e.Upright;
        });
    }

    /// <summary>Top of the ground or of the raised block (sidewalk, lot) at a point of a map.</summary>
    public static float SurfaceHeight(MapData map, float x, float z)
    {
        float y = map.GroundHeight(x, z);
        foreach (BlockData b in map.Blocks)
            if (x >= b.Min.X && x <= b.Max.X && z >= b.Min.Y && z <= b.Max.Y) y = MathF.Max(y, b.Height);
        return y;
    }

    /// <summary>
    /// The outward normal of the building face a fire burns against (within a metre and a half of
    /// it), or null for a fire in the open.
    /// </summary>
    public static Vector3? WallNormal(MapData map, Vector3 p)
    {
        foreach (BuildingData b in map.Buildings)
        {
            Vector2 h = b.Footprint * 0.5f;
            float dx = p.X - b.Base.X, dz = p.Z - b.Base.Z;
            if (p.Y < b.Base.Y - 1f || p.Y > b.Base.Y + b.Size.Y + b.RoofHeight) continue;
            float ox = MathF.Abs(dx) - h.X, oz = MathF.Abs(dz) - h.Y;
            if (ox > 1.5f || oz > 1.5f || (ox < 0f && oz < 0f)) continue;
            return ox > oz ? new Vector3(MathF.Sign(dx), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(dz));
        }
        return null;
    }

    /// <summary>
    /// Soot where the fire burnt, hidden while it burns: a dark smudge on the wall behind a fire on
    /// a building, a dark patch on the ground under one in the open.
    /// </summary>
    private static GameObject Scorch(Transform fire, FireLook look, float groundY, Vector3? wall)
    {
        var go = new GameObject("Scorch", fire);
        float size = look.ScorchSize;
        if (wall is { } n)
        {
            go.Transform.Rotation = Quat.LookRotation(n);
            go.Transform.Position = fire.Position - n * 0.7f + new Vector3(0f, 0.6f, 0f);
            go.Transform.LocalScale = new Vector3(size * 0.6f, size * 0.7f, 0.12f);
        }
        else
        {
            go.Transform.Position = new Vector3(fire.Position.X, groundY + 0.02f, fire.Position.Z);
            go.Transform.LocalScale = new Vector3(size * 0.55f, 0.06f, size * 0.55f);
        }
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Sphere(1f, 5, 10);
            r.Material = new Material(look.ScorchColor) { Name = "Scorch", Unlit = true };
        });
        go.SetActive(false);
        return go;
    }
}
