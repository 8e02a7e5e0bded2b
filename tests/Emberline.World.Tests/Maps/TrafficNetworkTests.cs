/*
 * Checks the traffic networks that TrafficNetworkBuilder makes from the layouts of maps 0 and 1.
 * The four theories start a HeadlessHost, build a fresh network with BuildNetwork and walk its
 * roads and lanes, so they share nothing but the rows in Maps. They cover the records and joints,
 * reachability, the right of way in intersections, and lane geometry with its cached values. The
 * two facts use map 1 only: one compares the layout with the ground and the water, the other
 * compares a network built over several frames with one built at once.
 */
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Traffic;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Maps.Meshing;
using Emberline.World.Maps.Traffic;
namespace Emberline.World.Tests.Maps;

public sealed class TrafficNetworkTests
{
    /// <summary>
    /// Each row is a map id and a number of cars. Only the record test reckons with the cars; the
    /// other three theories discard the value so that they can share these rows.
    /// </summary>
    public static TheoryData<int, int> Maps => new() { { 0, 150 }, { 1, 100 } };

    private static MapTrafficData BuildNetwork(int id)
    {
        var root = new GameObject("Traffic");
        return TrafficNetworkBuilder.Build(MapCatalog.Get(id).Traffic, root.Transform);
    }

    /// <summary>
    /// Yields each lane with its road index and its index within that road. Those are the two
    /// numbers a JointLaneData holds, so a joint is resolved by indexing RoadData and then Lanes.
    /// </summary>
    private static IEnumerable<(int Road, int Lane, Lane L)> AllLanes(MapTrafficData d)
    {
        for (int r = 0; r < d.RoadData.Count; r++)
            for (int k = 0; k < d.RoadData[r].Lanes.Count; k++)
                yield return (r, k, d.RoadData[r].Lanes[k]);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void RecordsAreConsistentAndEveryJointLaneExistsAndStartsWhereItsLaneEnds(int id, int cars)
    {
        using var host = new HeadlessHost();
        MapTrafficData d = BuildNetwork(id);
        Assert.Equal(d.RoadData.Count, d.RoadCount);
        // The lower bound also keeps the loop below from passing on an empty network.
        Assert.True(d.RoadCount > 100);
        float roadLength = 0f;
        foreach ((int r, int k, Lane lane) in AllLanes(d))
        {
            Road road = d.RoadData[r];
            Assert.Equal(road.Lanes.Count, road.LaneCount);
            Assert.Equal(lane.JointLanes.Count, lane.JointLaneCount);
            Assert.Equal(lane.ActiveAIVehicles.Count, lane.TotalActiveAIVehicles);
            Assert.Equal(r, lane.RoadID);
            Assert.False(road.RoadClosed);
            LaneBezierHandler b = lane.Bezier!;
            Assert.Same(b.Transform, lane.StartLane);
            Assert.Same(b.EndPoint, lane.EndLane);
            // A negative IntersectionID marks an ordinary road; zero and up is an intersection,
            // and the curve's own flag has to agree.
            Assert.Equal(road.IntersectionID >= 0, b.IsIntersection);
            Assert.Equal(lane.WaitForClearIntersection, b.WaitForClearIntersection);
            // The two flags contradict each other. The entry rule tests WaitForClearIntersection
            // first, so on a lane with both the other flag would have no effect on its own entry.
            Assert.False(lane.WaitForClearIntersection && lane.DontWaitForThisLane);
            // A lane without a joint would be a dead end.
            Assert.NotEmpty(lane.JointLanes);
            Assert.Equal(lane.JointLanes.Count, b.JointLanes.Count);
            foreach (JointLaneData j in lane.JointLanes)
            {
                Assert.InRange(j.RoadID, 0, d.RoadCount - 1);
                Assert.InRange(j.LaneID, 0, d.RoadData[j.RoadID].LaneCount - 1);
                Lane next = d.RoadData[j.RoadID].Lanes[j.LaneID];
                // Point 3 is the end of a curve and point 0 its start, so the next lane must begin
                // within a centimetre of where this one stops.
                Assert.True(Vector3.Distance(b.GetPoint(3), next.Bezier!.GetPoint(0)) < 0.01f, $"joint of road {r} lane {k} starts elsewhere");
                // Crossings and ordinary roads alternate, except where a street only bends.
                if (road.IntersectionID >= 0) Assert.True(d.RoadData[j.RoadID].IntersectionID < 0);
            }
            // Only ordinary roads count towards the room for cars; lanes inside intersections are
            // left out.
            if (road.IntersectionID < 0) roadLength += b.GetLength(10, false);
        }
        // Room for the prefilled cars at their spacing, with plenty to spare.
        Assert.True(roadLength / 15f > cars * 10, $"{roadLength / 15f:F0} car places");
    }

    /// <summary>
    /// Two searches from lane 0 are enough. If lane 0 reaches every lane along the joints, and also
    /// along the reversed joints, then any lane can get to any other by way of lane 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryLaneCanBeReachedFromEveryOther(int id, int cars)
    {
        using var host = new HeadlessHost();
        MapTrafficData d = BuildNetwork(id);
        // Lanes get one running number across all roads, so that the graph can use plain arrays.
        var index = new Dictionary<Lane, int>();
        var lanes = new List<Lane>();
        foreach ((_, _, Lane l) in AllLanes(d))
        {
            index[l] = lanes.Count;
            lanes.Add(l);
        }
        var forward = new List<int>[lanes.Count];
        var backward = new List<int>[lanes.Count];
        for (int i = 0; i < lanes.Count; i++) (forward[i], backward[i]) = (new List<int>(), new List<int>());
        for (int i = 0; i < lanes.Count; i++)
            foreach (JointLaneData j in lanes[i].JointLanes)
            {
                int t = index[d.RoadData[j.RoadID].Lanes[j.LaneID]];
                forward[i].Add(t);
                backward[t].Add(i);
            }
        // Counts the lanes reachable from lane 0, itself included. A lane is marked when it is
        // pushed, not when it is popped, so one that several joints lead to is still counted once.
        static int Reach(List<int>[] g)
        {
            var seen = new bool[g.Length];
            var stack = new Stack<int>([0]);
            seen[0] = true;
            int count = 1;
            while (stack.Count > 0)
                foreach (int n in g[stack.Pop()])
                    if (!seen[n])
                    {
                        seen[n] = true;
                        count++;
                        stack.Push(n);
                    }
            return count;
        }
        // The && binds tighter than the ||: map 0 needs more than 500 lanes, while map 1 passes
        // with more than 300.
        Assert.True(lanes.Count > 500 || id == 1 && lanes.Count > 300, $"{lanes.Count} lanes");
        Assert.Equal(lanes.Count, Reach(forward));
        // Following the joints backwards counts the lanes from which lane 0 can be reached.
        Assert.Equal(lanes.Count, Reach(backward));
        _ = cars;
    }

    /// <summary>
    /// Compares the waiting rules with the actual curves. For each ordered pair of lanes in an
    /// intersection, the curves decide whether the two meet, and MayEnterWhileBusy decides whether
    /// one may start while the other is in use.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void LanesThatCrossOrMergeInAnIntersectionNeverRunAtOnceAndOthersNeverWait(int id, int cars)
    {
        using var host = new HeadlessHost();
        MapTrafficData d = BuildNetwork(id);
        var ids = new HashSet<int>();
        int conflicts = 0;
        foreach (Road road in d.RoadData.Where(r => r.IntersectionID >= 0))
        {
            // Add returns false for an id already in the set, so a second road with the same
            // intersection id fails here.
            Assert.True(ids.Add(road.IntersectionID), "one road per intersection");
            List<Lane> lanes = road.Lanes;
            // Both orders of a pair are tried, because the entry rule depends on which lane is
            // entering and which is busy.
            for (int i = 0; i < lanes.Count; i++)
                for (int k = 0; k < lanes.Count; k++)
                {
                    if (i == k) continue;
                    // ConflictLanes holds lane indices within the same road. A null list counts as
                    // listing nothing.
                    bool listed = lanes[i].ConflictLanes is { } c && c.Contains(k);
                    // Lanes that do not meet never hold each other up.
                    if (!listed) Assert.True(MayEnterWhileBusy(lanes, i, k), $"intersection {road.IntersectionID}: lane {i} waits for lane {k}, which it never meets");
                    // An unlisted pair has just been shown to be free to enter, so a pair whose
                    // curves meet can pass the next check only if it is listed.
                    if (!Conflict(lanes[i].Bezier!, lanes[k].Bezier!)) continue;
                    conflicts++;
                    // A car may enter lane i while lane k is busy only if the rules let it.
                    Assert.False(MayEnterWhileBusy(lanes, i, k), $"intersection {road.IntersectionID}: lanes {i} and {k}");
                    // A lane that meets another may not be marked as one nobody waits for.
                    Assert.False(lanes[i].DontWaitForThisLane);
                }
        }
        // Without this the test would pass if Conflict never found a meeting pair.
        Assert.True(conflicts > 0);
        _ = cars;
    }

    /// <summary>The entry rule for intersection lanes, as the traffic cars apply it, with one other lane busy.</summary>
    private static bool MayEnterWhileBusy(List<Lane> lanes, int enteringIndex, int busyIndex)
    {
        Lane entering = lanes[enteringIndex], busy = lanes[busyIndex];
        // A lane with its own list waits for exactly the lanes in it, whatever flags the busy lane
        // has.
        if (entering.WaitForClearIntersection && entering.ConflictLanes is { } listed) return !listed.Contains(busyIndex);
        // Without a list, a waiting lane goes only alongside lanes marked as not worth waiting
        // for.
        if (entering.WaitForClearIntersection) return busy.DontWaitForThisLane;
        if (entering.DontWaitForThisLane) return true;
        // A lane with neither flag gives way only to a busy lane that itself waits for a clear
        // intersection.
        return !busy.WaitForClearIntersection;
    }

    /// <summary>Lanes from different starts whose curves pass within 2.5 m of each other.</summary>
    private static bool Conflict(LaneBezierHandler a, LaneBezierHandler b)
    {
        // Lanes that fan out from one start are close together there by nature, so they are not
        // counted as meeting.
        if (Vector3.Distance(a.GetPoint(0), b.GetPoint(0)) < 0.5f) return false;
        // Tries 25 points on each curve against 25 on the other, 625 pairs in all, and stops at
        // the first close one.
        for (int s = 0; s <= 24; s++)
            for (int t = 0; t <= 24; t++)
            {
                Vector3 p = a.GetPosition(s / 24f, true), q = b.GetPosition(t / 24f, true);
                // Height is ignored: only the distance on the ground plane counts.
                if (new Vector2(p.X - q.X, p.Z - q.Z).Length() < 2.5f) return true;
            }
        return false;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void LanesKeepTheKerbAtIndexZeroAndCacheLengthAndDirections(int id, int cars)
    {
        using var host = new HeadlessHost();
        MapTrafficData d = BuildNetwork(id);
        int turns = 0;
        foreach (Road road in d.RoadData)
        {
            if (road.IntersectionID < 0 && road.LaneCount >= 2)
            {
                // Traffic keeps right: lane 0 lies to the right of lane 1.
                LaneBezierHandler l0 = road.Lanes[0].Bezier!, l1 = road.Lanes[1].Bezier!;
                // The direction of travel is taken from the start to the end of lane 1.
                Vector3 dir = Vector3.Normalize(l1.GetPoint(3) - l1.GetPoint(0));
                // A quarter turn to the right on the ground plane: heading along +Z, (0, 0, 1),
                // gives (1, 0, 0), which is +X.
                var right = new Vector3(dir.Z, 0, -dir.X);
                Assert.InRange(Vector3.Dot(l0.GetPoint(0) - l1.GetPoint(0), right), 3f, 4f);
            }
            foreach (Lane lane in road.Lanes)
            {
                LaneBezierHandler b = lane.Bezier!;
                // Lanes with two control points are the curved ones; the count at the end proves
                // that the curved branch below was exercised.
                if (b.BezierPoints.Length == 2) turns++;
                Assert.True(b.CachedLength > 0f);
                // With fewer than two control points the lane is straight, so its length is the
                // plain distance between its ends.
                float expected = b.BezierPoints.Length >= 2 ? Bezier.GetLength(b.GetPoint(0), b.GetPoint(1), b.GetPoint(2), b.GetPoint(3), 10) : Vector3.Distance(b.GetPoint(0), b.GetPoint(3));
                Assert.Equal(expected, b.CachedLength, 3);
                // The six cached rotations belong to the fractions 0, 0.2, 0.4, 0.6, 0.8 and 1
                // along the lane.
                for (int k = 0; k < 6; k++)
                {
                    // Turning +Z by the cached rotation must give the direction of travel; a dot
                    // product over 0.999 allows less than three degrees of error.
                    Vector3 f = Vector3.Transform(Vector3.UnitZ, b.CachedDir[k]);
                    Assert.True(Vector3.Dot(f, Vector3.Normalize(b.GetVelocity(k / 5f))) > 0.999f);
                }
            }
        }
        Assert.True(turns > 50);
        _ = cars;
    }

    /// <summary>
    /// Reads the layout directly and builds no network. Nine points on each lane, ends included,
    /// are held against the water if they lie over it and against the ground otherwise.
    /// </summary>
    [Fact]
    public void LanesOnTheHillyMapLieOnTheRoadAndBridgeLanesOnTheDeck()
    {
        MapData map = MapCatalog.Get(1);
        int points = 0, off = 0, bridgePoints = 0;
        float worst = 0f;
        foreach (RoadLayout road in map.Traffic.Roads)
            foreach (LaneLayout lane in road.Lanes)
                for (int s = 0; s <= 8; s++)
                {
                    Vector3 p = lane.PointAt(s / 8f);
                    if (map.Water.Exists(w => w.ContainsXZ(p.X, p.Z)))
                    {
                        // Over water a lane runs along a bridge's deck, well above the surface.
                        bridgePoints++;
                        Assert.True(p.Y > map.Water.Find(w => w.ContainsXZ(p.X, p.Z))!.Surface, $"{road.Name} under water at {p}");
                        continue;
                    }
                    points++;
                    // The lane should lie RoadLift above the ground, so that offset is taken off
                    // before the deviation is measured.
                    float d = MathF.Abs(p.Y - map.GroundHeight(p.X, p.Z) - MapMesher.RoadLift);
                    worst = MathF.Max(worst, d);
                    // Strays are counted rather than failed one by one. The limit below uses whole
                    // division, so 2,550 points on land would allow 25 strays.
                    if (d > 0.5f) off++;
                }
        Assert.True(bridgePoints > 0);
        // Only the steep crossings at the mountain corners leave the road by more than half a metre.
        Assert.True(off <= points / 100 && worst < 2f, $"{off} of {points} lane points more than 0.5 m off the road (worst {worst:F2} m)");
    }

    [Fact]
    public void ANetworkMadeOverFramesIsTheSameOnceMadeWhole()
    {
        using var host = new HeadlessHost();
        TrafficLayout layout = MapCatalog.Get(1).Traffic;
        MapTrafficData whole = TrafficNetworkBuilder.Build(layout, new GameObject("At once").Transform);
        // The layout is handed over as a function here, and the Loader object comes with it; the
        // roads then appear while frames run.
        MapTrafficData sliced = TrafficNetworkBuilder.BuildOverFrames(() => layout, new GameObject("Over frames").Transform, new GameObject("Loader"), 500);
        host.RunFrames(2);
        // After two frames the network must be partly made, with at least one road but not all of
        // them. Otherwise the comparison below would not test a build that was cut short.
        Assert.InRange(sliced.RoadCount, 1, whole.RoadCount - 1);
        Assert.Equal(sliced.RoadData.Count, sliced.RoadCount);
        // Makes the remaining roads within this call, with no further frame, and then clears the
        // delegate, so null means the network is complete.
        sliced.FinishBuilding!();
        Assert.Null(sliced.FinishBuilding);
        Assert.Equal(whole.RoadCount, sliced.RoadCount);
        for (int r = 0; r < whole.RoadCount; r++)
            for (int k = 0; k < whole.RoadData[r].LaneCount; k++)
            {
                Lane a = whole.RoadData[r].Lanes[k], b = sliced.RoadData[r].Lanes[k];
                // Joints are compared as sequences, so their order has to match as well.
                Assert.Equal(a.JointLanes.Select(j => (j.RoadID, j.LaneID)), b.JointLanes.Select(j => (j.RoadID, j.LaneID)));
                Assert.Equal(a.Bezier!.CachedLength, b.Bezier!.CachedLength);
            }
    }
}
