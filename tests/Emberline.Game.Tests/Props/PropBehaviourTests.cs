/*
 * Checks three small scene behaviours: a child that keeps its world rotation, an effect replayed
 * on a timer, and static pieces merged into one mesh per material. Each test builds its own
 * objects, adds the component and reads the result, after simulated time for the first two and
 * straight away for the merge.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Props;

namespace Emberline.Game.Tests.Props;

public sealed class PropBehaviourTests
{
    [Fact]
    public void KeepUprightHoldsItsWorldRotationWhileItsParentTurns()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Crate");
        var child = new GameObject("Dust", parent.Transform);
        child.AddComponent<KeepUpright>(k => k.KeepRot = new Vector3(-90f, 0f, 0f));
        // Turning the parent carries the child along, so the component has to put the rotation
        // back during the next frame.
        parent.Transform.Rotation = Quat.Euler(30f, 70f, 110f);
        host.RunFrame();
        // For unit quaternions a dot product near 1 means nearly the same rotation.
        Assert.True(Quaternion.Dot(child.Transform.Rotation, Quat.Euler(-90f, 0f, 0f)) > 0.9999f);
    }

    [Fact]
    public void TheExplosionIsPlayedAgainEveryTwoSeconds()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var site = new GameObject("Wreck");
        ParticleSystem burst = new GameObject("Explosion", site.Transform).AddComponent<ParticleSystem>(p =>
        {
            // With looping and automatic start off, a burst can come just from ResetExplosion.
            // Each one emits for 0.5 s.
            p.Looping = false;
            p.PlayOnAwake = false;
            p.Duration = 0.5f;
        });
        site.AddComponent<ResetExplosion>();
        host.RunFor(1.9f);
        Assert.False(burst.IsEmitting);
        // The checks fall at 2.15 s, 3.15 s and 4.15 s. Bursts starting near 2 s and 4 s last
        // until about 2.5 s and 4.5 s, so the middle check finds silence.
        host.RunFor(0.25f);
        Assert.True(burst.IsEmitting);
        host.RunFor(1f);
        Assert.False(burst.IsEmitting);
        host.RunFor(1f);
        Assert.True(burst.IsEmitting);
    }

    [Fact]
    public void StaticCombineChildrenDrawsItsPiecesAsOneMeshPerMaterial()
    {
        using var host = new HeadlessHost();
        // The root stands away from the origin so that a merge applying its offset twice, or not
        // at all, would miss the expected centre.
        var root = new GameObject("Marks", null, new Vector3(5f, 0f, 0f));
        Material paint = new(Color.White), red = new(Color.FromHex("CC2222"));
        Mesh box = Meshes.Cube();
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < 10; i++)
            pieces.Add(new GameObject("Piece", root.Transform, new Vector3(0f, 0f, i * 3f)).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = box;
                // Pieces 0 to 7 share one material and 8 to 9 the other, which gives two merged
                // meshes.
                r.Material = i < 8 ? paint : red;
            }));
        StaticCombineChildren combine = root.AddComponent<StaticCombineChildren>();

        Assert.Equal(2, combine.Combined.Count);
        Assert.All(pieces, p => Assert.False(p.Enabled));
        MeshRenderer white = combine.Combined.Single(c => c.Material == paint);
        Assert.Equal(8 * box.VertexCount, white.Mesh!.VertexCount);
        // In place: the merged mesh spans the pieces it replaced, in the world where they stood.
        Bounds b = white.WorldBounds;
        // The last white piece is number 7, at z = 7 * 3 = 21, and half a unit cube adds 0.5. The
        // x centre stays at the root's 5.
        Assert.True(MathF.Abs(b.Center.X - 5f) < 0.01f && MathF.Abs(b.Max.Z - (21f + 0.5f)) < 0.01f, $"{b.Center} {b.Max}");
    }
}
