/*
 * Measures how water wears a fire down and how its effects follow. Each test aims a dense jet from
 * FireFixture at a fire, runs one frame, then calls ResetFire so that health starts at the fire's
 * difficulty. From there health falls by a third of a unit per second for each jet that hits, and
 * the emission rates scale with what is left.
 */
using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Game.Firefighting;

namespace Emberline.Game.Tests.Fires;

public sealed class FireTests
{
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2.5f, 7.5f)]
    public void ASteadyJetPutsAFireOutAfterThreeSecondsPerUnitOfDifficulty(float difficulty, float seconds)
    {
        using var host = new HeadlessHost();
        FireHandler fire = FireFixture.Fire(new Vector3(0.2f, 1.1f, 10f), difficulty);
        FireFixture.Jet(new Vector3(0f, 1f, 0f), fire.Transform.Position);
        host.RunFrame();
        fire.ResetFire();
        Assert.Equal(difficulty, fire.FireHealth);

        host.RunUntil(() => fire.FireHealth < difficulty, 1f);
        // RunUntil returns after the frame that brought the first hit, so one frame is taken off
        // to time from that frame's start.
        float firstHit = Clock.Time - host.FrameTime;
        host.RunUntil(() => fire.IsFireExtinguished, seconds + 1f);
        Assert.InRange(Clock.Time - firstHit, seconds - 0.02f, seconds + 0.02f);
        Assert.False(fire.SelfCollider!.Enabled);

        // Out means out: the collider is off, so no more water arrives, and nothing is emitted.
        float health = fire.FireHealth;
        host.RunFor(0.5f);
        Assert.Equal(health, fire.FireHealth);
        Assert.Equal(0f, fire.FireMain!.RateOverTime);
        Assert.Equal(0f, fire.FireSmoke!.RateOverTime);
    }

    [Fact]
    public void AtHalfHealthEveryEffectEmitsHalfItsAuthoredRate()
    {
        using var host = new HeadlessHost();
        FireHandler fire = FireFixture.Fire(new Vector3(0.2f, 1.1f, 10f), 1f);
        ParticleSystem jet = FireFixture.Jet(new Vector3(0f, 1f, 0f), fire.Transform.Position);
        host.RunFrame();
        fire.ResetFire();
        host.RunUntil(() => fire.FireHealth <= 0.5f, 3f);
        // Clearing the jet also removes the water still in flight. The extra frame lets the
        // emission rates catch up with the final health.
        jet.Stop(clear: true);
        host.RunFrame();
        float k = fire.FireHealth;
        Assert.InRange(k, 0.48f, 0.5f);
        // The expected rate uses the health actually reached, since the loss comes in frame-sized
        // steps and can end slightly below 0.5.
        Assert.Equal(20f * k, fire.FireMain!.RateOverTime, 4);
        Assert.Equal(4f * k, fire.FireGlow!.RateOverTime, 4);
        Assert.Equal(2f * k, fire.FireSmoke!.RateOverTime, 4);

        // Lighting it again restores the authored rates.
        fire.ResetFire();
        Assert.Equal(20f, fire.FireMain.RateOverTime);
    }

    [Fact]
    public void TwoJetsHittingInTheSameFrameSubtractTwice()
    {
        using var host = new HeadlessHost();
        FireHandler fire = FireFixture.Fire(new Vector3(0.2f, 1.1f, 10f), 2f);
        FireFixture.Jet(new Vector3(0f, 1f, 0f), fire.Transform.Position);
        FireFixture.Jet(new Vector3(3f, 1f, 0f), fire.Transform.Position);
        host.RunFrame();
        fire.ResetFire();
        host.RunUntil(() => fire.FireHealth < 2f, 1f);
        float before = fire.FireHealth;
        host.RunFrames(60);
        // Each jet takes FrameTime / 3 per frame, so two jets over 60 frames take 2 × 60 ×
        // FrameTime / 3. At 1/60 s a frame that is about 0.667, and a fire of difficulty 2 is
        // still burning at the end.
        Assert.Equal(before - 2f * 60 * host.FrameTime / 3f, fire.FireHealth, 3);
    }
}
