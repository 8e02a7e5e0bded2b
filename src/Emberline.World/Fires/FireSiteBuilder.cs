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
    private static readonly Quaternion Up = Quat.Euler(-90f, 0f, 0f);

    /// <summary>The "Fire" layer, with no physical contacts: water reaches it by ray, nothing bumps into it.</summary>
    public static int FireLayer()
    {
        int fire = Layers.NameToLayer("Fire") is var l && l >= 0 ? l : Layers.Define("Fire");
        for (int i = 0; i < Layers.Count; i++) PhysicsWorld.IgnoreLayerCollision(fire, i, true);
        return fire;
    }

    public static FireGroupHandler BuildGroup(FireGroupData data, string name, Transform? parent, FireLook? look = null)
    {
        look ??= FireLook.Default;
        int layer = FireLayer();
        var go = new GameObject(name, parent, data.Fires.Count > 0 ? data.MeanFirePosition : data.ParkingPosition);
        // Created on first use, as a job switches it on, so it finds its target among its fires then.
        go.SetActive(false);
        FireGroupHandler group = go.AddComponent<FireGroupHandler>();
        group.MedianPosition = data.MedianPosition;
        for (int i = 0; i < data.Fires.Count; i++)
            group.Fires.Add(BuildFire(data.Fires[i], "Fire " + i, go.Transform, layer, look));
        return group;
    }

    public static FireHandler BuildFire(FireSiteData site, string name, Transform parent, int layer, FireLook look)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.Position = site.Position;
        go.AddComponent<SphereCollider>(c => c.Radius = look.ColliderRadius);
        FireHandler fire = go.AddComponent<FireHandler>();
        fire.Difficulty = site.Difficulty;
        fire.FireMain = Effect(go.Transform, "Flames", look.Flames, Vector3.Zero);
        fire.FireGlow = Effect(go.Transform, "Glow", look.Glow, new Vector3(0f, 0.3f, 0f));
        fire.FireSmoke = Effect(go.Transform, "Smoke", look.Smoke, new Vector3(0f, 1.2f, 0f));
        fire.ExtinguishSteam = Effect(go.Transform, "Steam", look.Steam, new Vector3(0f, 0.4f, 0f));
        fire.ExtinguishSteamPuffs = look.SteamPuffs;
        fire.Scorch = Scorch(go.Transform, look);
        return fire;
    }

    private static ParticleSystem Effect(Transform parent, string name, FireEffectLook e, Vector3 offset)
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
        });
    }

    /// <summary>A low dark smudge of soot where the fire burnt, hidden while it burns.</summary>
    private static GameObject Scorch(Transform fire, FireLook look)
    {
        var go = new GameObject("Scorch", fire);
        go.Transform.LocalScale = new Vector3(look.ScorchSize, look.ScorchSize * 0.7f, look.ScorchSize) * 0.5f;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Sphere(1f, 5, 8);
            r.Material = new Material(look.ScorchColor) { Unlit = true };
        });
        go.SetActive(false);
        return go;
    }
}
