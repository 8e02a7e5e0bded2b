using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Physics;

public class StaticGeometryTests
{
    [Fact]
    public void StaticBoxesMadeAsleepStillStopBodiesAndFollowTheirObjectWhenMoved()
    {
        using var host = new HeadlessHost();
        var shelf = PhysicsScene.StaticBox("Shelf", new Vector3(0f, 2f, 0f), new Vector3(4f, 1f, 4f));
        host.RunFrames(120);
        Rigidbody crate = PhysicsScene.DynamicBox("Crate", new Vector3(0f, 6f, 0f), Vector3.One);
        host.RunFor(2f);
        Assert.InRange(crate.Transform.Position.Y, 2.9f, 3.1f);

        // Moved long after it was made: the crate that rested on it falls, and lands on it again where it now is.
        shelf.Transform.Position = new Vector3(0f, -3f, 0f);
        host.RunFor(3f);
        Assert.InRange(crate.Transform.Position.Y, -2.1f, -1.9f);
        Assert.True(PhysicsWorld.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit, 20f));
        Assert.Equal("Crate", hit.Collider!.GameObject.Name);
    }
}
