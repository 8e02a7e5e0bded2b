using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;

namespace Emberline.World.Fires;

/// <summary>What the hose's water does where it lands, and a stand-alone jet for trying fires without the fireman.</summary>
public static class WaterJetBuilder
{
    /// <summary>The layers the water reacts to, besides what it merely stops at.</summary>
    public static int ReactionLayers => Layers.GetMask("Buildings", "Road", "Fire", "CargoItems", "AIVehicles");

    /// <summary>
    /// Puts the water-hit handler on <paramref name="jet"/>'s object with its splash, puddle and
    /// steam effects, and lets the jet reach cargo too. The push is measured from <paramref name="fireman"/>.
    /// </summary>
    public static WaterParticleCollisionHandler AddWaterEffects(ParticleSystem jet, Transform? fireman, WaterEffectsLook? look = null)
    {
        look ??= WaterEffectsLook.Default;
        jet.CollisionEnabled = true;
        jet.CollisionLayerMask |= ReactionLayers;
        var holder = new GameObject("Water Effects", jet.Transform);
        return jet.GameObject.AddComponent<WaterParticleCollisionHandler>(h =>
        {
            h.MainParticleSystem = jet;
            h.Fireman = fireman;
            h.BuildingSplash = Effect(holder.Transform, "Building Splash", look.Splash, ParticleShape.Sphere);
            h.GroundPuddle = Effect(holder.Transform, "Ground Puddle", look.Puddle, ParticleShape.Sphere);
            h.SteamParticles = Effect(holder.Transform, "Steam", look.Steam, ParticleShape.Cone);
        });
    }

    private static ParticleSystem Effect(Transform parent, string name, FireEffectLook e, ParticleShape shape)
    {
        ParticleSystem ps = FireSiteBuilder.Effect(parent, name, e, Vector3.Zero);
        ps.Shape = shape;
        ps.PlayOnAwake = false;
        return ps;
    }

    /// <summary>A hose's worth of water from <paramref name="from"/> toward <paramref name="target"/>, lobbed a little high like a fireman aims.</summary>
    public static ParticleSystem Jet(Vector3 from, Vector3 target, Transform? parent = null)
    {
        var go = new GameObject("Water Jet", parent, from);
        Vector3 d = target - from;
        float flat = new Vector2(d.X, d.Z).Length();
        // A touch above the target, so the arc lands on it rather than short.
        go.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(d + new Vector3(0f, flat * 0.06f, 0f)));
        ParticleSystem jet = go.AddComponent<ParticleSystem>(p =>
        {
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.RateOverTime = 200f;
            p.StartSpeed = 21f;
            p.StartSpeedMax = 23f;
            p.StartLifetime = 1.5f;
            p.StartLifetimeMax = 1.7f;
            p.ConeAngle = 2f;
            p.ShapeRadius = 0.03f;
            p.StartSize = 0.18f;
            p.StartSizeMax = 0.26f;
            p.EndSizeMultiplier = 4f;
            p.GravityModifier = 0.4f;
            p.Drag = 0.2f;
            p.StartColor = new Color(0.86f, 0.94f, 1f, 0.9f);
            p.StartColorMax = new Color(0.62f, 0.8f, 1f, 0.8f);
            p.EndColor = new Color(0.7f, 0.84f, 1f, 0f);
            p.CollisionEnabled = true;
            p.CollisionLayerMask = Layers.GetMask("Default") | ReactionLayers;
            p.Blend = BlendMode.Alpha;
            p.MaxParticles = 300;
            // The water that reaches the fires is play, not decoration: the same on every tier.
            p.ScalesWithDetail = false;
        });
        AddWaterEffects(jet, null);
        return jet;
    }
}
