/*
 * Fixes the conventions for rotations and parent-child poses that other code can rely on. The
 * rotation tests turn known vectors with Quat and compare the results, without needing a host. The
 * hierarchy tests build GameObjects inside a HeadlessHost and check world and local poses as
 * parents are set, changed and moved. Near does the vector comparisons.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations leave small rounding errors. The distance must be
    /// strictly below tol.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    // euler (x, y, z), vector, expected
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // positive yaw turns +Z toward +X
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // positive pitch tilts +Z down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // positive roll turns +X toward +Y
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    public void EulerAxes(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
        => Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), Quat.Euler(ex, ey, ez)));

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        Quaternion q = Quat.Euler(30, 40, 50);
        // In a quaternion product the right factor acts first, so this turns about Z, then X, then
        // Y.
        Quaternion composed = Quat.AngleAxis(40, Vec3.Up) * Quat.AngleAxis(30, Vec3.Right) * Quat.AngleAxis(50, Vec3.Forward);
        // Lies on no axis, so a wrong order of the three turns would move it somewhere else.
        var v = new Vector3(0.3f, -0.7f, 1.1f);
        Near(Vector3.Transform(v, composed), Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(89.9f, 45, 0)]
    public void EulerReadsBackInZeroTo360(float x, float y, float z)
    {
        // The triple read back may differ from the one put in, above all near a pitch of 90, so
        // only its range is checked directly and the rotations are compared by angle.
        Vector3 e = Quat.ToEuler(Quat.Euler(x, y, z));
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        // Same rotation, whichever triple represents it.
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(e)) < 0.05f, $"{e}");
    }

    [Fact]
    public void ChildPoseFollowsParentAndReparentingKeepsTheWorldPose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The vector is a local position. Scaled by 2 and turned by the parent's yaw, (0, 0, 1)
        // becomes (2, 0, 0), and the parent's 10 brings it to 12.
        var child = new GameObject("c", parent.Transform, new Vector3(0, 0, 1));

        Near(new Vector3(12, 0, 0), child.Transform.Position); // local +Z becomes world +X, scaled by 2
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(14, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 2)));
        Near(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(new Vector3(14, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.Transform.TransformDirection(Vec3.Forward));

        Vector3 before = child.Transform.Position;
        // With no parent, local and world pose are the same, so the local position becomes (12, 0,
        // 0), which the next reparenting starts from.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(before, child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        // Without keeping the world pose the local pose (12, 0, 0) is kept: under the parent it points to -Z.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), child.Transform.LocalPosition);
        // The local (12, 0, 0) is scaled to 24, the yaw turns +X to -Z, and adding the parent's
        // (10, 0, 0) gives (10, 0, -24).
        Near(new Vector3(10, 0, -24), child.Transform.Position);

        // Only the parent moves. The child keeps its offset (0, 0, -24), so its world position
        // must be worked out anew and not remembered from the last read.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, -24), child.Transform.Position);
    }

    [Fact]
    public void FindByChildPathAndLookAt()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Panel");
        var info = new GameObject("Info Container", root.Transform);
        var label = new GameObject("Label (RS) (0)", info.Transform);
        // Transform.Find starts below the object it is called on, so the path leaves out "Panel",
        // while GameObject.Find needs the root's name first. Spaces and parentheses are ordinary
        // characters in a name.
        Assert.Same(label.Transform, root.Transform.Find("Info Container/Label (RS) (0)"));
        Assert.Null(root.Transform.Find("Info Container/Missing"));
        Assert.Same(label, GameObject.Find("Panel/Info Container/Label (RS) (0)"));

        var eye = new GameObject("eye");
        // The eye stands at the origin, so a target on +X must make its forward direction +X.
        eye.Transform.LookAt(new Vector3(5, 0, 0));
        Near(Vec3.Right, eye.Transform.Forward);
    }
}
