using Emberline.Engine.Scene;

namespace Emberline.Engine.Particles;

/// <summary>
/// Particle hits. A component on an object whose collider was hit hears it once per frame for
/// each particle system that hit it (<paramref name="other"/> is the system's object); a component
/// on a particle system's object hears once per frame for each object its particles hit
/// (<paramref name="other"/> is that object) and can read the hits with
/// <see cref="ParticleSystem.GetCollisionEvents"/>.
/// </summary>
public interface IParticleHitListener
{
    void OnParticleCollision(GameObject other);
}
