/*
 * Checks the life of a group of fires: where its target lies, how spawning lights it and when it
 * disappears after the job. SpawnFires activates the group and relights its fires, while
 * DespawnFires only asks for removal. The group then goes on a later frame, once the truck from
 * FireFixture is far enough away. The truck must exist before those frames run, since the distance
 * is measured from it.
 */
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Game.Firefighting;

namespace Emberline.Game.Tests.Fires;

public sealed class FireGroupTests
{
    /// <summary>
    /// Vector3.Zero stands for no preset. In the first row the mean of (0, 1, 0) and (10, 3, 20) is
    /// (5, 2, 10); in the second the preset wins over the same fires.
    /// </summary>
    public static TheoryData<Vector3, Vector3[], Vector3, Vector3> Targets => new()
    {
        // group position, fires, preset, expected target
        { new Vector3(5f, 0f, 5f), [new(0f, 1f, 0f), new(10f, 3f, 20f)], Vector3.Zero, new Vector3(5f, 2f, 10f) },
        { new Vector3(5f, 0f, 5f), [new(0f, 1f, 0f), new(10f, 3f, 20f)], new Vector3(-40f, 0f, 7f), new Vector3(-40f, 0f, 7f) },
        // No fires: the group's own position, not a division by zero.
        { new Vector3(5f, 0f, 5f), [], Vector3.Zero, new Vector3(5f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TheTargetIsTheMeanOfTheFiresUnlessPresetAndTheGroupWhenEmpty(Vector3 at, Vector3[] fires, Vector3 preset, Vector3 expected)
    {
        using var host = new HeadlessHost();
        FireGroupHandler group = FireFixture.Group(at, fires);
        // MedianPosition is both input and result: SpawnFires keeps a preset and otherwise writes
        // the computed target into it.
        group.MedianPosition = preset;
        group.SpawnFires();
        Assert.Equal(expected, group.MedianPosition);
        Assert.True(float.IsFinite(group.GetMedianPosition().X));
        // An empty group counts as extinguished straight away, while one with fires has just been
        // lit.
        Assert.Equal(fires.Length == 0, group.IsAllFiresExtinguished());
    }

    [Fact]
    public void SpawningShowsTheGroupAndLightsEveryFire()
    {
        using var host = new HeadlessHost();
        FireGroupHandler group = FireFixture.Group(Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 0f));
        // Set before spawning because SpawnFires copies each fire's Difficulty into its
        // FireHealth, giving 1 and 2.5.
        group.Fires[1].Difficulty = 2.5f;
        Assert.False(group.GameObject.ActiveSelf);
        group.SpawnFires();
        Assert.True(group.GameObject.ActiveSelf);
        Assert.True(group.IsActive);
        Assert.Equal([1f, 2.5f], group.Fires.Select(f => f.FireHealth));
        Assert.All(group.Fires, f => Assert.True(f.SelfCollider!.Enabled));
        Assert.False(group.IsAllFiresExtinguished());
        group.Fires[0].ExtinguishFire();
        Assert.False(group.IsAllFiresExtinguished());
        group.Fires[1].ExtinguishFire();
        Assert.True(group.IsAllFiresExtinguished());
    }

    [Fact]
    public void AFinishedGroupStaysUntilTheTruckIsThreeHundredMetresAwayCheckedEveryTenthFrame()
    {
        using var host = new HeadlessHost();
        GameObject truck = FireFixture.Truck(new Vector3(0f, 0f, 50f));
        FireGroupHandler group = FireFixture.Group(Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 0f));
        group.SpawnFires();
        foreach (FireHandler f in group.Fires) f.ExtinguishFire();
        group.DespawnFires();
        // Thirty frames take in three of the every-tenth-frame checks, so the group stays because
        // of the distance and not for want of a check.
        host.RunFrames(30);
        Assert.True(group.GameObject.ActiveSelf, "the truck is still near");
        Assert.True(group.IsAllFiresExtinguished(), "the fires stay dark while the group waits");

        truck.Transform.Position = new Vector3(0f, 0f, 299.5f);
        host.RunFrames(20);
        Assert.True(group.GameObject.ActiveSelf);

        // Just far enough: the group goes on the next frame whose number is a multiple of ten.
        truck.Transform.Position = new Vector3(0f, 1f, 300f);
        while (Clock.FrameCount % 10 != 8) host.RunFrame();
        // The loop stopped on a frame number ending in 8, so this frame ends in 9 and makes no
        // check; the next one does. The truck is now sqrt(300² + 1²), about 300.002 m, away.
        host.RunFrame();
        Assert.True(group.GameObject.ActiveSelf, "between checks");
        host.RunFrame();
        Assert.False(group.GameObject.ActiveSelf);
        Assert.False(group.IsActive);
        Assert.False(group.WantDespawn);
        // Going away also resets the fires, so the hidden group is ready for another job.
        Assert.All(group.Fires, f => Assert.False(f.IsFireExtinguished));
        Assert.All(group.Fires, f => Assert.True(f.SelfCollider!.Enabled));
    }

    [Fact]
    public void AcceptingAGroupAgainWhileItWaitsKeepsItAndRelightsItsFires()
    {
        using var host = new HeadlessHost();
        GameObject truck = FireFixture.Truck(new Vector3(0f, 0f, 50f));
        FireGroupHandler group = FireFixture.Group(Vector3.Zero, new Vector3(0f, 1f, 0f));
        group.SpawnFires();
        group.Fires[0].ExtinguishFire();
        group.DespawnFires();
        host.RunFrames(10);
        // Spawning again withdraws the pending removal, so even a truck 1000 m away no longer
        // makes the group go.
        group.SpawnFires();
        Assert.False(group.WantDespawn);
        Assert.False(group.Fires[0].IsFireExtinguished);
        truck.Transform.Position = new Vector3(0f, 0f, 1000f);
        host.RunFrames(30);
        Assert.True(group.GameObject.ActiveSelf, "a running job's group never goes");
    }
}
