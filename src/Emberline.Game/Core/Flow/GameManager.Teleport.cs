using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Game.Camera;
using Emberline.Game.Core.Save;
using Emberline.Game.Maps;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    /// <summary>Each map's wrap by map id (<see cref="MapWrap.None"/> for one that does not wrap), as the maps were built.</summary>
    public readonly List<MapWrap> MapWraps = new();

    /// <summary>The wrap of the map being played; none when the map has no entry.</summary>
    public MapWrap ActiveMapWrap => ActiveMapID >= 0 && ActiveMapID < MapWraps.Count ? MapWraps[ActiveMapID] : MapWrap.None;

    /// <summary>
    /// The active truck crossed the edge of the wrapping map: moves it (and its trailer) by
    /// <paramref name="MovementAmount"/> onto the ground there (or at its height, when it is flying), and the camera by the same amount.
    /// </summary>
    public void SeamlessTeleport(Vector3 MovementAmount)
    {
        VehicleData? vehicle = VehicleManager.Instance?.GetActiveVehicle();
        if (vehicle?.CarScript is not null && vehicle.SelfRigidbody is { } body)
            MovementAmount = SeamlessTeleport(MovementAmount, body, vehicle.TrailerControl is { IsTrailerBroken: false } t ? t.SelfRigidbody : null);
        CameraManager.Instance?.SeamlessTeleport(MovementAmount);
    }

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
        // Onto the ground only when the truck was on it: one flying over the edge would otherwise be put
        // down on the street below at full speed.
        if (GroundBelow(target + Vector3.UnitY * Tuning.TeleportProbeHeight, truckBody, trailerBody, out Vector3 ground)
            && target.Y - ground.Y <= Tuning.TeleportSnapDepth)
        {
            placed = ground;
            movementAmount = ground - old;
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

    private static readonly RaycastHit[] s_groundHits = new RaycastHit[16];

    // The nearest hit that is neither the truck nor its trailer: a wrap with no move along an
    // axis probes straight over the truck, which must not land on its own roof.
    private static bool GroundBelow(Vector3 from, Rigidbody truck, Rigidbody? trailer, out Vector3 point)
    {
        int n = PhysicsWorld.RaycastNonAlloc(from, -Vector3.UnitY, s_groundHits);
        for (int i = 0; i < n; i++)
        {
            Rigidbody? hit = s_groundHits[i].Rigidbody;
            if (hit is not null && (hit == truck || hit == trailer)) continue;
            point = s_groundHits[i].Point;
            return true;
        }
        point = default;
        return false;
    }
}
