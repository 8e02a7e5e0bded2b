/*
 * Supplies the particle settings that WaterJetBuilder.AddWaterEffects turns into three systems
 * under the jet and hands to its collision handler, falling back to Default when the caller passes
 * no look.
 */
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;

namespace Emberline.World.Fires;

/// <summary>The authored look of where the hose's water lands: splashes, puddles and steam.</summary>
public sealed class WaterEffectsLook
{
    public required FireEffectLook Splash { get; init; }
    public required FireEffectLook Puddle { get; init; }
    /// <summary>
    /// Separate from FireLook.Steam, which plays on the fire itself, so tuning one leaves the other
    /// unchanged.
    /// </summary>
    public required FireEffectLook Steam { get; init; }

    /// <summary>
    /// Each Rate is 0, so no effect streams by itself over time. Puddles have zero speed and
    /// radius, which keeps them where they are emitted, and they spread as they fade: 0.9 to 1.5 m
    /// across at birth times 1.7 gives about 1.5 to 2.6 m.
    /// </summary>
    public static readonly WaterEffectsLook Default = new()
    {
        Splash = new FireEffectLook
        {
            Rate = 0f, Lifetime = 0.35f, LifetimeMax = 0.65f, Speed = 1.5f, SpeedMax = 4f,
            Size = 0.35f, SizeMax = 0.6f, EndSize = 2.4f, Radius = 0.2f, Gravity = 0.8f, Drag = 0.5f,
            Start = new Color(0.88f, 0.94f, 1f, 0.75f), End = new Color(0.8f, 0.9f, 1f, 0f), Additive = false, MaxParticles = 500,
        },
        Puddle = new FireEffectLook
        {
            Rate = 0f, Lifetime = 3f, LifetimeMax = 4.5f, Speed = 0f, SpeedMax = 0f,
            Size = 0.9f, SizeMax = 1.5f, EndSize = 1.7f, Radius = 0f,
            Start = new Color(0.36f, 0.48f, 0.6f, 0.45f), End = new Color(0.36f, 0.48f, 0.6f, 0f), Additive = false, MaxParticles = 600,
            Alignment = ParticleAlignment.Horizontal,
        },
        Steam = new FireEffectLook
        {
            Rate = 0f, Lifetime = 1.2f, LifetimeMax = 1.9f, Speed = 1.4f, SpeedMax = 2.8f,
            Size = 0.9f, SizeMax = 1.4f, EndSize = 3.2f, Radius = 0.3f, Cone = 30f, Gravity = -0.04f, Drag = 0.4f,
            Start = new Color(0.95f, 0.95f, 0.97f, 0.6f), End = new Color(0.96f, 0.96f, 0.98f, 0f), Additive = false, MaxParticles = 60,
            Texture = ParticleTexture.Smoke,
        },
    };
}
