/*
 * Checks the delayed reset of a truck standing in water, and the flags, speed and drag that go
 * with it. Setup places a trigger pool 100 m from the truck; the timed tests move the truck into
 * it and let physics report the contact, while the last test calls the enter and exit handlers
 * itself.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Drive;

public sealed class WaterTests
{
    private static (DriveFixture f, VehicleData truck, WaterCollisionHandler water) Setup(HeadlessHost host)
    {
        var f = new DriveFixture(host, trucks: 1);
        var pool = new GameObject("pool", null, new Vector3(0f, 0f, 100f)) { Tag = Tags.Water };
        // The trigger reaches from y = -5 to 5 and z = 85 to 115, so (0, 2, 100) is well inside it
        // and the spawn point at z = 0 is far outside.
        pool.AddComponent<BoxCollider>(b => { b.Size = new Vector3(30f, 10f, 30f); b.IsTrigger = true; });
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        WaterCollisionHandler water = truck.Container!.AddComponent<WaterCollisionHandler>();
        return (f, truck, water);
    }

    [Fact]
    public void ATruckThatStaysInDeepWaterIsResetAfterTheDelay()
    {
        using var host = new HeadlessHost();
        (DriveFixture f, VehicleData truck, WaterCollisionHandler water) = Setup(host);
        truck.Container!.Transform.Position = new Vector3(0f, 2f, 100f);
        // Timing starts when the contact is seen, not when the truck is moved. The reset must then
        // fall between 1.4 s and 1.55 s.
        host.RunUntil(() => water.touched, 0.2f);
        host.RunFor(1.4f);
        Assert.False(f.Game.IsEnteringLevel);
        host.RunFor(0.15f);
        Assert.True(f.Game.IsEnteringLevel); // the flip re-enters the level
        Assert.False(water.touched);
    }

    [Fact]
    public void LeavingBeforeTheDelayCancelsTheReset()
    {
        using var host = new HeadlessHost();
        (DriveFixture f, VehicleData truck, WaterCollisionHandler water) = Setup(host);
        truck.Container!.Transform.Position = new Vector3(0f, 2f, 100f);
        host.RunUntil(() => water.touched, 0.2f);
        host.RunFor(1f);
        truck.Container.Transform.Position = new Vector3(0f, 5f, 0f);
        // Two seconds after the contact the delay has long run out, so a reset that was still
        // pending would show here.
        host.RunFor(1f);
        Assert.False(water.touched);
        Assert.False(f.Game.IsEnteringLevel);
    }

    [Fact]
    public void TheWaterStateResetClearsFlagsAndDrag()
    {
        using var host = new HeadlessHost();
        (_, VehicleData truck, WaterCollisionHandler water) = Setup(host);
        truck.SelfRigidbody!.Velocity = new Vector3(0f, 0f, 30f);
        water.OnWaterCollisionEnter("pool");
        Assert.True(water.IsTouchingWater);
        Assert.Equal(5f, truck.SelfRigidbody.Velocity.Length(), 3);
        // Set by hand so that the exit has a drag to clear.
        truck.SelfRigidbody.Drag = 2f;
        water.OnWaterCollisionExit();
        Assert.False(water.IsTouchingWater);
        Assert.Equal(0f, truck.SelfRigidbody.Drag);
    }
}
