using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Game.Firefighting;

/// <summary>
/// One fire: flames, glow and smoke, and a collider on the "Fire" layer that the hose's water
/// hits. Each frame in which water from a particle system hits it costs a third of a second's
/// health, so a fire of <see cref="Difficulty"/> d goes out after 3 d seconds under a steady jet.
/// The effects emit in proportion to the health left.
/// </summary>
public sealed class FireHandler : Component, IParticleHitListener
{
    /// <summary>Seconds of steady water that one unit of health stands for.</summary>
    public const float SecondsPerHealth = 3f;

    public float FireHealth = 1f;
    public ParticleSystem? FireMain;
    public ParticleSystem? FireGlow;
    public ParticleSystem? FireSmoke;
    public float InitialFireMainEmissionRate;
    public float InitialFireGlowEmissionRate;
    public float InitialFireSmokeEmissionRate;
    public Collider? SelfCollider;
    public bool IsFireExtinguished;
    public float Difficulty = 1f;

    /// <summary>Light cast on the ground below; emits with the glow (optional).</summary>
    public ParticleSystem? FireGroundGlow;
    public float InitialFireGroundGlowEmissionRate;

    /// <summary>The dark patch left where the fire burnt; shown only once it is out (optional).</summary>
    public GameObject? Scorch;

    /// <summary>A short wisp of white steam let off as the fire goes out (optional).</summary>
    public ParticleSystem? ExtinguishSteam;

    /// <summary>Puffs of steam in the wisp.</summary>
    public int ExtinguishSteamPuffs = 12;

    protected override void Awake()
    {
        InitialFireMainEmissionRate = FireMain?.RateOverTime ?? 0f;
        InitialFireGlowEmissionRate = FireGlow?.RateOverTime ?? 0f;
        InitialFireSmokeEmissionRate = FireSmoke?.RateOverTime ?? 0f;
        InitialFireGroundGlowEmissionRate = FireGroundGlow?.RateOverTime ?? 0f;
        SelfCollider ??= GetComponent<Collider>();
    }

    /// <summary>Lights the fire again at full health.</summary>
    public void ResetFire()
    {
        IsFireExtinguished = false;
        FireHealth = Difficulty;
        if (SelfCollider is null) return;
        UpdateFireVisuals();
        SelfCollider.Enabled = true;
        Scorch?.SetActive(false);
    }

    public void ExtinguishFire()
    {
        IsFireExtinguished = true;
        if (SelfCollider is not null) SelfCollider.Enabled = false;
        Scorch?.SetActive(true);
        if (ExtinguishSteam is { } steam && steam.IsActiveAndEnabled) steam.Emit(ExtinguishSteamPuffs);
    }

    /// <summary>Each effect emits its authored rate times the health left (nothing at or below zero).</summary>
    public void UpdateFireVisuals()
    {
        float k = MathF.Max(0f, FireHealth);
        if (FireMain is not null) FireMain.RateOverTime = InitialFireMainEmissionRate * k;
        if (FireGlow is not null) FireGlow.RateOverTime = InitialFireGlowEmissionRate * k;
        if (FireSmoke is not null) FireSmoke.RateOverTime = InitialFireSmokeEmissionRate * k;
        if (FireGroundGlow is not null) FireGroundGlow.RateOverTime = InitialFireGroundGlowEmissionRate * k;
    }

    /// <summary>Water from one particle system reached the fire this frame; any system counts.</summary>
    public void OnParticleCollision(GameObject other)
    {
        FireHealth -= Clock.DeltaTime / SecondsPerHealth;
        UpdateFireVisuals();
        if (FireHealth <= 0f) ExtinguishFire();
    }
}
