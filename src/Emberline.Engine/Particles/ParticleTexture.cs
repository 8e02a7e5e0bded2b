namespace Emberline.Engine.Particles;

/// <summary>The picture on a particle's billboard; the renderer paints each one once.</summary>
public enum ParticleTexture
{
    /// <summary>A soft round dot.</summary>
    Soft,

    /// <summary>A tongue of flame, wide and bright at its foot, tapering upward.</summary>
    Flame,

    /// <summary>A lumpy puff of smoke or steam.</summary>
    Smoke,
}
