using System.Numerics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Physics;

/// <summary>What a ray or sweep hit.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit (for sweeps: the touching point on the hit collider).</summary>
    public Vector3 Point;

    /// <summary>Surface normal of the hit collider at <see cref="Point"/>.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray origin (for sweeps: how far the shape travelled).</summary>
    public float Distance;

    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly GameObject? GameObject => Collider?.GameObject;
}
