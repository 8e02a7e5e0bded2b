/*
 * Checks the flight model one step at a time: lift, pitch and roll targets, engine value, air
 * brake and speed limit. Truck builds a gravity-free body, the test sets its velocity or the
 * handler's fields, and FlightStep takes the time step, steering, throttle, brake and number of
 * wheels on the ground. No host frames are run, so what the assertions read comes from those calls
 * alone.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Flight;

namespace Emberline.Game.Tests.Flight;

public sealed class FlightHandlerTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// WingStateHandlerTests uses these figures too. The expected values in this class are worked
    /// out from them, for example 30 for pitch, 12 for roll and 47 for speed, so they have to
    /// change together.
    /// </summary>
    internal static FlightTuning Tuning() => new()
    {
        LiftThreshStart = 0.08f, LiftThreshEnd = 0.18f, RollMaxAngle = 12f, PitchMaxAngle = 30f, GlidePitchAngle = -8f,
        AntigravMultiplier = 6.4f, ForwardFlyForce = 1000f, LinearDampingValue = 0.04f, RotationalDampingValue = 0.07f,
        ExternalPitchSpeed = 0.28f, ExternalYawSpeed = -0.044f, ExternalRollSpeed = 0.18f, ThrustTime = 0.88f,
        ThrustMax = 7842f, HandbrakeSpeed = 1f, RigidSpeedLimit = 47f, AirborneSeconds = 0.4f, WindVolume = 0.5f,
    };

    /// <summary>A 1000 kg body in empty space with the flight model; the step is run by hand with the wheel count given.</summary>
    private static (FlightHandler flight, Rigidbody body) Truck(float pitchDegrees = 0f)
    {
        var go = new GameObject("truck");
        go.Transform.Rotation = Quat.Euler(pitchDegrees, 0f, 0f);
        Rigidbody body = go.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1000f;
            b.UseGravity = false;
        });
        go.AddComponent<BoxCollider>();
        FlightHandler flight = go.AddComponent<FlightHandler>(f => f.Tuning = Tuning());
        return (flight, body);
    }

    [Fact]
    public void StandingStillThereIsNoLiftNorPushAndWithoutThrottleThrustHalvesEachStep()
    {
        using var host = new HeadlessHost();
        (FlightHandler flight, Rigidbody body) = Truck();
        flight.thrustValue = 1000f;
        flight.FlightStep(Dt, 0f, 0f, 0f, 4);
        Assert.Equal(0f, flight.currentPitchPercent);
        Assert.Equal(0f, flight.engineTargetPercent);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(0f, flight.thrustTarg);
        // The ratio is taken over the second step, when the thrust target is already known to be
        // 0.
        float before = flight.thrustValue;
        flight.FlightStep(Dt, 0f, 0f, 0f, 4);
        Assert.InRange(flight.thrustValue / before, 0.48f, 0.5f);

        // Three wheels down is not standing: thrust builds towards its maximum.
        flight.FlightStep(Dt, 0f, 0f, 0f, 3);
        // With one wheel off the ground the target jumps straight to ThrustMax, even with no
        // throttle; only the thrust value itself has to build up.
        Assert.Equal(7842f, flight.thrustTarg);
    }

    /// <summary>
    /// In the air, throttle 1 asks for −30 (PitchMaxAngle, climbing), −1 for 30 and 0 for the glide
    /// angle of −8. With four wheels down, full throttle gives 3 × 1 × −30 = −90, and no throttle
    /// gives 0 instead of the glide.
    /// </summary>
    [Theory]
    // wheels, throttle, expected pitch target: on the ground the climb is scaled by 3 × the forward fraction.
    [InlineData(4, 1f, -90f)]
    [InlineData(0, 1f, -30f)]
    [InlineData(0, -1f, 30f)]
    [InlineData(0, 0f, -8f)]
    [InlineData(4, 0f, 0f)]
    public void PitchTargetsFollowTheThrottleAndHandsOffInTheAirHoldTheGlide(int wheels, float throttle, float target)
    {
        using var host = new HeadlessHost();
        (FlightHandler flight, Rigidbody body) = Truck();
        // At 30 m/s straight ahead the lift is complete, which the percentage of 1 below confirms,
        // so the targets are not scaled down by low speed.
        body.Velocity = new Vector3(0f, 0f, 30f);
        flight.FlightStep(Dt, 0f, throttle, 0f, wheels);
        Assert.Equal(1f, flight.currentPitchPercent);
        Assert.Equal(target, flight.pitchTargetAngle, 3);
    }

    /// <summary>
    /// The bank is −12 × steer, so 0.05 gives −0.6. That input still banks the truck but lies under
    /// the 0.1 needed to turn it.
    /// </summary>
    [Theory]
    [InlineData(1f, -12f, true)]
    [InlineData(-1f, 12f, true)]
    [InlineData(0.05f, -0.6f, false)]
    public void SteeringBanksAndAboveATenthTurns(float steer, float bank, bool turns)
    {
        using var host = new HeadlessHost();
        (FlightHandler flight, Rigidbody body) = Truck();
        body.Velocity = new Vector3(0f, 0f, 30f);
        flight.FlightStep(Dt, steer, 0f, 0f, 0);
        Assert.Equal(bank, flight.rollTargetAngle, 3);
        float yaw = body.AngularVelocity.Y;
        if (turns) Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 0.05f, $"yaw {yaw}");
        else Assert.Equal(0f, yaw, 4);
        // Steering right lowers the right side: the roll pushes about the forward axis the other way.
        Assert.Equal(-MathF.Sign(steer), MathF.Sign(body.AngularVelocity.Z));
    }

    /// <summary>
    /// The cases fit 1 − |pitch| / 75, held at 0 from there on: 30 degrees either way gives 0.6,
    /// and 80 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-30f, 0.6f)]
    [InlineData(30f, 0.6f)]
    [InlineData(-75f, 0f)]
    [InlineData(80f, 0f)]
    public void TheEngineValueFallsAsTheNosePointsAwayFromLevel(float pitch, float engine)
    {
        using var host = new HeadlessHost();
        (FlightHandler flight, Rigidbody body) = Truck(pitch);
        // The velocity is turned with the body, so each case flies along its own nose and only the
        // pitch differs.
        body.Velocity = Vector3.Transform(new Vector3(0f, 0f, 30f), body.Rotation);
        flight.FlightStep(Dt, 0f, 0f, 0f, 0);
        Assert.Equal(pitch, flight.currentPitchAngle, 2);
        Assert.Equal(engine, flight.engineTargetValue, 3);
    }

    [Fact]
    public void TheAirBrakeEngagesOnlyInTheAirAndReleasesFourTimesAsFast()
    {
        using var host = new HeadlessHost();
        (FlightHandler flight, Rigidbody body) = Truck();
        body.Velocity = new Vector3(0f, 0f, 30f);
        flight.FlightStep(Dt, 0f, 0f, 1f, 4);
        // With all four wheels down the brake input is ignored.
        Assert.Equal(0f, flight.handbrakeValue);

        // Starting in the middle leaves room both ways, so neither step is cut short at an end of
        // the range. The value is put back before the release so that both changes start from 0.5.
        flight.handbrakeValue = 0.5f;
        flight.FlightStep(Dt, 0f, 0f, 1f, 0);
        float engaged = flight.handbrakeValue - 0.5f;
        flight.handbrakeValue = 0.5f;
        flight.FlightStep(Dt, 0f, 0f, 0f, 0);
        float released = 0.5f - flight.handbrakeValue;
        Assert.True(engaged > 0f);
        Assert.Equal(4f, released / engaged, 3);
        Assert.True(flight.lastHandbrake is false);
    }

    [Fact]
    public void WhateverThePushTheBodyNeverLeavesTheSpeedLimit()
    {
        using var host = new HeadlessHost();
        (FlightHandler flight, Rigidbody body) = Truck();
        // Thrust starts at its maximum, so the push is strong from the first step.
        flight.thrustValue = 7842f;
        // The starts are just under the limit, far above it, and a slanted one about 121 m/s long,
        // which shows that the limit applies to the length of the velocity and not to each axis.
        foreach (Vector3 v in new[] { new Vector3(0f, 0f, 46.9f), new Vector3(0f, 0f, 300f), new Vector3(80f, -90f, 10f) })
        {
            body.Velocity = v;
            for (int i = 0; i < 50; i++)
            {
                flight.FlightStep(Dt, 1f, 1f, 0f, 0);
                // Checked after every step, so the very first one must already bring 300 m/s down
                // to 47.
                Assert.True(body.Velocity.Length() <= 47f + 1e-3f, $"{body.Velocity.Length()} from {v}");
            }
        }
    }
}
