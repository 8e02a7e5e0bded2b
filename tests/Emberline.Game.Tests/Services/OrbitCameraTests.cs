/*
 * Runs LightoCamera in a headless host against a target whose position, orbit angles and
 * surroundings are known, and compares the resulting camera position, angles and field of view.
 * Orbit builds the scene and the camera with plain settings, and each test overrides only what it
 * is about. The tests then steer the camera through its public fields, such as deltaPos, target
 * and dist, and let frames run before reading the result. Pausing goes through the static
 * Clock.TimeScale.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Game.Camera;

namespace Emberline.Game.Tests.Services;

/// <summary>The garage's orbit camera round a target facing +Z, seen from its front.</summary>
public sealed class OrbitCameraTests
{
    /// <summary>
    /// With the default settings the camera settles 10 units in front of the target at the target's
    /// own height, which makes the expected numbers simple. The set callback runs last, so a test
    /// can override any of these values.
    /// </summary>
    private static LightoCamera Orbit(Vector3 at, Action<LightoCamera>? set = null)
    {
        var target = new GameObject("Truck", null, at);
        // The cab stands between the truck's origin and the camera.
        new GameObject("Cab", target.Transform, new Vector3(0f, 0f, 3f)).AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 2f);
        var cam = new GameObject("Cam");
        return cam.AddComponent<LightoCamera>(o =>
        {
            o.target = o.defTarget = target.Transform;
            o.cam = cam.AddComponent<Engine.Rendering.Camera>();
            o.dist = 10f;
            o.Height = 0f;
            o.offsetPos = Vector2.Zero;
            o.orbitSmooth = 1000f;
            o.verticalMin = -80f;
            o.verticalMax = 80f;
            // One unit of drag turns the orbit by one degree.
            o.sensivityLook = Vector2.One;
            set?.Invoke(o);
        });
    }

    /// <summary>
    /// 10 sin 40° is 6.43. From 30 the orbit would drop to 23.57 and is held at 35.62 instead; from
    /// 100 it reaches 93.57, which is high enough to be left alone.
    /// </summary>
    [Theory]
    [InlineData(30f, -40f, 35.62f)]   // an orbit below the floor is held at the lowest height
    [InlineData(30f, 40f, 36.43f)]    // above it the orbit decides: 30 + 10 sin 40°
    [InlineData(100f, -40f, 93.57f)]
    public void TheCameraNeverGoesBelowItsLowestHeight(float targetY, float vertical, float expectedY)
    {
        using var host = new HeadlessHost();
        LightoCamera o = Orbit(new Vector3(0f, targetY, 0f), o => o.vertical = vertical);
        host.RunFor(1.5f);
        Assert.Equal(expectedY, o.Transform.Position.Y, 1);
        Assert.True(o.Transform.Position.Z > 0f);   // from the target's front
    }

    [Fact]
    public void AWallInTheWayPullsTheCameraInButTheTargetsOwnBodyDoesNot()
    {
        using var host = new HeadlessHost();
        LightoCamera o = Orbit(new Vector3(0f, 40f, 0f), o => o.sphereOcclusion = 0.5f);
        host.RunFor(1.5f);
        // The cab reaches from z 2 to z 4, right on the line to the camera, so counting it as an
        // occluder would leave the camera short of 10.
        Assert.Equal(10f, o.Transform.Position.Z, 2);      // the target's own cab is not an occluder
        // The camera must look back at the target, along -Z, to within about 2.6 degrees.
        Assert.True(Vector3.Dot(o.Transform.Forward, -Vector3.UnitZ) > 0.999f);

        // The wall is 1 thick around z 6, so the face towards the target is at 5.5, between the
        // target and the camera at 10.
        var wall = new GameObject("Wall", null, new Vector3(0f, 40f, 6f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 1f);
        host.RunFrames(2);
        Assert.Equal(5.5f - 0.5f, o.Transform.Position.Z, 2); // the wall's near face, less the distance kept

        // The wall is still there; only the switch brings back the full distance.
        o.useOcclusion = false;
        host.RunFrames(2);
        Assert.Equal(10f, o.Transform.Position.Z, 2);
    }

    [Fact]
    public void DragsTurnItOnceWrapRoundAndAreClampedUpAndDown()
    {
        using var host = new HeadlessHost();
        LightoCamera o = Orbit(new Vector3(0f, 40f, 0f), o =>
        {
            o.verticalMin = -10f;
            o.verticalMax = 50f;
        });
        host.RunFrame();
        // A negative y raises the vertical angle: -100 would take it to 100, and the limit holds
        // it at 50.
        o.deltaPos = new Vector2(30f, -100f);
        host.RunFrames(3);
        // Drag events come only when the pointer moves: a held pointer does not keep turning.
        Assert.Equal((30f, 50f), (o.horizontal, o.vertical));
        Assert.Equal(Vector2.Zero, o.deltaPos);

        o.horizontal = 170f;
        o.deltaPos = new Vector2(20f, 200f);
        host.RunFrame();
        // 170 + 20 passes 180 and lands on -180 itself, not on -170. Vertically, 50 - 200 is held
        // at the lower limit of -10.
        Assert.Equal((-180f, -10f), (o.horizontal, o.vertical));
    }

    [Fact]
    public void SpeedWidensTheViewUpToItsCapAndAPauseHoldsEverything()
    {
        using var host = new HeadlessHost();
        LightoCamera o = Orbit(new Vector3(0f, 40f, 0f), o =>
        {
            o.maxField = 8f;
            o.interpolate = 1f;
            o.interpolateField = 0.1f;
        });
        host.RunFrames(2);
        Assert.Equal(LightoCamera.BaseFieldOfView, o.cam!.FieldOfView, 2);
        for (int i = 0; i < 60; i++)
        {
            o.target!.Position += new Vector3(0f, 0f, 0.5f);   // 30 m/s
            host.RunFrame();
        }
        Assert.Equal(30f, o.speed, 1);
        // The cap is reached exactly: the view widens by maxField and no further.
        Assert.Equal(LightoCamera.BaseFieldOfView + 8f, o.cam.FieldOfView, 2);

        Vector3 held = o.Transform.Position;
        // With time stopped neither the target's jump nor the drag may move the camera. The drag
        // is kept in deltaPos rather than used up.
        Clock.TimeScale = 0f;
        o.target!.Position += new Vector3(0f, 0f, 20f);
        o.deltaPos = new Vector2(50f, 0f);
        host.RunFrames(3);
        Assert.Equal(held, o.Transform.Position);
        Assert.Equal(new Vector2(50f, 0f), o.deltaPos);
        Clock.TimeScale = 1f;
    }

    [Fact]
    public void ANewTargetIsNotASpeedAndDefCamGoesBackToTheDefault()
    {
        using var host = new HeadlessHost();
        LightoCamera o = Orbit(new Vector3(0f, 40f, 0f), o => o.interpolate = 1f);
        host.RunFrames(2);
        var far = new GameObject("Far", null, new Vector3(500f, 40f, 0f));
        o.target = far.Transform;
        host.RunFrames(2);
        // The 500 units between the two targets would read as a huge speed if the position were
        // compared across the change.
        Assert.Equal(0f, o.speed);

        o.dist = 20f;
        o.defCam();
        Assert.Same(o.defTarget, o.target);
        // defCam restores the distance and the offset as well as the target, overwriting the 20
        // set above.
        Assert.Equal((4.5f, new Vector2(0f, 0.5f)), (o.dist, o.offsetPos));
    }

    /// <summary>
    /// The factor falls in a straight line from 1 at rest to 0.75 at 100 km/h, so 50 gives 0.875,
    /// and it stays at 0.75 beyond that.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 0.875f)]
    [InlineData(100f, 0.75f)]
    [InlineData(250f, 0.75f)]
    public void TheHeightAndPitchFactorFallsWithSpeed(float kmh, float k) => Assert.Equal(k, LightoCamera.SpeedFactor(kmh), 4);
}
