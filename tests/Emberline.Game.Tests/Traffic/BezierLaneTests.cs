/*
 * Checks the curve formulas in Bezier, the LaneBezierHandler component that holds a lane's ends
 * and control points, and the FastWayBuilder that chains lanes through given points. Component
 * tests build lanes with MakeLane from the shared points A to D and compare them with hand-worked
 * numbers or with the Bezier functions, so a wrong formula can fail lane tests too. Tests that
 * need scene objects create a HeadlessHost first and dispose of it at the end.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Traffic;

namespace Emberline.Game.Tests.Traffic;

public sealed class BezierLaneTests
{
    /// <summary>
    /// B is the corner between A and C, so the three bend through a right angle. Only D leaves the
    /// ground plane, which lets a lost Y component show.
    /// </summary>
    private static readonly Vector3 A = new(0, 0, 0), B = new(10, 0, 0), C = new(10, 0, 10), D = new(20, 4, 10);

    /// <summary>
    /// Takes the end before the controls, so MakeLane(A, C, B) runs from A to C, bent towards B. No
    /// control gives a straight lane, one a quadratic, two a cubic. The start is placed before its
    /// children exist, because moving it later would carry them along.
    /// </summary>
    private static LaneBezierHandler MakeLane(Vector3 start, Vector3 end, params Vector3[] controls)
    {
        var go = new GameObject("lane");
        go.Transform.Position = start;
        var endGo = new GameObject("end", go.Transform);
        endGo.Transform.Position = end;
        var points = new Transform[controls.Length];
        for (int i = 0; i < controls.Length; i++)
        {
            var p = new GameObject("Bezier " + i, go.Transform);
            p.Transform.Position = controls[i];
            points[i] = p.Transform;
        }
        return go.AddComponent<LaneBezierHandler>(h =>
        {
            h.IsStartPoint = true;
            h.EndPoint = endGo.Transform;
            h.BezierPoints = points;
        });
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(0.77f)]
    public void DerivativesMatchAFiniteDifferenceInsideTheCurve(float t)
    {
        // At the ends the middle term vanishes; inside, a wrong middle term shows.
        const float h = 0.01f;
        // A central difference is exact for a quadratic apart from rounding. For this cubic it is
        // off by h * h / 6 times the third derivative, about 0.003, well inside the 0.05
        // tolerance. The tested t stay more than h away from 0 and 1, where clamping in GetPoint
        // would spoil the difference.
        Vector3 quad = (Bezier.GetPoint(A, B, C, t + h) - Bezier.GetPoint(A, B, C, t - h)) / (2f * h);
        Vector3 cubic = (Bezier.GetPoint(A, B, C, D, t + h) - Bezier.GetPoint(A, B, C, D, t - h)) / (2f * h);
        Near(quad, Bezier.GetFirstDerivative(A, B, C, t), 0.05f);
        Near(cubic, Bezier.GetFirstDerivative(A, B, C, D, t), 0.05f);
    }

    [Fact]
    public void CurveFormulasClampProgressExceptTheQuadraticDerivative()
    {
        Near(new Vector3(7.5f, 0, 2.5f), Bezier.GetPoint(A, B, C, 0.5f));
        Near(C, Bezier.GetPoint(A, B, C, 3f));
        Near(A, Bezier.GetPoint(A, B, C, D, -1f));
        Near(0.125f * A + 0.375f * B + 0.375f * C + 0.125f * D, Bezier.GetPoint(A, B, C, D, 0.5f));
        // Quadratic derivative extrapolates; the cubic one clamps to its end value.
        Near(2f * (1f - 2f) * (B - A) + 2f * 2f * (C - B), Bezier.GetFirstDerivative(A, B, C, 2f));
        // Progress 2 counts as 1 here and gives (30, 12, 0), three times the last leg, while the
        // quadratic above runs on to (-20, 0, 40).
        Near(3f * (D - C), Bezier.GetFirstDerivative(A, B, C, D, 2f));
        Near(3f * (B - A), Bezier.GetFirstDerivative(A, B, C, D, 0f));
    }

    [Fact]
    public void LengthIsAPolylineAndRejectsAccuracyOfOneOrLess()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("accuracy must be higher than 1");
        var errors = new List<string>();
        Log.MessageReceived += (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };

        // A quadratic with its control point on the chord is the straight segment.
        Assert.Equal(10f, Bezier.GetLength(A, new Vector3(5, 0, 0), B, 10), 3);
        // A quarter-ish bend: the 10-segment polyline is a little shorter than a fine one.
        float coarse = Bezier.GetLength(A, B, C, 10), fine = Bezier.GetLength(A, B, C, 1000);
        Assert.InRange(coarse, fine - 0.2f, fine);
        // Accuracy 1 and accuracy 0 both return 0 and log one error apiece, so the list must hold
        // the same message exactly twice.
        Assert.Equal(0f, Bezier.GetLength(A, B, C, 1));
        Assert.Equal(0f, Bezier.GetLength(A, B, C, D, 0));
        Assert.Equal(["GetLength accuracy must be higher than 1!", "GetLength accuracy must be higher than 1!"], errors);
    }

    [Fact]
    public void StraightLanesExtendPastTheirEndsWhileCurvedLanesClamp()
    {
        using var host = new HeadlessHost();
        LaneBezierHandler straight = MakeLane(A, B);
        LaneBezierHandler quad = MakeLane(A, C, B);
        LaneBezierHandler cubic = MakeLane(A, D, B, C);

        Near(new Vector3(15, 0, 0), straight.GetPosition(1.5f, true));
        Near(new Vector3(-5, 0, 0), straight.GetPosition(-0.5f, false));
        Near(C, quad.GetPosition(1.5f, true));
        Near(D, cubic.GetPosition(1.5f, true));
        // The curve form needs the flag; without it every lane is its chord.
        Near(Bezier.GetPoint(A, B, C, 0.25f), quad.GetPosition(0.25f, true));
        // At a quarter the chord is at (2.5, 0, 2.5) and the curve at (4.375, 0, 0.625), so the
        // two forms can't be confused.
        Near(Vector3.Lerp(A, C, 0.25f), quad.GetPosition(0.25f, false));
        Near(Bezier.GetPoint(A, B, C, D, 0.6f), cubic.GetPosition(0.6f, true));
        Assert.Equal(cubic.CachedPoints[3], cubic.GetPosition(1f, true));

        Near(B - A, straight.GetVelocity(0.3f));
        Near(Bezier.GetFirstDerivative(A, B, C, 0.3f), quad.GetVelocity(0.3f));
        Near(Bezier.GetFirstDerivative(A, B, C, D, 0.3f), cubic.GetVelocity(0.3f));
        // Slots 0 and 3 are the ends, 1 and 2 the controls; a control slot the lane lacks reads as
        // zero and doesn't throw.
        Assert.Equal(Vector3.Zero, straight.GetPoint(1));
    }

    /// <summary>
    /// Six samples cover progress 0 to 1, so the index is t * 5 rounded, with t held to that range.
    /// Halves go to the even neighbour: 0.1 gives 0.5 and sample 0, 0.3 gives 1.5 and sample 2, 0.5
    /// gives 2.5 and again sample 2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0.7f, 4)]
    [InlineData(0.95f, 5)]
    [InlineData(1.7f, 5)]
    [InlineData(-3f, 0)]
    public void DirectionUsesTheNearestSampleWithHalvesToEven(float t, int sample)
    {
        using var host = new HeadlessHost();
        LaneBezierHandler lane = MakeLane(A, B);
        for (int k = 0; k < 6; k++) lane.CachedDir[k] = Quat.Euler(0, k * 10, 0);
        Assert.Equal(lane.CachedDir[sample], lane.GetDirection(t));
    }

    [Fact]
    public void DirectionSamplesFollowTheDerivativeOfATurn()
    {
        using var host = new HeadlessHost();
        // Heading +Z, then turning right onto +X.
        LaneBezierHandler turn = MakeLane(new Vector3(0, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 5.5f), new Vector3(4.5f, 0, 10));
        turn.UpdateCachedDirections();
        Assert.Equal(0f, Vec3.Heading(Vector3.Transform(Vec3.Forward, turn.GetDirection(0f))), 2);
        float mid = Vec3.Heading(Vector3.Transform(Vec3.Forward, turn.GetDirection(0.4f)));
        // Progress 0.4 falls exactly on sample 2, so the stored heading can be held against the
        // derivative there, about 36 degrees.
        Assert.Equal(Vec3.Heading(turn.GetVelocity(0.4f)), mid, 2);
        Assert.InRange(mid, 20f, 45f);
        Assert.Equal(90f, Vec3.Heading(Vector3.Transform(Vec3.Forward, turn.GetDirection(1f))), 2);
    }

    [Fact]
    public void LengthIsCachedUntilRegeneratedAndZeroMeansRecompute()
    {
        using var host = new HeadlessHost();
        LaneBezierHandler lane = MakeLane(A, B);
        Assert.Equal(10f, lane.GetLength(10, false), 4);

        // Moving the end through slot 3 leaves the cached 10 in place; a caller that moves points
        // must ask for regeneration to get 20.
        lane.SetPoint(3, new Vector3(20, 0, 0));
        Assert.Equal(new Vector3(20, 0, 0), lane.GetPoint(3));
        Assert.Equal(10f, lane.GetLength(10, false), 4);
        Assert.Equal(20f, lane.GetLength(10, true), 4);

        // A degenerate lane keeps a length of 0, so each call computes it again.
        LaneBezierHandler point = MakeLane(A, A);
        Assert.Equal(0f, point.GetLength(10, false));
        point.SetPoint(3, new Vector3(0, 0, 5));
        Assert.Equal(5f, point.GetLength(10, false), 4);

        LaneBezierHandler curved = MakeLane(A, C, B);
        Assert.Equal(Bezier.GetLength(A, B, C, 10), curved.GetLength(10, false), 4);
    }

    [Fact]
    public void AddedControlPointsSitOnTheCurveAndRemovalKeepsTheOrder()
    {
        using var host = new HeadlessHost();
        LaneBezierHandler lane = MakeLane(A, new Vector3(30, 0, 0));
        lane.AddBezierPoint();
        Near(new Vector3(9.99f, 0, 0), lane.BezierPoints[0].Position);
        Assert.Equal("Bezier 0", lane.BezierPoints[0].Name);
        Assert.Same(lane.Transform, lane.BezierPoints[0].Parent);

        lane.SetPoint(1, new Vector3(15, 0, 15));
        // Worked out before the second point is added, since that turns the lane into a cubic. The
        // new point belongs at 0.666 on the quadratic, about (19.98, 0, 6.67).
        Vector3 expected = Bezier.GetPoint(A, new Vector3(15, 0, 15), new Vector3(30, 0, 0), 0.666f);
        lane.AddBezierPoint();
        Near(expected, lane.BezierPoints[1].Position);
        Assert.Equal("Bezier 1", lane.BezierPoints[1].Name);
        Near(expected, lane.GetPoint(2));

        GameObject first = lane.BezierPoints[0].GameObject;
        Transform second = lane.BezierPoints[1];
        lane.RemoveBezierPoint(0);
        Assert.True(first.IsDestroyed);
        Assert.Equal([second], lane.BezierPoints);
        Near(second.Position, lane.GetPoint(1));
        Assert.Equal(Vector3.Zero, lane.GetPoint(2));
    }

    /// <summary>
    /// Exchanging the ends alone would bend the curve differently, so the control order must flip
    /// as well. Only then is the point found at 0.3 before the swap found at 1 - 0.3 = 0.7 after
    /// it.
    /// </summary>
    [Fact]
    public void SwappingEndsReversesTravel()
    {
        using var host = new HeadlessHost();
        LaneBezierHandler lane = MakeLane(A, D, B, C);
        Vector3 midBefore = lane.GetPosition(0.3f, true);
        lane.SwapStartAndEndPositions();
        Assert.Equal(D, lane.Transform.Position);
        Assert.Equal(A, lane.EndPoint!.Position);
        Assert.Same(lane.Transform, lane.EndPoint.Parent);
        Near(midBefore, lane.GetPosition(0.7f, true));
    }

    [Fact]
    public void WayBuilderChainsLanesEndToStart()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("way");
        var end = new GameObject("end", template.Transform, new Vector3(0, 0, 5));
        template.AddComponent<LaneBezierHandler>(h => { h.IsStartPoint = true; h.EndPoint = end.Transform; });
        var builderGo = new GameObject("builder");
        // With the builder turned, local and world rotation differ for anything under it, which
        // gives the later check for an identity local rotation something to detect.
        builderGo.Transform.Rotation = Quat.Euler(0, 90, 0);
        FastWayBuilder builder = builderGo.AddComponent<FastWayBuilder>(b => b.wayinst = template);

        builder.checkRay(new Vector3(0, 0, 0));
        builder.checkRay(new Vector3(10, 0, 0));
        builder.checkRay(new Vector3(10, 0, 20));

        Assert.Equal(["w1", "w2", "w3"], builder.waypoints.Select(w => w.Name));
        // Collected up front because deleteallwaypoints empties the list, and the components are
        // still needed to see that they were destroyed.
        LaneBezierHandler[] lanes = builder.waypoints.Select(w => w.GetComponent<LaneBezierHandler>()!).ToArray();
        Assert.All(builder.waypoints, w => Assert.Equal(Quaternion.Identity, w.Transform.LocalRotation));
        Near(new Vector3(10, 0, 0), lanes[0].EndPoint!.Position);
        Near(new Vector3(10, 0, 0), lanes[2].GetPoint(0));
        Near(new Vector3(10, 0, 20), lanes[2].GetPoint(3));
        Assert.Same(lanes[2].EndPoint, builder.latestSpawn);

        var gizmos = new List<WayGizmo>();
        builder.CollectGizmos(gizmos);
        Assert.Equal([WayGizmoShape.WireSphere, WayGizmoShape.WireCube], gizmos.Select(g => g.Shape));
        builder.showGizmos = false;
        gizmos.Clear();
        builder.CollectGizmos(gizmos);
        Assert.Empty(gizmos);

        builder.deleteallwaypoints();
        Assert.Empty(builder.waypoints);
        Assert.All(lanes, l => Assert.True(l.IsDestroyed));
    }
}
