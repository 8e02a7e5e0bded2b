using Emberline.Engine.Physics;

namespace Emberline.Game.Firefighting;

/// <summary>
/// A traffic car that water can push: told of the hit first (so it leaves its lane and becomes a
/// free body), then pushed through <see cref="ImpactBody"/>. The water finds it on the object hit
/// or one of its parents, so cargo riding on a car moves only with the car.
/// </summary>
public interface IVehicleImpactTarget
{
    void DoVehicleImpact();

    /// <summary>The body the push acts on; null leaves the car where it is.</summary>
    Rigidbody? ImpactBody { get; }
}
