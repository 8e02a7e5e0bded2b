namespace Emberline.Engine.Particles;

/// <summary>Which way a particle's billboard faces.</summary>
public enum ParticleAlignment
{
    /// <summary>Toward the camera.</summary>
    View,

    /// <summary>Lying flat, facing up (puddles, light on the ground).</summary>
    Horizontal,
}
