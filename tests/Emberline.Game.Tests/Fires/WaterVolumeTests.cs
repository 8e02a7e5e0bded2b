/*
 * Checks that the water flags react only to triggers tagged as water. One probe carries both
 * handlers and starts inside two overlapping volumes, then drifts out of the untagged one first
 * and out of the water later.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Firefighting;

namespace Emberline.Game.Tests.Fires;

public sealed class WaterVolumeTests
{
    private static void Volume(string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(tag, null, at) { Tag = tag };
        go.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
    }

    [Fact]
    public void LeavingATriggerThatIsNotWaterKeepsTheWaterFlagsAsTheyAre()
    {
        using var host = new HeadlessHost();
        // Along Z the water reaches from −10 to 50 and the untagged volume from −3 to 3, so the
        // probe at 0 starts in both.
        Volume(Tags.Water, new Vector3(0f, 0f, 20f), new Vector3(20f, 10f, 60f));
        Volume(Tags.Untagged, new Vector3(0f, 0f, 0f), new Vector3(6f, 6f, 6f));
        var probe = new GameObject("Probe", null, Vector3.Zero);
        Rigidbody body = probe.AddComponent<Rigidbody>(b => b.UseGravity = false);
        probe.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        WaterDetectionHandler camera = probe.AddComponent<WaterDetectionHandler>();
        WaterCollisionHandler truck = probe.AddComponent<WaterCollisionHandler>();
        host.RunFrames(3);
        Assert.True(camera.IsInWater);
        Assert.True(truck.touched);

        // One second at 10 m/s brings the probe to about z = 10.
        body.Velocity = new Vector3(0f, 0f, 10f);
        host.RunFor(1f);   // out of the other trigger, still in the water
        Assert.True(camera.IsInWater);
        Assert.True(truck.touched);

        body.Velocity = new Vector3(0f, 0f, 60f);
        host.RunFor(1f);   // past the far end of the water
        Assert.False(camera.IsInWater);
    }
}
