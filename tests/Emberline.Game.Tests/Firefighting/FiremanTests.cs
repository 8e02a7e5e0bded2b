/*
 * Checks the fireman's walking, water flow and looking around. The walking, flow and pitch tests
 * call his methods directly in a loop, one call standing for one step, so they depend on no input
 * and little on the host's clock. The look test instead runs frames at half the physics step,
 * because it is about what happens between two steps. Expected positions follow from the fixture's
 * truck at the origin and ground at y = 0.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Firefighting;

namespace Emberline.Game.Tests.Firefighting;

public sealed class FiremanTests
{
    [Fact]
    public void WalkingAwayStopsAtTheHoseLengthWithTheMessage()
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        f.StandAt(45f);
        // Far more steps than the 5 m to the limit need, so the rest of them push against it and
        // would show any creeping beyond.
        for (int i = 0; i < 200; i++) f.Player.MovePlayer(0f, 1f);
        // He finishes the step that takes him past 50 m, and takes none after it.
        Assert.InRange(f.Distance, 50f, 50.3f);
        Assert.True(f.HoseMessageShown);
        Assert.True(f.Player.IsAtHoseLimit);
        Assert.InRange(f.Player.GetPosition().Y, 1.45f, 1.55f);
    }

    [Theory]
    [InlineData(0f, -1f, true, false)] // back toward the truck: always allowed
    [InlineData(1f, 0f, false, true)]  // sideways, which lengthens the distance: refused
    [InlineData(0f, 1f, false, true)]  // further away: refused
    [InlineData(0f, 0f, false, false)] // standing still on level ground: no message
    public void BeyondTheHoseLengthOnlyStepsThatDoNotLeadAwayAreTaken(float dx, float dy, bool moves, bool message)
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        f.StandAt(52f);
        Vector3 start = f.Player.GetPosition();
        for (int i = 0; i < 20; i++) f.Player.MovePlayer(dx, dy);
        float moved = Vector3.Distance(start, f.Player.GetPosition());
        Assert.Equal(moves, moved > 0.5f);
        // The small allowance covers settling in height without letting a real step through.
        if (!moves) Assert.True(moved < 0.05f, $"moved {moved} m");
        Assert.Equal(message, f.HoseMessageShown);
        if (moves) Assert.True(f.Distance < 52f);
    }

    [Fact]
    public void AWallStopsHimAMetreOutAndTheGroundCarriesHim()
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        int buildings = Layers.NameToLayer("Buildings");
        var wall = new GameObject("Wall", null, new Vector3(0f, 3f, 16f)) { Layer = buildings };
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 6f, 1f));
        var step = new GameObject("Kerb", null, new Vector3(0f, 0.15f, 12f)) { Layer = Layers.NameToLayer("Road") };
        // The kerb covers z = 11 to 13 with its top at 0.3, so his standing height there is 1.5 +
        // 0.3 = 1.8.
        step.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 0.3f, 2f));
        // The kerb stays on the road layer, outside this mask, so he climbs it as ground instead
        // of stopping at it.
        f.Player.ObstacleLayers = 1 << buildings;
        host.RunFrame();
        f.StandAt(10f);

        float highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            f.Player.MovePlayer(0f, 1f);
            // Height is sampled only near the middle of the kerb, away from the edges where he is
            // still rising or sinking.
            if (MathF.Abs(f.Player.GetPosition().Z - 12f) < 0.8f) highest = MathF.Max(highest, f.Player.GetPosition().Y);
        }
        Assert.InRange(highest, 1.65f, 1.85f); // up on the kerb
        Assert.InRange(f.Player.GetPosition().Z, 14.3f, 14.6f); // the wall's face is at 15.5
    }

    [Fact]
    public void TheFlowRisesInAFiftiethOfASecondDiesOverTwoSecondsAndResumesFromWhereItIs()
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        PlayerHandler p = f.Player;
        Assert.True(p.Ready);
        Assert.Equal((100f, 0.5f), (p.BaseWaterEmissionRate, p.BaseGravityModifier));
        Assert.Equal(0f, f.Jet.RateOverTime);

        p.ToggleHose();
        // 0.05 s in all, enough for the flow to reach its full rate.
        for (int i = 0; i < 5; i++) p.UpdateWaterFlow(0.01f);
        Assert.Equal(100f, f.Jet.RateOverTime, 3);
        Assert.Equal(0.5f, f.Jet.GravityModifier, 3);

        p.ToggleHose();
        for (int i = 0; i < 100; i++) p.UpdateWaterFlow(0.01f);
        Assert.Equal(50f, f.Jet.RateOverTime, 2); // halfway after 1 s
        Assert.True(f.Jet.GravityModifier > 0.99f); // the dying jet droops

        p.ToggleHose();
        p.UpdateWaterFlow(0.01f);
        // One 0.01 s step adds 20 to the 50 that was left, which is 0.4 of the way to 100.
        Assert.Equal(70f, f.Jet.RateOverTime, 2); // from the current flow, not from nothing
        Assert.True(f.Jet.GravityModifier < 0.55f);

        // Brings the flow back to full, so that the next closing is timed over its whole length.
        p.UpdateWaterFlow(0.1f);
        p.ToggleHose();
        for (int i = 0; i < 199; i++) p.UpdateWaterFlow(0.01f);
        Assert.True(f.Jet.RateOverTime > 0f);
        // After 199 steps 1.99 s have passed and some water still runs. The last step is 0.011 s
        // instead of 0.01 so that rounding in the sum cannot leave it just short of 2 s.
        p.UpdateWaterFlow(0.011f);
        Assert.Equal(0f, f.Jet.RateOverTime);

        p.ToggleHose();
        p.UpdateWaterFlow(0.01f);
        // Called while the flow is rising: the rate must drop to zero at once, without the slow
        // closing.
        p.ForceDisableHose();
        Assert.Equal((false, 0f, 1f), (p.IsHoseActive, f.Jet.RateOverTime, f.Jet.GravityModifier));
    }

    [Theory]
    [InlineData(80f, 90f)]
    [InlineData(-80f, 270f)]
    public void ThePitchIsHeldAtStraightDownAndStraightUp(float perStep, float held)
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        for (int i = 0; i < 120; i++)
        {
            // Yaw turns along with the pitch, so the limit has to hold at changing headings too.
            f.Player.RotatePlayer(3f, perStep);
            float x = Quat.ToEuler(f.Player.GetRotation()).X;
            // Looking down reads as 0 to 90 and looking up as 360 down to 270, so a pitch between
            // those bands means he has tipped over backwards or forwards.
            Assert.False(x > 90.5f && x < 269.5f, $"pitch {x} at step {i}");
        }
        Assert.Equal(0f, MathX.DeltaAngle(Quat.ToEuler(f.Player.GetRotation()).X, held), 0);
    }

    [Fact]
    public void LookInputBetweenStepsAddsUpAndIsUsedOnce()
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        host.FrameTime = 0.01f;
        // Two frames of 0.01 s make one physics step, which leaves the next frame falling between
        // steps.
        host.RunFrames(2);
        f.Player.SetWantedRotationPlayer(new Vector2(-10f, 0f));
        host.RunFrame(); // a frame between two steps
        f.Player.SetWantedRotationPlayer(new Vector2(-10f, 0f));
        // Two inputs of 10, scaled by the frame time and the sensitivity; the sign is turned round
        // on the way in.
        float gathered = 20f * 0.01f * f.Game.RotationSensitivity;
        Assert.Equal(gathered, f.Player.WantedRotation.X, 3);
        host.RunFrame(); // the step
        Assert.Equal(Vector2.Zero, f.Player.WantedRotation);
        // Turned left by the lerped share of the gathered look, and no more in the next step.
        float yaw = MathX.DeltaAngle(0f, Quat.ToEuler(f.Player.GetRotation()).Y);
        // The step applies 0.02 * 13 = 0.26 of the gathered look. The rest is dropped, as the
        // unchanged yaw after another step confirms.
        Assert.Equal(-gathered * 0.02f * 13f, yaw, 2);
        host.RunFrames(2);
        Assert.Equal(yaw, MathX.DeltaAngle(0f, Quat.ToEuler(f.Player.GetRotation()).Y), 3);
    }
}
