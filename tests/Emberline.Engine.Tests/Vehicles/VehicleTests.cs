/*
 * Drives a built truck over simple box scenery and checks speed, braking, steering, skidding,
 * stability and crash damage against ranges instead of exact paths. A typical test makes the host
 * first, lays the ground, spawns the truck a little above it and lets it settle before setting
 * inputs. Inputs keep their value until changed, so each phase must clear the throttle, brake or
 * steering of the one before. Everything advances only when the host runs frames, and times are
 * therefore simulated seconds.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Vehicles;

namespace Emberline.Engine.Tests.Vehicles;

public class VehicleTests
{
    /// <summary>
    /// CurrentSpeed is in metres per second, while the speed limits and targets here are in miles
    /// per hour. Multiply by this before comparing the two.
    /// </summary>
    private const float Mph = VehicleController.MphPerMetrePerSecond;

    /// <summary>
    /// The box is 1 m thick and centred at -0.5, which puts its top at y = 0. The default size
    /// reaches 2000 m either way, so a truck starting at z = -1500 has 3500 m ahead of it.
    /// </summary>
    private static GameObject Ground(float size = 4000f)
    {
        var g = new GameObject("Ground") { Layer = Layers.NameToLayer("Road") };
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    private static VehicleController Truck(Vector3 at, float heading = 0f) => VehicleBuilder.CreateTruck("Truck", at, heading);

    /// <summary>
    /// Folds the Euler angle into a signed difference from upright before taking its size, so 359
    /// degrees counts as a roll of 1.
    /// </summary>
    private static float Roll(Transform t) => MathF.Abs(MathX.DeltaAngle(0f, t.EulerAngles.Z));

    [Fact]
    public void ReachesItsTopSpeedFigureLikeAHeavyTruckAndBrakesToRest()
    {
        using var host = new HeadlessHost();
        Ground();
        VehicleController car = Truck(new Vector3(0f, 1.2f, -1500f));
        host.RunFor(1.5f);
        Assert.Equal(4, car.GroundedWheels);

        car.ThrottleInput = 1f;
        // The -1 marks 60 mph as not yet reached, so only the first crossing is recorded. If it is
        // never reached, the -1 falls outside the range and fails the test.
        float time = 0f, zeroToSixty = -1f;
        // Runs the full 35 s even after 60 mph is passed, because the check on top speed needs the
        // truck to have finished accelerating.
        while (time < 35f)
        {
            host.RunFrame();
            time += host.FrameTime;
            if (zeroToSixty < 0f && car.CurrentSpeed * Mph >= 60f) zeroToSixty = time;
        }
        Assert.InRange(zeroToSixty, 7.5f, 10.5f);
        Assert.InRange(car.CurrentSpeed * Mph, car.MaxForwardSpeed * 0.97f, car.MaxForwardSpeed * 1.01f);
        Assert.True(Roll(car.Transform) < 1f && car.Transform.Up.Y > 0.999f, "stable at speed");

        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        host.RunFor(6f);
        Assert.True(MathF.Abs(car.CurrentSpeed) < 0.1f, $"stopped, speed {car.CurrentSpeed}");
        // A low speed reading could still hide a slow creep, so the position is compared after two
        // more seconds with the brake held.
        Vector3 parked = car.Transform.Position;
        host.RunFor(2f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.05f);
    }

    [Fact]
    public void ReverseIsSignedAndCappedAndDriveForceCanBeCutAtRunTime()
    {
        using var host = new HeadlessHost();
        Ground();
        VehicleController car = Truck(new Vector3(0f, 1.2f, 0f));
        host.RunFor(1f);
        car.ThrottleInput = -1f;
        host.RunFor(8f);
        // Speed is negative in reverse. The bound with factor 1.05 is therefore the lower one, and
        // InRange needs the lower bound first.
        Assert.InRange(car.CurrentSpeed * Mph, -car.MaxReverseSpeed * 1.05f, -car.MaxReverseSpeed * 0.9f);

        // Half the drive force: noticeably slower to 40 mph.
        float Time40(VehicleController c)
        {
            // Expects a truck at rest with its brake released. It counts simulated time and gives
            // up at about 30 s, so a truck that cannot reach 40 mph still returns.
            float t = 0f;
            c.ThrottleInput = 1f;
            while (c.CurrentSpeed * Mph < 40f && t < 30f) { host.RunFrame(); t += host.FrameTime; }
            return t;
        }
        // Stops the truck from its reverse run, then lets go of the brake, so that both timed runs
        // begin from rest with nothing holding the wheels.
        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        host.RunFor(4f);
        car.BrakeInput = 0f;
        float full = Time40(car);
        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        host.RunFor(6f);
        car.BrakeInput = 0f;
        // Changed on the living truck without rebuilding it, so the controller must read the force
        // while driving.
        car.MaxDriveForce /= 2f;
        float half = Time40(car);
        // With force alone, half as much would take twice as long. The test asks for more than 1.6
        // times: a full run of 5 s needs a half run above 8 s.
        Assert.True(half > full * 1.6f, $"full {full} s, half {half} s");
    }

    [Fact]
    public void HandbrakeAtSpeedWhileSteeringSkidsAndLaysMarks()
    {
        using var host = new HeadlessHost();
        Ground();
        VehicleController car = Truck(new Vector3(0f, 1.2f, -500f));
        VehicleTyreEffects tyres = car.GameObject.AddComponent<VehicleTyreEffects>();
        car.ThrottleInput = 1f;
        host.RunFor(7f);
        Assert.True(car.CurrentSpeed * Mph > 40f);
        // Checked before the handbrake goes on, so that the skid found later can be put down to
        // the manoeuvre and not to speed.
        Assert.False(tyres.IsSkidding(), "driving straight does not skid");

        car.ThrottleInput = 0f;
        car.SteerInput = 0.7f;
        car.HandbrakeInput = 1f;
        host.RunFor(1f); // the steering eases in more slowly at speed

        // The argument acts as a threshold: in the same moment the slide passes 0 and 0.3 but not
        // 5.
        Assert.True(tyres.IsSkidding(0f));
        Assert.True(tyres.IsSkidding(0.3f));
        Assert.False(tyres.IsSkidding(5f));
        // Slip is signed by direction, so its size is compared. One handbraked wheel past 2.5 is
        // enough.
        Assert.Contains(car.Wheels, w => w.Handbrake && MathF.Abs(w.SidewaysSlip) > 2.5f);
        Assert.NotNull(tyres.MarkMesh);
        // A mesh could exist with all its vertices still at the origin; one that lies elsewhere
        // shows that a mark was laid.
        Assert.Contains(tyres.MarkMesh!.Vertices, v => v != Vector3.Zero);
    }

    [Fact]
    public void FullLockTurnAtSpeedDoesNotTipAndAirborneWheelsAreNotCounted()
    {
        using var host = new HeadlessHost();
        Ground();
        VehicleController car = Truck(new Vector3(0f, 1.2f, -300f));
        car.ThrottleInput = 1f;
        host.RunFor(5f);
        car.SteerInput = 1f;
        car.ThrottleInput = 0.6f;
        float maxRoll = 0f;
        for (int i = 0; i < 480; i++)
        {
            host.RunFrame();
            // Keeps the largest roll of the whole turn, since a reading at the end would miss a
            // truck that leaned over and came back.
            maxRoll = MathF.Max(maxRoll, Roll(car.Transform));
        }
        Assert.True(maxRoll < 8f, $"roll {maxRoll}");
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(MathF.Abs(MathX.DeltaAngle(0f, car.Transform.EulerAngles.Y)) > 30f, "it turned");

        // In 0.3 s a body falls less than half a metre, so from 30 m up the wheels are still far
        // from the road.
        car.Body!.Teleport(new Vector3(0f, 30f, 0f), Quaternion.Identity);
        host.RunFor(0.3f);
        Assert.Equal(0, car.GroundedWheels);
    }

    [Fact]
    public void ClimbsAKerbAndHoldsOnASlopeWithTheBrake()
    {
        using var host = new HeadlessHost();
        Ground();
        // A 15 cm kerb across the road at z = 10, then a 10° slope.
        var kerb = new GameObject("Kerb");
        // Centred at z = 30 and 40 deep, the kerb begins at z = 10, and its top is at 0.15.
        // Passing z = 20 therefore puts the truck well onto it.
        kerb.Transform.Position = new Vector3(0f, 0.075f, 30f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.15f, 40f);
        VehicleController car = Truck(new Vector3(0f, 1.2f, 0f));
        host.RunFor(1f);
        car.ThrottleInput = 0.5f;
        host.RunFor(6f);
        Assert.True(car.Transform.Position.Z > 20f, $"drove onto the kerb: z {car.Transform.Position.Z}");
        Assert.True(car.Transform.Position.Y > 0.7f, "now standing on it");

        var slope = new GameObject("Slope");
        slope.Transform.SetPositionAndRotation(new Vector3(200f, 5f, 0f), Quat.Euler(-10f, 0f, 0f));
        slope.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 80f);
        // The point is given in the slope's own space: 1.8 above the centre is 1.3 above the
        // surface, as the box is 1 thick. Taking the slope's rotation too sets the truck parallel
        // to it.
        car.Body!.Teleport(slope.Transform.TransformPoint(new Vector3(0f, 1.8f, 0f)), slope.Transform.Rotation);
        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        // Lets the truck drop and settle first, so that this movement is not counted as rolling.
        host.RunFor(2f);
        Vector3 held = car.Transform.Position;
        host.RunFor(5f);
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.15f, $"rolled {Vector3.Distance(held, car.Transform.Position)} m");
        Assert.Equal(4, car.GroundedWheels);
    }

    [Fact]
    public void HardImpactDentsTheBodyAndRepairRestoresIt()
    {
        using var host = new HeadlessHost();
        Ground();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 40f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 1f);
        // The models are asked for because the damage is checked on the vertices of the body's
        // mesh.
        VehicleController car = VehicleBuilder.CreateTruck("Truck", new Vector3(0f, 1.2f, 0f), withModels: true);
        VehicleDamage damage = car.GameObject.AddComponent<VehicleDamage>();
        host.RunFor(0.5f);
        MeshRenderer body = damage.Deformable.First(r => r.GameObject.Name == "Body Model");
        // A copy is needed: dents written into the same array would otherwise alter both sides of
        // the comparison.
        Vector3[] before = (Vector3[])body.Mesh!.Vertices.Clone();

        car.ThrottleInput = 1f;
        host.RunFor(8f);
        Assert.True(damage.TotalDamage > 0f, "the crash dented the body");
        Assert.NotEqual(before, body.Mesh.Vertices);
        // No deformable mesh may belong to a wheel's visual, so a crash leaves the wheels' shape
        // alone.
        Assert.DoesNotContain(car.Wheels, w => w.Visual is not null && damage.Deformable.Any(r => r.Transform.IsChildOf(w.Visual)));

        damage.Repair();
        // Compared exactly, so a repair has to bring back the stored shape and not merely bend the
        // mesh close to it.
        Assert.Equal(before, body.Mesh.Vertices);
        Assert.Equal(0f, damage.TotalDamage);
    }

    /// <summary>
    /// Speeds are in metres per second and the bounds in degrees. The first two rows pin the lock
    /// to 36, and the others allow a band that falls as speed grows.
    /// </summary>
    [Theory]
    [InlineData(0f, 36f, 36f)]
    [InlineData(1.5f, 36f, 36f)]   // walking pace: full lock
    [InlineData(10f, 16f, 24f)]
    [InlineData(19.7f, 6f, 11f)]   // 44 mph
    [InlineData(35f, 4f, 7f)]
    public void TheSteeringLockNarrowsWithSpeed(float speed, float low, float high)
    {
        using var host = new HeadlessHost();
        VehicleController car = Truck(new Vector3(0f, 1.2f, 0f));
        Assert.InRange(car.SteerLockAt(speed), low, high);
        // Only the size of the speed matters, so reversing narrows the lock just as driving
        // forward does.
        Assert.Equal(car.SteerLockAt(speed), car.SteerLockAt(-speed));
    }

    [Fact]
    public void AKeyTapAtSpeedHardlyTurnsTheTruckWhileAHeldKeyAtWalkingPaceReachesFullLock()
    {
        using var host = new HeadlessHost();
        Ground();
        VehicleController car = Truck(new Vector3(0f, 1.2f, -1500f));
        host.RunFor(1f);
        car.ThrottleInput = 1f;
        while (car.CurrentSpeed * Mph < 44f) host.RunFrame();
        float heading = car.Transform.EulerAngles.Y;
        car.SteerInput = 1f;
        host.RunFor(0.1f);
        car.SteerInput = 0f;
        // Waits on after the key is released, because the wheels need time to straighten and the
        // truck goes on turning meanwhile.
        host.RunFor(1.5f);
        float swing = MathF.Abs(MathX.DeltaAngle(heading, car.Transform.EulerAngles.Y));
        Assert.True(swing < 1f, $"a 0.1 s tap at 44 mph turned the truck by {swing:0.0} degrees");

        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        host.RunFor(6f);
        car.BrakeInput = 0f;
        car.SteerInput = 1f;
        host.RunFor(1f);
        float front = 0f;
        // The largest angle over all wheels picks out a steered one, without relying on the order
        // of the wheels.
        foreach (VehicleWheel w in car.Wheels) front = MathF.Max(front, w.SteerAngle);
        Assert.Equal(car.MaxSteerAngle, front, 1);
    }
}
