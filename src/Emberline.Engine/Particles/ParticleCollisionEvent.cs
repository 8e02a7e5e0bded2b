using System.Numerics;
using Emberline.Engine.Physics;

namespace Emberline.Engine.Particles;

/// <summary>One particle meeting a collider.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Velocity, Vector3 Normal, Collider Collider);
