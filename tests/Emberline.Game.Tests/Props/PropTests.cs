using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Props;

namespace Emberline.Game.Tests.Props;

public sealed class PropTests
{
    [Theory]
    [InlineData(99.98f, false)]
    [InlineData(100f, true)]
    public void ABreakableNeedsFiveThousandNewtons(float impulse, bool breaks)
        => Assert.Equal(breaks, GibHandler.Breaks(impulse, 0.02f));

    [Fact]
    public void AKnockedPropIsPutBackTenSecondsAfterTheLastHit()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Bin") { Tag = Tags.Phys };
        go.Transform.Position = new Vector3(3f, 0f, 4f);
        go.AddComponent<BoxCollider>();
        Rigidbody body = go.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        physPos prop = go.AddComponent<physPos>(p => p.Enabled = false);
        prop.Collis();
        Assert.False(body.IsKinematic);
        host.RunFor(6f);
        prop.Collis();
        Assert.Equal(10f, prop.timeResp);
        body.Teleport(new Vector3(20f, 0f, 4f), Quaternion.Identity);
        host.RunFor(9f);
        Assert.True(prop.wannaResp);
        host.RunFor(1.2f);
        Assert.False(prop.wannaResp);
        Assert.True(body.IsKinematic);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 4f), go.Transform.Position) < 0.01f);
    }

    [Fact]
    public void OnlyPropsNearTheCameraAreInPlayAndFrozenOnesShowWhenTheyCome()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera") { Tag = Tags.MainCamera }.AddComponent<Engine.Rendering.Camera>();
        var props = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var p = new GameObject("Lamp", null, new Vector3(0f, 0f, i * 500f));
            p.AddComponent<BoxCollider>();
            p.AddComponent<Rigidbody>();
            p.AddComponent<MeshRenderer>(r => r.Mesh = Meshes.Cube());
            p.AddComponent<UnfreezeOnCollision>();
            p.SetActive(false);
            props[i] = p;
        }
        PropStreamer streamer = new GameObject("Props").AddComponent<PropStreamer>(s => s.Props = props);
        streamer.Refresh(Vector3.Zero);
        Assert.True(props[0].ActiveSelf);
        Assert.False(props[1].ActiveSelf);
        Assert.True(props[0].GetComponent<MeshRenderer>()!.Enabled);

        streamer.Refresh(new Vector3(0f, 0f, 480f));
        Assert.False(props[0].ActiveSelf);
        Assert.True(props[1].ActiveSelf);
        _ = cam;
    }
}
