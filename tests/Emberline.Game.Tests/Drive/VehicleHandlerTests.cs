/*
 * Checks how a truck copes with being put somewhere else: wrapped across the edge of the map,
 * flipped upright, or reset to its spawn pose. Each driving test builds a headless host and a
 * DriveFixture, spawns one truck, sets its pose or velocity by hand, then either runs frames until
 * the position changes or calls the method directly. Position, heading and velocity are then
 * compared with the values from before. The angle theory needs no host.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Drive;

public sealed class VehicleHandlerTests
{
    /// <summary>
    /// The range is open at -180 and closed at 180, so 540 must come out as 180 and not -180. 720.5
    /// shows that more than one full turn is removed.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(720.5f, 0.5f)]
    public void AnglesComeIntoTheHalfOpenRange(float angle, float fixedAngle)
        => Assert.Equal(fixedAngle, VehicleHandler.GetFixedDegrees(angle), 3);

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheWrapOnMapZeroMovesTheTruckAndKeepsItsVelocity(int map, bool moves)
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        f.Game.ActiveMapID = map;
        VehicleData truck = f.Spawn(0, new Vector3(2240f, 5f, 30f), heading: 90f);
        truck.SelfRigidbody!.Velocity = new Vector3(30f, 0f, 0f);
        // The condition ends the run on either side of the edge. At 30 m/s the 9 m to 2249 take
        // about 0.3 s, well inside the 2 s allowed. On map 0 the wrap must come before the
        // condition can see 2249, or the range check below fails.
        host.RunUntil(() => truck.Container!.Transform.Position.X >= 2249f || truck.Container.Transform.Position.X < 0f, 2f);
        if (moves)
        {
            Assert.InRange(truck.Container!.Transform.Position.X, -2250f, -2240f);
            Assert.Equal(30f, truck.Container.Transform.Position.Z, 2);
        }
        else
        {
            Assert.True(truck.Container!.Transform.Position.X >= 2249f);
            host.RunFrames(5);
            Assert.True(truck.Container.Transform.Position.X > 2249f);
        }
        Assert.Equal(30f, truck.SelfRigidbody.Velocity.X, 1);
    }

    [Fact]
    public void TheWrappedTruckLandsOnTheGroundAtItsNewPlace()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        // The box's top is at y = 2 and it spans X from -2268 to -2228, so it lies under the place
        // where the wrap puts the truck. Starting at y = 5, the truck has to be lowered to 2.
        var ground = new GameObject("ground", null, new Vector3(-2248f, 1f, 0f));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 2f, 40f));
        VehicleData truck = f.Spawn(0, new Vector3(2240f, 5f, 0f), heading: 90f);
        truck.SelfRigidbody!.Velocity = new Vector3(30f, 0f, 0f);
        host.RunUntil(() => truck.Container!.Transform.Position.X < 0f, 2f);
        Assert.Equal(2f, truck.Container!.Transform.Position.Y, 1);
        Assert.Equal(30f, truck.SelfRigidbody.Velocity.X, 1);
    }

    [Fact]
    public void AWrapWithNoMoveDoesNotLandTheTruckOnItsOwnRoof()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = f.Spawn(0, new Vector3(100f, 5f, 0f));
        // Exactly on an edge the wrap fires with no move; the ground probe then starts right over the truck.
        f.Game.SeamlessTeleport(Vector3.Zero);
        // Compared without tolerance: a probe that hit the truck itself would raise Y above 5.
        Assert.Equal(new Vector3(100f, 5f, 0f), truck.SelfRigidbody!.Position);
    }

    [Fact]
    public void FlipStandsTheTruckUprightOnItsHeadingWhereItIs()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = f.Spawn(0, new Vector3(5f, 5f, 5f));
        truck.Container!.Transform.Rotation = Quat.Euler(30f, 250f, 170f);
        truck.SelfRigidbody!.Velocity = new Vector3(3f, 1f, 0f);
        Vector3 at = truck.Container.Transform.Position;
        // Read back after the rotation is set, so the flip is held to the heading the engine
        // reports for this tilted pose.
        float heading = truck.Container.Transform.EulerAngles.Y;

        truck.CarScript!.FlipVehicle();

        Vector3 e = truck.Container.Transform.EulerAngles;
        // An angle just below 360 is as upright as one just above 0; folding it into the signed
        // range lets both pass as zero.
        Assert.Equal(0f, VehicleHandler.GetFixedDegrees(e.X), 2);
        Assert.Equal(0f, VehicleHandler.GetFixedDegrees(e.Z), 2);
        Assert.Equal(0f, MathX.DeltaAngle(heading, e.Y), 2);
        Assert.Equal(at, truck.Container.Transform.Position);
        Assert.Equal(Vector3.Zero, truck.SelfRigidbody.Velocity);
    }

    [Fact]
    public void ResetReturnsToTheAuthoredPoseAtRest()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = f.Spawn(0, new Vector3(5f, 5f, 5f), heading: 45f);
        // Both position and velocity are disturbed first, so that the checks cannot pass on a
        // truck that was left alone.
        truck.Container!.Transform.Position = new Vector3(100f, 9f, -3f);
        truck.SelfRigidbody!.Velocity = new Vector3(0f, 0f, 12f);
        truck.CarScript!.ResetVehicle();
        Assert.Equal(new Vector3(5f, 5f, 5f), truck.Container.Transform.Position);
        Assert.Equal(45f, truck.Container.Transform.EulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, truck.SelfRigidbody.Velocity);
        Assert.Equal((0f, 0f), (truck.CarScript.GetPitchDegrees(), truck.CarScript.GetRollDegrees()));
    }
}
