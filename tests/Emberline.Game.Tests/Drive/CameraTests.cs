/*
 * Tests the driving camera: angle selection and storage, the chase behind a truck, manual turning,
 * velocity overrides and the underwater overlay. A DriveFixture supplies the camera manager, the
 * carrier that follows the truck, and the trucks. Chase spawns a truck and puts the camera behind
 * it; the tests then force the truck's velocity before each frame, so that the motion does not
 * depend on its engine or on drag. Assertions compare carrier or camera positions and headings
 * after a known number of frames.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Game.Camera;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Angle = Emberline.Game.Camera.CameraManager.DrivingAngle;
using Mode = Emberline.Game.Camera.CameraManager.CameraMode;

namespace Emberline.Game.Tests.Drive;

public sealed class CameraTests
{
    private static float Heading(Transform t) => t.EulerAngles.Y;

    [Fact]
    public void AnglesCycleFromFourToOneAndShowTheirNamesOnlyWhenTheUserChanges()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        var shown = new List<string>();
        Engine.UI.Label line = new GameObject("message").AddComponent<Engine.UI.Label>();
        new GameObject("messages").AddComponent<Emberline.Game.Core.Messages.IngameMessageManager>(m => m.MessageLabel = line);
        // Records the label's text only when it is non-empty and differs from the last one
        // recorded, so a message that stays up counts once.
        void Note() { if (line.Text.Length > 0 && (shown.Count == 0 || shown[^1] != line.Text)) shown.Add(line.Text); }
        Assert.Equal(Angle.FirstPerson, f.Cameras.CameraAngle); // a fresh installation

        f.Cameras.SetCameraMode(Mode.IngameDriving);
        // Passing false applies the angle without announcing it, which is why nothing is shown
        // below.
        f.Cameras.SetCameraAngle(f.Cameras.CameraAngle, false);
        Note();
        Assert.Empty(shown);

        var angles = new List<Angle>();
        for (int i = 0; i < 4; i++)
        {
            f.Cameras.NextCameraAngle();
            angles.Add(f.Cameras.CameraAngle);
            Note();
        }
        // Starting from FirstPerson, four steps visit each angle once and end where they began.
        Assert.Equal([Angle.Side, Angle.Far, Angle.Cinematic, Angle.FirstPerson], angles);
        Assert.Equal(["Side View Camera", "Far View Camera", "Cinematic Chase Camera", "1st Person Camera"], shown);
        // The last angle, FirstPerson, has been stored as 1.
        Assert.Equal(1, Prefs.GetInt(CameraManager.CameraAnglePref));
    }

    /// <summary>
    /// First person (1) makes the glass fully transparent and pulls the near clip in to 0.01; the
    /// outside angles keep the glass opaque and clip at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0.01f)]
    [InlineData(2, 1f, 0.5f)]
    [InlineData(4, 1f, 0.5f)]
    public void EachAngleSetsTheGlassAndTheNearClip(int angle, float glassAlpha, float near)
    {
        using var host = new HeadlessHost();
        var glass = new Material(new Color(0.5f, 0.7f, 0.8f));
        var f = new DriveFixture(host, trucks: 1);
        f.Cameras.glassMat = glass;
        f.Cameras.SetCameraMode(Mode.IngameDriving);
        f.Cameras.CameraAngle = (Angle)angle;
        // The argument 0 lies outside the angles 1 to 4; the results below are those of the angle
        // assigned just before.
        f.Cameras.SetCameraAngle(0, false);
        Assert.Equal(glassAlpha, glass.Color.A);
        Assert.Equal(near, f.Cameras.MainCamera!.NearClip);
        Assert.Equal(60f, f.Cameras.MainCamera.FieldOfView);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 1)] // outside 1..4
    public void AStoredAngleIsRestoredAtStart(int stored, int used)
    {
        using var host = new HeadlessHost();
        // Must be stored before the fixture is built, because the camera manager reads it when it
        // starts.
        Prefs.SetInt(CameraManager.CameraAnglePref, stored);
        var f = new DriveFixture(host, trucks: 1);
        f.Cameras.SetCameraMode(Mode.IngameDriving);
        f.Cameras.SetCameraAngle(f.Cameras.CameraAngle, false);
        Assert.Equal((Angle)used, f.Cameras.CameraAngle);
    }

    /// <summary>
    /// Sets the mode and angle before snapping the camera, so that the snap uses the chosen angle's
    /// distance and height. The truck is returned so that tests can drive it.
    /// </summary>
    private static VehicleData Chase(HeadlessHost host, DriveFixture f, int angle, Vector3 at, float heading)
    {
        VehicleData truck = f.Spawn(0, at, heading);
        f.Cameras.SetCameraMode(Mode.IngameDriving);
        f.Cameras.CameraAngle = (Angle)angle;
        f.Cameras.SetCameraAngle(0, false);
        f.Cameras.SetInitialCamera(truck.Camera3rdPersonTransform);
        return truck;
    }

    [Fact]
    public void TheInitialCameraSnapsBehindTheTruck()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        Chase(host, f, 3, new Vector3(10f, 5f, 10f), heading: 90f);
        // Heading 90 faces +X, so 15 m behind is (-5, 5, 10).
        Vector3 behind = new Vector3(10f, 5f, 10f) - new Vector3(15f, 0f, 0f);
        Assert.Equal(behind.X, f.Carrier.Position.X, 2);
        Assert.Equal(behind.Z, f.Carrier.Position.Z, 2);
        // The truck's height of 5 plus 1.5 plus 9 puts the carrier at 15.5.
        Assert.Equal(5f + 1.5f + 9f, f.Carrier.Position.Y, 2);
        Assert.Equal(90f, Heading(f.Carrier), 1);
    }

    [Fact]
    public void AWrapTeleportShowsNoJump()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        // At 30 m/s the 2.5 s of settling brings the truck to about x = 2225, so the wrap falls
        // within the measured frames.
        VehicleData truck = Chase(host, f, 3, new Vector3(2150f, 5f, 0f), heading: 90f);
        host.BeforeFrame = _ => truck.SelfRigidbody!.Velocity = new Vector3(30f, 0f, 0f);
        host.RunFor(2.5f); // settle behind the moving truck
        // The offset from the truck is compared instead of the world position, because both should
        // teleport together.
        Vector3 lastOffset = f.Carrier.Position - truck.Container!.Transform.Position;
        bool wrapped = false;
        for (int i = 0; i < 240; i++)
        {
            host.RunFrame();
            Vector3 offset = f.Carrier.Position - truck.Container.Transform.Position;
            // The truck covers 0.5 m in a 1/60 s frame; a camera left behind by the wrap would be
            // off by thousands of metres.
            Assert.True(Vector3.Distance(offset, lastOffset) < 1.5f, $"frame {i}: camera offset jumped from {lastOffset} to {offset}");
            lastOffset = offset;
            wrapped |= truck.Container.Transform.Position.X < 0f;
        }
        // Without this the test could pass with no teleport having happened.
        Assert.True(wrapped);
        Assert.InRange(truck.Container.Transform.Position.X, -2248f, -2000f);
    }

    [Fact]
    public void TheDrawnCameraKeepsItsDistanceWhenFramesAndStepsDoNotLineUp()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f); // physics steps of 0.02 s
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = Chase(host, f, 3, new Vector3(0f, 5f, 0f), heading: 0f);
        // Interpolation moves the drawn truck between physics steps, so the camera has to follow
        // that same smoothed position.
        truck.SelfRigidbody!.Interpolate = true;
        host.BeforeFrame = _ => truck.SelfRigidbody.Velocity = new Vector3(0f, 0f, 30f);
        host.RunFor(3f);
        Transform drawn = f.Cameras.MainCamera!.Transform;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
            // Measured on the drawn camera, not the carrier, because that is where a wobble would
            // be seen.
            float gap = truck.Container!.Transform.Position.Z - drawn.Position.Z;
            min = MathF.Min(min, gap);
            max = MathF.Max(max, gap);
        }
        // A frame at 30 m/s is 0.5 m; a camera moved only at the physics rate would wobble by about that.
        Assert.True(max - min < 0.1f, $"the gap to the truck wobbles by {max - min:0.00} m");
    }

    [Fact]
    public void ManualTurnHoldsWithoutEasingThenEasesBack()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = Chase(host, f, 3, new Vector3(0f, 5f, 0f), heading: 0f);
        host.BeforeFrame = _ => truck.SelfRigidbody!.Velocity = new Vector3(0f, 0f, 20f);
        host.RunFor(2.5f);
        Assert.Equal(0f, MathX.DeltaAngle(0f, Heading(f.Carrier)), 0);

        f.Cameras.MoveAngleDelta(-1f); // +2850 × frame time degrees
        float manual = f.Cameras.ManualAngleChange;
        // One call at 1/60 s gives 2850 / 60 = 47.5 degrees.
        Assert.Equal(2850f / 60f, manual, 2);
        host.RunFrames(30); // the carrier's position still eases, its heading target does not
        // Half a second later the heading still matches the manual turn, so easing back has not
        // begun.
        Assert.InRange(MathX.DeltaAngle(manual, Heading(f.Carrier)), -2f, 2f);

        host.RunFor(3f);
        Assert.Equal(0f, f.Cameras.ManualAngleChange);
        // The manual angle is already zero, but the heading may still be easing, so it only has to
        // be less than half way out.
        Assert.True(MathF.Abs(MathX.DeltaAngle(0f, Heading(f.Carrier))) < manual * 0.5f);
    }

    [Fact]
    public void AStoppedTruckKeepsTheLastHeading()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = Chase(host, f, 3, new Vector3(0f, 5f, 0f), heading: 0f);
        // The truck faces +Z but is pushed along +X, so a target of 90 can only come from its
        // direction of travel.
        host.BeforeFrame = _ => truck.SelfRigidbody!.Velocity = new Vector3(20f, 0f, 0f);
        host.RunFor(4f);
        float travel = f.Cameras.LastTargetAngle;
        Assert.Equal(90f, travel, 0);
        host.BeforeFrame = _ => truck.SelfRigidbody!.Velocity = new Vector3(0f, 0f, 0.4f); // creeping forward slowly
        host.RunFor(3f);
        // Creeping along +Z would point to 0 if such a low speed counted; the target stays at 90
        // instead.
        Assert.Equal(travel, f.Cameras.LastTargetAngle, 1);
        Assert.InRange(Heading(f.Carrier), 88f, 92f);
    }

    [Fact]
    public void ASkidReleaseNeverCancelsAnOverrideSetOtherwise()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        CameraManager c = f.Cameras;
        // The second argument marks who set the override: false here means something other than a
        // skid.
        c.EnableOverrideVelocity(Vec3.Forward, false);
        // A skid release ends only an override that a skid set, so this one stays on.
        c.DisableOverrideVelocity(true);
        Assert.True(c.UseVelocityOverride);
        c.EnableOverrideVelocity(Vec3.Right, true);
        c.DisableOverrideVelocity(true);
        Assert.False(c.UseVelocityOverride);
        c.EnableOverrideVelocity(Vec3.Right, true);
        // A release that is not from a skid also ends an override set by a skid.
        c.DisableOverrideVelocity(false);
        Assert.False(c.UseVelocityOverride);
    }

    [Fact]
    public void UnderwaterOverlayFollowsTheCameraInAndOutOfWater()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        GameObject cam = f.Cameras.MainCamera!.GameObject;
        // The kinematic body and trigger sphere let the camera take part in trigger contacts with
        // the water without being pushed by physics.
        cam.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        cam.AddComponent<SphereCollider>(s => { s.Radius = 0.2f; s.IsTrigger = true; });
        f.Cameras.MainCameraWaterDetectionHandler = cam.AddComponent<WaterDetectionHandler>();
        var overlay = new GameObject("overlay");
        overlay.SetActive(false);
        f.Cameras.UnderwaterUIOverlay = overlay;
        // The box is 10 high and centred at y = -50, so the water spans -55 to -45; the carrier is
        // put in its middle, then far above it.
        var water = new GameObject("water", null, new Vector3(0f, -50f, 0f)) { Tag = Tags.Water };
        water.AddComponent<BoxCollider>(b => { b.Size = new Vector3(20f, 10f, 20f); b.IsTrigger = true; });

        f.Carrier.Position = new Vector3(0f, -50f, 0f);
        // Several frames are run because trigger contacts are found in physics steps, and a single
        // frame might not contain one.
        host.RunFrames(3);
        Assert.True(overlay.ActiveSelf);
        f.Carrier.Position = new Vector3(0f, 10f, 0f);
        host.RunFrames(3);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void BrakingInTheAirWidensTheChase()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        var input = new GameObject("Input").AddComponent<Input.InputManager>();
        // Keeps the roster from overwriting the grounded flag that this test sets by hand.
        f.Roster.WriteGroundedFlag = false;
        // A distance of 30 is twice the 15 used on the ground, so the two states cannot be
        // confused.
        f.Cameras.Tuning = f.Cameras.Tuning with { AirChaseDistance = 30f };
        input.SetAxis("Vertical_TouchInput", -1f);
        input.vehicleGrounded = false;
        host.RunFor(3f);
        Assert.Equal(30f, f.Cameras.distanceToCar, 0);
        input.vehicleGrounded = true;
        host.RunFor(3f);
        Assert.Equal(15f, f.Cameras.distanceToCar, 0);
    }

    [Fact]
    public void ATapOfReverseKeepsTheViewAndSteadyReversingTurnsIt()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = Chase(host, f, 3, new Vector3(0f, 5f, 0f), heading: 0f);
        Vector3 velocity = new(0f, 0f, 15f);
        // The lambda captures the variable, so each later assignment to velocity changes the
        // truck's motion from the next frame on.
        host.BeforeFrame = _ => truck.SelfRigidbody!.Velocity = velocity;
        host.RunFor(3f);
        Assert.InRange(MathX.DeltaAngle(0f, Heading(f.Carrier)), -1f, 1f);

        velocity = new Vector3(0f, 0f, -4f); // a short tap of reverse
        host.RunFor(0.4f);
        Assert.InRange(MathX.DeltaAngle(0f, Heading(f.Carrier)), -1f, 1f);
        // Driving forward again has to clear the reversing time gathered so far; otherwise 0.4 s
        // and the later 0.45 s would add up.
        velocity = new Vector3(0f, 0f, 10f);
        host.RunFor(1f);
        Assert.InRange(MathX.DeltaAngle(0f, Heading(f.Carrier)), -1f, 1f);

        velocity = new Vector3(0f, 0f, -4f); // steady reversing
        // Still within the delay, so the view has not started to turn.
        host.RunFor(0.45f);
        Assert.InRange(MathX.DeltaAngle(0f, Heading(f.Carrier)), -1f, 1f);
        float turned = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.RunFrame();
            float now = MathF.Abs(MathX.DeltaAngle(0f, Heading(f.Carrier)));
            // Once the turn starts it must be gradual: less than 30 degrees in one frame, not a
            // flip to 180.
            Assert.True(now - turned < 30f, $"the heading jumped from {turned:0} to {now:0} degrees in one frame");
            turned = now;
        }
        host.RunFor(4f);
        // The absolute value is used because a half turn may come out as +180 or -180.
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(0f, Heading(f.Carrier))), 170f, 180f);
    }

    [Fact]
    public void TheCinematicAngleTrailsNoFartherThanItsCap()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        VehicleData truck = Chase(host, f, 4, new Vector3(0f, 5f, 0f), heading: 0f);
        host.BeforeFrame = _ => truck.SelfRigidbody!.Velocity = new Vector3(0f, 0f, 29f); // 65 mph
        float farthest = 0f;
        // Measuring starts at once, so the catching-up phase is covered as well as the settled
        // chase.
        for (int i = 0; i < 300; i++)
        {
            host.RunFrame();
            Vector3 gap = truck.Container!.Transform.Position - f.Carrier.Position;
            // Only the horizontal distance counts; the camera's height would lengthen the gap.
            farthest = MathF.Max(farthest, new Vector2(gap.X, gap.Z).Length());
        }
        CameraTuning tune = f.Cameras.Tuning;
        // The lag may add at most CinematicMaxLag to the starting distance, with 1 m of tolerance.
        Assert.InRange(farthest, tune.StartChaseDistance, tune.StartChaseDistance + tune.CinematicMaxLag + 1f);
    }
}
