/*
 * Plans routes on the street graphs built from the real map data and checks that they stay on
 * streets, end near their goal and use the shortcut over the edge of a wrapping map. RoutePlanner
 * fills a Route that the caller owns, and the same one can be filled again. AssertOnStreets walks
 * through its points and uses NodeAt to match positions to graph nodes. On a wrapping map
 * positions may lie beyond the edge, so they are brought near each other with WrapNear before
 * being compared.
 */
using System.Numerics;
using Emberline.Game.Guidance;
using Emberline.World.Guidance;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Scene;

namespace Emberline.World.Tests.Guidance;

public sealed class RouteTests
{
    private static StreetGraph Graph(int map) => StreetGraphBuilder.Build(MapCatalog.Get(map), GameSceneBuilder.GuidanceNumbers);

    /// <summary>Every inner point of a route is a node of the graph and every step between two of them is one street.</summary>
    private static void AssertOnStreets(StreetGraph g, Route route, string what)
    {
        Assert.True(route.Count >= 3, what + ": no route");
        // Points 0 and 1 and the last one need not be crossings, so they are left out. With 6
        // points, 2, 3 and 4 are checked as nodes, and the steps 2 to 3 and 3 to 4 as streets.
        for (int i = 2; i < route.Count - 1; i++)
        {
            Vector3 p = route.Point(i), q = route.Point(i - 1);
            int node = NodeAt(g, p);
            Assert.True(node >= 0, $"{what}: point {i} {p} is not a street crossing");
            if (i == 2) continue;
            int prev = NodeAt(g, q);
            bool joined = false;
            // Node positions plus the edge's wrap offset give the street's own vector, which must
            // lead from q to p. A step over the map edge passes this way, while a jump back to the
            // other side does not.
            foreach (int e in g.EdgesOf(prev))
                if (g.Other(e, prev, out Vector3 off) == node && Vector3.Distance(q + (g.Node(node) + off - g.Node(prev)), p) < 0.5f) joined = true;
            Assert.True(joined, $"{what}: no street from {q} to {p}");
        }
    }

    /// <summary>
    /// Finds the node whose nearest wrapped copy lies within 0.5 of p in both X and Z, ignoring
    /// height. Gives -1 when there is none.
    /// </summary>
    private static int NodeAt(StreetGraph g, Vector3 p)
    {
        for (int n = 0; n < g.NodeCount; n++)
        {
            Vector3 q = g.WrapNear(g.Node(n), p);
            if (MathF.Abs(q.X - p.X) < 0.5f && MathF.Abs(q.Z - p.Z) < 0.5f) return n;
        }
        return -1;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryParkingSpotCanBeReachedFromTheSpawnAlongTheStreets(int map)
    {
        MapData data = MapCatalog.Get(map);
        StreetGraph g = Graph(map);
        var planner = new RoutePlanner(g);
        var route = new Route();
        Vector3 spawn = data.Spawn.Position;
        Assert.NotEmpty(data.FireGroups);
        for (int i = 0; i < data.FireGroups.Count; i++)
        {
            Vector3 park = data.FireGroups[i].ParkingPosition;
            string what = $"map {map}, group {i} ({data.FireGroups[i].Place})";
            Assert.True(planner.Plan(spawn, park, route), what);
            AssertOnStreets(g, route, what);
            // The route may end in a neighbouring copy of the map, so its end is moved next to the
            // spot before measuring.
            Vector3 end = g.WrapNear(route.Point(route.Count - 1), park);
            // The route ends on the street beside the spot, and is no shorter than the crow flies.
            Assert.True(Vector2.Distance(new(end.X, end.Z), new(park.X, park.Z)) < 25f, $"{what}: ends at {end}, spot {park}");
            // The straight line is also taken the short way over the edge. The 30 m of slack allow
            // for a route that stops on the street, up to 25 m from the spot.
            Vector3 crow = g.WrapNear(park, spawn) - spawn;
            Assert.True(route.Length >= new Vector2(crow.X, crow.Z).Length() - 30f, $"{what}: {route.Length} m is shorter than the crow flies");
            // And back: both directions plan.
            Assert.True(planner.Plan(park, spawn, route), what + " (back)");
        }
    }

    [Fact]
    public void AFireJustAcrossTheEdgeOfTheWrappingMapIsReachedAcrossTheEdge()
    {
        MapData data = MapCatalog.Get(0);
        Assert.True(data.Wraps);
        StreetGraph g = Graph(0);
        float half = data.WrapSize * 0.5f;
        // The street nodes nearest to the two sides of the edge on one street line.
        int east = -1, west = -1;
        // Looks for the node furthest east; among nodes within 1 m of that X, the one nearest to Z
        // = 0 wins.
        for (int n = 0; n < g.NodeCount; n++)
        {
            Vector3 p = g.Node(n);
            if (east < 0 || p.X > g.Node(east).X + 1f || (MathF.Abs(p.X - g.Node(east).X) < 1f && MathF.Abs(p.Z) < MathF.Abs(g.Node(east).Z))) east = n;
        }
        Vector3 e = g.Node(east);
        // Takes the westernmost node on the same street line, meaning a Z within 1 m of the
        // eastern node.
        for (int n = 0; n < g.NodeCount; n++)
        {
            Vector3 p = g.Node(n);
            if (MathF.Abs(p.Z - e.Z) > 1f) continue;
            if (west < 0 || p.X < g.Node(west).X) west = n;
        }
        Assert.True(west >= 0 && west != east);
        Vector3 w = g.Node(west);
        // Both nodes must lie in the outer fifth of their half, or the comparison would prove
        // little: with a half of 500 that is beyond 400 on either side.
        Assert.True(e.X > half * 0.8f && w.X < -half * 0.8f, $"east {e}, west {w}");

        var route = new Route();
        Assert.True(new RoutePlanner(g).Plan(e, w, route));
        // Distance between the two nodes straight through the map; a route over the edge has to
        // stay under a quarter of it.
        float inside = e.X - w.X;
        Assert.True(route.Length < inside * 0.25f, $"{route.Length} m across the edge, {inside} m inside the map");
        Assert.True(route.Point(route.Count - 1).X > half, "the route runs on past the edge instead of jumping back");

        // Builds the same graph without the streets that cross the edge. Nodes are added in the
        // same order, so the indices A and B of the copied edges still fit.
        var bounded = new StreetGraph();
        for (int n = 0; n < g.NodeCount; n++) bounded.AddNode(g.Node(n));
        for (int i = 0; i < g.EdgeCount; i++)
        {
            ref readonly StreetGraph.Edge edge = ref g.EdgeAt(i);
            if (edge.WrapOffset == Vector3.Zero) bounded.AddEdge(edge.A, edge.B, Vector3.Zero, edge.TypicalSpeed);
        }
        var inner = new Route();
        Assert.True(new RoutePlanner(bounded).Plan(e, w, inner));
        Assert.True(route.Length < inner.Length, $"{route.Length} m across the edge, {inner.Length} m without it");
    }
}
