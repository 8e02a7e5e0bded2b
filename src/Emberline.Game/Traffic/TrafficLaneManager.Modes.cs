/*
 * Sets how much work each car gets from its distance to the nearest monitored position, and moves
 * the car bodies. UpdateAICalculationMode measures that distance against the positions
 * CacheMonitoredPositions last copied, picks a mode from 0 (near) to 3 (far), and on a change has
 * ApplyBodyMode set up the body. RunPhysicsStep then eases bodies in modes 0 to 2 toward the
 * targets stored in their CarData, while mode 3 cars are left parked at DespawnCarPosition.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Time;

namespace Emberline.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    /// <summary>The distance factor of the modes: 1, or 0.333 on the lowest tier.</summary>
    public float ModeFactor => _modeFactor;

    /// <summary>The mode for a squared distance to the nearest monitored position.</summary>
    public int ModeForSqrDistance(float d2)
    {
        // The limits are squared like d2, so no root is taken: with k = 1 the modes change at
        // about 32, 141 and 200 units, with k = 0.333 at about 18, 82 and 115.
        float k = _modeFactor;
        if (d2 < 1000f * k) return 0;
        if (d2 < 20000f * k) return 1;
        if (d2 < 40000f * k) return 2;
        return 3;
    }

    private float NearestMonitoredSqr(Vector3 position)
    {
        // With nothing monitored this stays at MaxValue and leads to mode 3. A destroyed transform
        // is cached so far out that its squared distance overflows to infinity and is never the
        // nearest.
        float best = float.MaxValue;
        for (int i = 0; i < _monitoredCount; i++)
        {
            float d = Vector3.DistanceSquared(position, _monitored[i]);
            if (d < best) best = d;
        }
        return best;
    }

    private static float CheckTime(int mode, bool onRoad) => mode switch
    {
        0 => 5f,
        1 => onRoad ? 0.05f : 3f,
        2 => onRoad ? 0.2f : 3f,
        _ => 0.5f,
    };

    /// <summary>Assesses a car's mode at <paramref name="Position"/>; returns the time until the next assessment.</summary>
    public float UpdateAICalculationMode(AIVehicleLaneData LaneData, Lane CurLane, Vector3 Position)
    {
        int mode = ModeForSqrDistance(NearestMonitoredSqr(Position));
        CarData car = CarObjects[LaneData.VehicleID];
        // An unchanged mode leaves the body settings alone; only a mode 2 car on the road is
        // realigned here.
        if (mode == LaneData.CalculationMode)
        {
            if (mode == 2 && car.IsOnRoad) AlignToRoad(car, CurLane, LaneData, Position, 1f, false);
            return CheckTime(mode, car.IsOnRoad);
        }
        LaneData.CalculationMode = mode;
        ApplyBodyMode(car, mode);
        if (mode <= 2 && car.IsOnRoad) AlignToRoad(car, CurLane, LaneData, Position, 1f, true);
        return CheckTime(mode, car.IsOnRoad);
    }

    private void ApplyBodyMode(CarData car, int mode)
    {
        Rigidbody? body = car.Body;
        if (body is null)
        {
            if (mode == 3) car.VehicleObj.Transform.Position = DespawnCarPosition;
            return;
        }
        body.Interpolate = false;
        if (mode == 3)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
            body.DetectCollisions = false;
            // A car already parked is not teleported again. RunPhysicsStep tests for the same
            // position to know that a car must be brought back.
            if (car.VehicleObj.Transform.Position != DespawnCarPosition)
            {
                body.Teleport(DespawnCarPosition, car.VehicleObj.Transform.Rotation);
                body.Sleep();
            }
            return;
        }
        // On-road cars are kinematic and follow their targets, colliding only in modes 0 and 1; a
        // car off the road is left to gravity and collisions.
        if (car.IsOnRoad)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
            body.DetectCollisions = mode <= 1;
        }
        else
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.DetectCollisions = true;
        }
    }

    /// <summary>Puts a knocked-off car back on its lane (it is far from every monitored position by now).</summary>
    private void PutBackOnLane(CarData car)
    {
        car.IsOnRoad = true;
        car.IsChangingLane = false;
        car.LaneChangePositionOffset = Vector3.Zero;
        car.CarHandler?.SetHazardLights(false);
        if (car.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Mass = car.BaseMass;
        }
    }

    protected override void FixedUpdate()
    {
        if (IsInstance) RunPhysicsStep(Clock.FixedDeltaTime);
    }

    /// <summary>The physics step: on-road bodies in range eased toward their targets.</summary>
    public void RunPhysicsStep(float step)
    {
        if (!CanRun) return;
        // A 0.012 s step covers 18% of the remaining way; from 1/15 s up, the clamp below stops
        // the car at its target.
        float factor = step * 15f;
        List<CarData> cars = CarObjects;
        for (int i = 0; i < cars.Count; i++)
        {
            CarData car = cars[i];
            if (car.LaneRecord is not { } rec || rec.CalculationMode >= 3) continue;
            if (!car.IsOnRoad && !car.IsAllowedOffRoadMovement) continue;
            Rigidbody? body = car.Body;
            if (body is null) continue;
            Vector3 target = car.LastTargetPosition;
            if (car.IsChangingLane) target += car.LaneChangePositionOffset;
            Vector3 at = car.VehicleObj.Transform.Position;
            // Easing from the parking position would drag the car through the world, so it jumps
            // straight to its target.
            if (at == DespawnCarPosition)
            {
                body.Teleport(target, car.LastTargetRotation);
                continue;
            }
            body.MovePosition(Vector3.Lerp(at, target, Math.Clamp(factor, 0f, 1f)));
            body.MoveRotation(car.LastTargetRotation);
        }
    }
}
