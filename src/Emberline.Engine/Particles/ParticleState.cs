using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.Particles;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct ParticleState
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public float Spin;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
