/*
 * Pairs a pooled object with its particle system, which may be null and is otherwise stopped as
 * the entry is made.
 */
using Emberline.Engine.Particles;
using Emberline.Engine.Scene;

namespace Emberline.Game.Traffic;

/// <summary>One spark effect of the shared pool.</summary>
public sealed class SparkData
{
    public GameObject Obj;
    public ParticleSystem? Particle;

    public SparkData(GameObject obj, ParticleSystem? particle)
    {
        Obj = obj;
        Particle = particle;
        Particle?.Stop(true);
    }
}
