using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Guidance;

namespace Emberline.Game.Tests.Guidance;

public sealed class GuidanceTests
{
    /// <summary>A 3 × 3 grid of 100 m blocks: nodes at x, z in {0, 100, 200}.</summary>
    private static StreetGraph Grid()
    {
        var g = new StreetGraph();
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++)
                g.AddNode(new Vector3(x * 100f, 0f, z * 100f));
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++)
            {
                int n = z * 3 + x;
                if (x < 2) g.AddEdge(n, n + 1, Vector3.Zero, x == 0 ? 20f : 10f);
                if (z < 2) g.AddEdge(n, n + 3, Vector3.Zero, 10f);
            }
        g.Freeze();
        return g;
    }

    [Fact]
    public void ARouteFollowsTheStreetsAndItsEstimateUsesEachStreetsSpeed()
    {
        var route = new Route();
        Assert.True(new RoutePlanner(Grid()).Plan(new Vector3(0f, 0f, -5f), new Vector3(205f, 0f, 100f), route));
        // Along the bottom street to the corner, then up: 200 + 100 m, plus the 5 m on to the street.
        Assert.Equal(305f, route.Length, 1);
        Assert.Equal(new Vector3(200f, 0f, 0f), route.Point(route.Count - 2));
        // 5 m + 100 m at 20 m/s, 100 m at 10 m/s, 100 m at 10 m/s.
        Assert.Equal(105f / 20f + 10f + 10f, route.SecondsFrom(0f), 1);
        float along = route.Project(new Vector3(150f, 0f, 3f), out float off, out _);
        Assert.Equal(155f, along, 1);
        Assert.Equal(3f, off, 1);
    }

    [Theory]
    // Standing, or with turning back counted light, the way is straight back down the street: 30 m.
    [InlineData(0f, 0f, 30f)]
    [InlineData(3f, 1000f, 30f)]
    // Going north and turning back counted heavy: on round the block (50 + 300 + 20 m), neither back
    // down the street nor back at the first crossing (which would be 50 + 100 + 20 m).
    [InlineData(12f, 1000f, 370f)]
    public void ATruckUnderWayIsSentRoundTheBlockRatherThanBackWhenTurningBackCountsHeavier(float speed, float turnBack, float length)
    {
        using var host = new HeadlessHost();
        StreetGraph g = Grid();
        RouteGuide guide = new GameObject("guide").AddComponent<RouteGuide>(r =>
        {
            r.Tuning = new GuidanceTuning { TurnBackSpeed = 4f };
            r.GraphForMap = _ => g;
        });
        var route = new Route();
        Assert.True(guide.PlanRoute(new Vector3(100f, 0f, 50f), new Vector3(100f, 0f, 20f), route, new Vector3(0f, 0f, speed), turnBack));
        Assert.Equal(length, route.Length, 1);
        if (length > 100f) Assert.True(route.Point(2).Z > 50f, "the way starts ahead");
    }

    [Fact]
    public void RoadDistancesFromAPointReachEveryNodeByTheShortestStreets()
    {
        StreetGraph g = Grid();
        int bottom = g.NearestEdge(new Vector3(50f, 0f, 0f), out float t, out _);
        var d = new float[g.NodeCount];
        g.FillDistances(bottom, t, d);
        Assert.Equal(50f, d[0], 1);
        Assert.Equal(50f, d[1], 1);
        Assert.Equal(150f, d[4], 1);
        Assert.Equal(350f, d[8], 1);
    }

    [Fact]
    public void TheNodeNearestByRoadToAllThePointsIsTheMiddleOfThem()
    {
        StreetGraph g = Grid();
        var sums = new float[g.NodeCount];
        // One point halfway along each side of the grid, turned a quarter each time.
        g.SumDistances([new Vector3(50f, 0f, 0f), new Vector3(200f, 0f, 50f), new Vector3(150f, 0f, 200f), new Vector3(0f, 0f, 150f)], sums);
        int best = 0;
        for (int i = 1; i < g.NodeCount; i++)
            if (sums[i] < sums[best]) best = i;
        Assert.Equal(4, best);
        // 150 m to each from the middle; from the corner node 0, 50 + 250 + 350 + 150 m.
        Assert.Equal(600f, sums[4], 1);
        Assert.Equal(800f, sums[0], 1);
    }

    [Fact]
    public void TheGuidePlansAgainAfterAWrongTurnButNotMoreThanOnceASecond()
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("truck").Transform;
        truck.Position = new Vector3(0f, 0f, 0f);
        StreetGraph g = Grid();
        RouteGuide guide = new GameObject("guide").AddComponent<RouteGuide>(r =>
        {
            r.GraphForMap = _ => g;
            r.TruckSource = () => truck;
        });
        host.RunFrame();
        guide.SetDestination(new Vector3(200f, 0f, 0f), new Vector3(200f, 0f, 20f));
        Assert.Equal(1, guide.PlanCount);
        Assert.Equal(200f, guide.RemainingDistance, 1);

        // Driving along the route: no new plan, the remaining distance falls.
        truck.Position = new Vector3(80f, 0f, 2f);
        host.RunFor(2f);
        Assert.Equal(1, guide.PlanCount);
        Assert.Equal(120f, guide.RemainingDistance, 1);

        // A wrong turn up the middle street: 60 m off the route, a new plan from there.
        truck.Position = new Vector3(100f, 0f, 60f);
        host.RunFrame();
        Assert.Equal(2, guide.PlanCount);
        Assert.True(guide.OffRoute < 1f);
        Assert.Equal(60f + 100f, guide.RemainingDistance, 1);

        // Straying again at once waits out the interval.
        truck.Position = new Vector3(0f, 0f, 200f);
        host.RunFrame();
        Assert.Equal(2, guide.PlanCount);
        host.RunFor(1.1f);
        Assert.Equal(3, guide.PlanCount);

        truck.Position = new Vector3(195f, 0f, 3f);
        host.RunFor(1.1f);
        Assert.True(guide.IsArrived);
    }

    [Theory]
    [InlineData(1920, 1080, "16x9", true)]
    [InlineData(1280, 720, "16x9", true)]
    [InlineData(1280, 800, "", false)] // exactly 1.6: the narrow frame, no aspect name
    [InlineData(1024, 768, "4x3", false)]
    [InlineData(2160, 1080, "18x9", true)]
    [InlineData(1280, 1024, "5x4", false)]
    public void TheMinimapFrameFollowsTheScreensShape(int width, int height, string aspect, bool wide)
    {
        using var host = new HeadlessHost();
        var narrowFrame = new GameObject("b4");
        var wideFrame = new GameObject("b16");
        minimapCamAspect a = new GameObject("minimap").AddComponent<minimapCamAspect>(m =>
        {
            m.b4 = narrowFrame;
            m.b16 = wideFrame;
        });
        a.Apply(width, height);
        if (aspect.Length > 0) Assert.Equal(aspect, a.aspect);
        Assert.Equal(wide, wideFrame.ActiveSelf);
        Assert.Equal(!wide, narrowFrame.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "ETA 0:00")]
    [InlineData(45, "ETA 0:45")]
    [InlineData(725, "ETA 12:05")]
    public void TheEstimateReadsAsMinutesAndSeconds(int seconds, string text) => Assert.Equal(text, ArrivalEstimate.Format(seconds));
}
