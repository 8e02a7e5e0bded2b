using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;

namespace Emberline.World.Fires;

/// <summary>How one effect of a fire looks: emission, motion and colour of its billboards.</summary>
public sealed class FireEffectLook
{
    /// <summary>Billboards per second at full health.</summary>
    public required float Rate { get; init; }
    /// <summary>Seconds, picked between the two.</summary>
    public required float Lifetime { get; init; }
    public required float LifetimeMax { get; init; }
    /// <summary>Metres per second upward (along the emitter's axis).</summary>
    public required float Speed { get; init; }
    public required float SpeedMax { get; init; }
    /// <summary>Metres across at birth, picked between the two.</summary>
    public required float Size { get; init; }
    public required float SizeMax { get; init; }
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public required float EndSize { get; init; }
    /// <summary>Radius of the disc the billboards start from, m.</summary>
    public required float Radius { get; init; }
    /// <summary>Spread of the directions, degrees from the axis.</summary>
    public float Cone { get; init; } = 12f;
    /// <summary>Multiple of gravity; negative rises (hot air).</summary>
    public float Gravity { get; init; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; init; }
    public required Color Start { get; init; }
    public Color? StartMax { get; init; }
    public required Color End { get; init; }
    public bool Additive { get; init; } = true;
    public int MaxParticles { get; init; } = 100;
    public ParticleTexture Texture { get; init; } = ParticleTexture.Soft;
    public ParticleAlignment Alignment { get; init; } = ParticleAlignment.View;
    /// <summary>Billboards stay upright instead of starting turned at random.</summary>
    public bool Upright { get; init; }
}

/// <summary>The authored look of every fire: flames, glow, smoke, the collider, the scorch and the steam.</summary>
public sealed class FireLook
{
    /// <summary>Radius of the collider that the water has to hit, m.</summary>
    public float ColliderRadius { get; init; } = 1.4f;

    public required FireEffectLook Flames { get; init; }
    public required FireEffectLook Glow { get; init; }
    public required FireEffectLook Smoke { get; init; }

    /// <summary>The pool of light on the ground below the fire; follows the glow's strength.</summary>
    public required FireEffectLook GroundGlow { get; init; }

    /// <summary>The wisp of steam as a fire goes out.</summary>
    public required FireEffectLook Steam { get; init; }
    public int SteamPuffs { get; init; } = 12;

    /// <summary>Width of the dark patch left behind, m.</summary>
    public float ScorchSize { get; init; } = 3.2f;
    public Color ScorchColor { get; init; } = new(0.06f, 0.05f, 0.045f, 0.8f);

    public static readonly FireLook Default = new()
    {
        Flames = new FireEffectLook
        {
            Rate = 26f, Lifetime = 0.65f, LifetimeMax = 1.1f, Speed = 2.4f, SpeedMax = 4.4f,
            Size = 1.8f, SizeMax = 2.8f, EndSize = 0.4f, Radius = 0.9f, Cone = 14f, Gravity = -0.1f,
            Start = new Color(1f, 0.7f, 0.25f, 0.68f), StartMax = new Color(1f, 0.48f, 0.12f, 0.62f),
            End = new Color(0.85f, 0.15f, 0.03f, 0f), MaxParticles = 60,
            Texture = ParticleTexture.Flame, Upright = true,
        },
        Glow = new FireEffectLook
        {
            Rate = 2.5f, Lifetime = 1.2f, LifetimeMax = 1.6f, Speed = 0f, SpeedMax = 0.2f,
            Size = 6f, SizeMax = 7f, EndSize = 1.1f, Radius = 0.3f,
            Start = new Color(1f, 0.42f, 0.08f, 0.2f), End = new Color(1f, 0.3f, 0.05f, 0f), MaxParticles = 12,
        },
        Smoke = new FireEffectLook
        {
            Rate = 2.5f, Lifetime = 9f, LifetimeMax = 12f, Speed = 3.4f, SpeedMax = 4.8f,
            Size = 5f, SizeMax = 6f, EndSize = 2.6f, Radius = 0.8f, Cone = 9f, Gravity = -0.04f, Drag = 0.03f,
            Start = new Color(0.09f, 0.08f, 0.075f, 1f), StartMax = new Color(0.16f, 0.14f, 0.12f, 0.97f),
            End = new Color(0.3f, 0.29f, 0.28f, 0f), Additive = false, MaxParticles = 60,
            Texture = ParticleTexture.Smoke,
        },
        GroundGlow = new FireEffectLook
        {
            Rate = 1.5f, Lifetime = 1.8f, LifetimeMax = 2.4f, Speed = 0f, SpeedMax = 0f,
            Size = 9f, SizeMax = 10f, EndSize = 1f, Radius = 0.5f,
            Start = new Color(1f, 0.4f, 0.08f, 0.22f), End = new Color(1f, 0.3f, 0.05f, 0f), MaxParticles = 8,
            Alignment = ParticleAlignment.Horizontal,
        },
        Steam = new FireEffectLook
        {
            Rate = 0f, Lifetime = 1.6f, LifetimeMax = 2.4f, Speed = 1.2f, SpeedMax = 2.4f,
            Size = 1.2f, SizeMax = 1.8f, EndSize = 3f, Radius = 0.6f, Cone = 25f, Gravity = -0.05f, Drag = 0.3f,
            Start = new Color(0.92f, 0.93f, 0.95f, 0.6f), End = new Color(0.95f, 0.95f, 0.97f, 0f), Additive = false, MaxParticles = 40,
            Texture = ParticleTexture.Smoke,
        },
    };
}
