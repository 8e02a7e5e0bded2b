using System.Numerics;
using Emberline.Engine.Physics;

namespace Emberline.Game.Core;

public sealed partial class GameManager
{
    /// <summary>How far above the target the downward ray starts.</summary>
    public const float TeleportProbeHeight = 10f;

    /// <summary>
    /// Moves the truck's body (and its trailer's) by <paramref name="movementAmount"/> without a
    /// visible jump: both keep their velocities, and the truck lands on the ground found straight
    /// below the target, if any. Returns the offset actually applied, for the camera to follow.
    /// </summary>
    public Vector3 SeamlessTeleport(Vector3 movementAmount, Rigidbody truckBody, Rigidbody? trailerBody)
    {
        Vector3 truckVelocity = truckBody.Velocity, truckSpin = truckBody.AngularVelocity;
        Vector3 trailerVelocity = trailerBody?.Velocity ?? Vector3.Zero, trailerSpin = trailerBody?.AngularVelocity ?? Vector3.Zero;
        truckBody.IsKinematic = true;
        if (trailerBody is not null) trailerBody.IsKinematic = true;

        Vector3 old = truckBody.Position;
        Vector3 target = old + movementAmount;
        Vector3 placed = target;
        if (PhysicsWorld.Raycast(target + Vector3.UnitY * TeleportProbeHeight, -Vector3.UnitY, out RaycastHit hit))
        {
            placed = hit.Point;
            movementAmount = hit.Point - old;
        }

        truckBody.Position = placed;
        truckBody.IsKinematic = false;
        truckBody.Velocity = truckVelocity;
        truckBody.AngularVelocity = truckSpin;
        if (trailerBody is not null)
        {
            trailerBody.Position += movementAmount;
            trailerBody.IsKinematic = false;
            trailerBody.Velocity = trailerVelocity;
            trailerBody.AngularVelocity = trailerSpin;
        }
        return movementAmount;
    }
}
