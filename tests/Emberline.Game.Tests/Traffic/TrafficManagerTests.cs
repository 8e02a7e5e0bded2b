/*
 * Runs a TrafficLaneManager on the small networks of TrafficFixture and checks how cars are
 * spawned, updated by distance, queued and let into the next lane. A test lays its roads in the
 * layout callback, spawns cars at chosen progress, places the probe and reads the lane records
 * after some frames. Others call CanJoinLane or ModeForSqrDistance directly. Positions follow from
 * progress times lane length, so 0.49 on a lane of 1000 is 490 from its start.
 */
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Traffic;
using Block = Emberline.Game.Traffic.TrafficLaneManager.BlockageType;

namespace Emberline.Game.Tests.Traffic;

public sealed class TrafficManagerTests
{
    private static readonly Vector3 Along = Vector3.UnitZ;

    /// <summary>
    /// Tiers 0 and 2 share the same budgets, so between these rows only the number of cars makes
    /// the difference. The long four-lane road leaves room for all 150.
    /// </summary>
    [Theory]
    [InlineData(150, 2, 3)]
    [InlineData(150, 0, 3)]
    [InlineData(100, 2, 2)]
    [InlineData(100, 0, 2)]
    public void TheRaycastBudgetGrowsWithTheCarCount(int cars, int tier, int budget)
    {
        using var host = new HeadlessHost();
        var f = new TrafficFixture(host, t => t.Road(Vector3.Zero, Along, 20000f, lanes: 4), tier);
        f.Traffic.FillTraffic(cars);
        Assert.Equal(cars, f.Traffic.TotalAIVehicles);
        Assert.Equal(budget, f.Traffic.MaxRaycastsPerFrame);
    }

    [Fact]
    public void SpawningSkipsIntersectionRoadsAndDespawningStartsTheIdsAgain()
    {
        using var host = new HeadlessHost();
        var f = new TrafficFixture(host, t =>
        {
            t.Road(new Vector3(50f, 0f, 0f), Along, 30f, intersection: 0);
            t.Road(Vector3.Zero, Along, 3000f, lanes: 2);
        });
        f.Traffic.SpawnRandomTrafficVehicle(0, 0);
        Assert.Equal(0, f.Traffic.TotalAIVehicles);
        f.Traffic.FillTraffic(45);
        Assert.Equal(45, f.Traffic.TotalAIVehicles);
        Assert.Empty(f.Lane(0).ActiveAIVehicles);

        // Both ends of the list are kept because the total drops to zero at once while the objects
        // go over several frames: one frame removes the first car but not yet the last.
        GameObject first = f.Traffic.CarObjects[0].VehicleObj, last = f.Traffic.CarObjects[^1].VehicleObj;
        f.Traffic.DespawnAllTraffic();
        Assert.Equal(0, f.Traffic.TotalAIVehicles);
        f.Frame();
        Assert.True(first.IsDestroyed);
        Assert.False(last.IsDestroyed);
        f.Run(0.2f);
        Assert.True(last.IsDestroyed);
        Assert.Empty(f.Traffic.CarObjects);
        Assert.Empty(f.Lane(1, 0).ActiveAIVehicles);

        (AIVehicleLaneData rec, _) = f.Spawn(1, 0, 0.5f);
        // Ids count from 0 again after a full despawn, so an id alone does not identify a car
        // across despawns.
        Assert.Equal(0, rec.VehicleID);
    }

    /// <summary>
    /// Five slots are used in a ring. Calls 0 to 4 fill slots 0 to 4, call 5 returns to slot 0 and
    /// overwrites its position, and SparkID then points to slot 1 as the next to use.
    /// </summary>
    [Fact]
    public void TheSixthSparkReusesTheFirst()
    {
        using var host = new HeadlessHost();
        var f = new TrafficFixture(host, t => t.Road(Vector3.Zero, Along, 100f));
        Assert.Equal(5, f.Traffic.SparkPool.Count);
        for (int i = 0; i < 6; i++) f.Traffic.ActivateSparkAt(new Vector3(i, 0f, 0f));
        Assert.Equal(new Vector3(5f, 0f, 0f), f.Traffic.SparkPool[0].Obj.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), f.Traffic.SparkPool[1].Obj.Transform.Position);
        Assert.Equal(1, f.Traffic.SparkID);
    }

    /// <summary>
    /// The method takes a squared distance, hence the multiplication below. At tier 2 mode 3 begins
    /// between 199 and 201, at tier 0 already between 115 and 116, so a lower tier parks cars
    /// sooner.
    /// </summary>
    [Theory]
    [InlineData(2, 30f, 0)]
    [InlineData(2, 100f, 1)]
    [InlineData(2, 199f, 2)]
    [InlineData(2, 201f, 3)]
    [InlineData(0, 18f, 0)]
    [InlineData(0, 81f, 1)]
    [InlineData(0, 115f, 2)]
    [InlineData(0, 116f, 3)]
    public void ModesFollowTheDistanceAndTheTier(int tier, float distance, int mode)
    {
        using var host = new HeadlessHost();
        var f = new TrafficFixture(host, t => t.Road(Vector3.Zero, Along, 100f), tier);
        Assert.Equal(mode, f.Traffic.ModeForSqrDistance(distance * distance));
    }

    [Fact]
    public void AFarCarIsParkedAndComesBackAtItsLanePositionWithoutSliding()
    {
        using var host = new HeadlessHost();
        var f = new TrafficFixture(host, t => t.Road(Vector3.Zero, Along, 2000f));
        (AIVehicleLaneData rec, CarData car) = f.Spawn(0, 0, 0.5f);
        f.Frame();
        Assert.Equal(3, rec.CalculationMode);
        Assert.Equal(new Vector3(0f, -10000f, 0f), car.VehicleObj.Transform.Position);

        // Eight to the side and 60 ahead is about 60.5 away, well inside the range where a car is
        // shown at tier 2.
        f.Probe.Position = f.PointOn(f.Lane(0), rec.VehicleProgress) + new Vector3(8f, 0f, 60f);
        // Stops at the first frame in which the car has left its parking depth of -10000. Checking
        // right then matters: a car sliding up from there would still be far from its lane.
        for (int i = 0; i < 120 && car.VehicleObj.Transform.Position.Y < -9000f; i++) f.Frame();
        Vector3 at = car.VehicleObj.Transform.Position;
        Vector3 lane = f.PointOn(f.Lane(0), rec.VehicleProgress);
        Assert.True(Vector3.Distance(at, lane) < 0.6f, $"came back at {at}, lane at {lane}");
        Assert.True(rec.CalculationMode <= 2);
    }

    [Fact]
    public void ACarBehindOneHeldUpByThePlayerHonksAndStopsWhileOneBehindACarOnlyStops()
    {
        using var host = new HeadlessHost();
        var f = new TrafficFixture(host, t =>
        {
            t.Road(Vector3.Zero, Along, 1000f);
            t.Road(new Vector3(100f, 0f, 0f), Along, 1000f);
        });
        // Player case: the probe stands in the lane just ahead of the front car.
        (AIVehicleLaneData front, _) = f.Spawn(0, 0, 0.5f);
        (AIVehicleLaneData behind, _) = f.Spawn(0, 0, 0.49f);
        // Car case on the other road: the front car has stopped at a dead end.
        (AIVehicleLaneData stopped, _) = f.Spawn(1, 0, 1f, speed: 0f);
        (AIVehicleLaneData queued, _) = f.Spawn(1, 0, 0.99f);
        // The probe is at 505, five ahead of the front car at 500, and 100 to the side of the
        // other road, so it blocks only the first queue.
        f.Probe.Position = f.PointOn(f.Lane(0), 0.505f);
        f.Run(0.3f);

        Assert.Equal(Block.Player, front.LastBlockageReason);
        // The reason passes back along the queue: what stands before this car is another car, yet
        // it reports Player because the player holds up the front one.
        Assert.Equal(Block.Player, behind.LastBlockageReason);
        Assert.Equal(0f, behind.VehicleSpeed);
        // A running horn timer is the trace that a honk leaves; the car queued behind a car must
        // not have one.
        Assert.True(behind.TimeUntilHornCanBeUsedAgain > 0f, "the car behind did not honk");

        Assert.Equal(Block.AI, queued.LastBlockageReason);
        Assert.Equal(0f, queued.VehicleSpeed);
        Assert.True(queued.TimeUntilHornCanBeUsedAgain <= 0f, "a car queued behind another car honked");
        Assert.Equal(1f, stopped.VehicleProgress);
    }

    [Fact]
    public void ALaneEndWaitsWhileAnyJointLaneIsTakenNearItsStart()
    {
        using var host = new HeadlessHost();
        var f = new TrafficFixture(host, t =>
        {
            int into = t.Road(Vector3.Zero, Along, 200f);
            int left = t.Road(new Vector3(0f, 0f, 200f), Along, 400f);
            int right = t.Road(new Vector3(0f, 0f, 200f), Vector3.UnitX, 400f);
            TrafficFixture.Join(t.Lane(into), left, 0);
            TrafficFixture.Join(t.Lane(into), right, 0);
        });
        (AIVehicleLaneData blocker, _) = f.Spawn(2, 0, 0.01f, speed: 0f);
        // Keeps the blocker at 0.01 * 400 = 4 from the start of the right-hand road. The left-hand
        // road stays empty, yet the car must wait, since it needs room on both.
        blocker.TimeUntilNextProgressCheck = 1000f;
        (AIVehicleLaneData car, _) = f.Spawn(0, 0, 0.97f);
        f.Run(1f);
        Assert.Contains(car, f.Lane(0).ActiveAIVehicles);
        Assert.Equal(1f, car.VehicleProgress);
        Assert.Equal(0f, car.VehicleSpeed);

        // Now 200 from the start of its lane, the blocker no longer holds anyone back.
        blocker.VehicleProgress = 0.5f;
        f.Run(1f);
        Assert.DoesNotContain(car, f.Lane(0).ActiveAIVehicles);
    }

    [Fact]
    public void CrossingLanesTakeTurnsAndLanesThatDoNotCrossNeverWait()
    {
        using var host = new HeadlessHost();
        var f = new TrafficFixture(host, t =>
        {
            t.Road(Vector3.Zero, Along, 500f, lanes: 2);
            int x = t.Road(new Vector3(0f, 0f, 520f), Along, 20f, lanes: 3, intersection: 7);
            Road crossing = t.Net.RoadData[x];
            foreach (Lane l in crossing.Lanes) l.WaitForClearIntersection = true;
            crossing.Lanes[0].ConflictLanes = [1];
            crossing.Lanes[1].ConflictLanes = [0];
            // Conflict entries are lane indices within the same road. An empty array means that
            // the lane crosses no other, which differs from null, where it waits for the whole
            // road.
            crossing.Lanes[2].ConflictLanes = [];
        });
        TrafficLaneManager m = f.Traffic;
        Lane a = f.Lane(1, 0), b = f.Lane(1, 1), free = f.Lane(1, 2);
        (AIVehicleLaneData onA, _) = f.Spawn(0, 0, 0.2f);
        (AIVehicleLaneData wantsB, _) = f.Spawn(0, 1, 0.2f);
        // The car is put on the crossing by hand, so the list and its separate count must be
        // changed together, here and below.
        a.ActiveAIVehicles.Add(onA);
        a.TotalActiveAIVehicles = 1;

        // The refusal has a lasting effect: it puts this car in line for B, and the turn-taking
        // check further down depends on that.
        Assert.False(m.CanJoinLane(b, wantsB, m.DistanceBetweenVehicles, true));
        Assert.True(m.CanJoinLane(free, wantsB, m.DistanceBetweenVehicles, true));

        // A is cleared, but B asked first: a newcomer for A waits its turn.
        a.ActiveAIVehicles.Clear();
        a.TotalActiveAIVehicles = 0;
        f.Frame();
        Assert.False(m.CanJoinLane(a, onA, m.DistanceBetweenVehicles, true));
        Assert.True(m.CanJoinLane(b, wantsB, m.DistanceBetweenVehicles, true));

        // Without authored conflicts a waiting lane waits for the whole road, as before.
        a.ConflictLanes = null;
        b.ActiveAIVehicles.Add(wantsB);
        b.TotalActiveAIVehicles = 1;
        Assert.False(m.CanJoinLane(a, onA, m.DistanceBetweenVehicles, true));
    }

    [Fact]
    public void ClosedRoadsCannotBeEnteredUntilTheMapIsSetAgain()
    {
        using var host = new HeadlessHost();
        var f = new TrafficFixture(host, t =>
        {
            t.Road(Vector3.Zero, Along, 300f);
            t.Road(new Vector3(0f, 0f, 300f), Along, 30f, intersection: 4);
            t.Road(new Vector3(0f, 0f, 330f), Along, 300f);
        });
        (AIVehicleLaneData car, _) = f.Spawn(0, 0, 0.5f);
        // CloseIntersection takes the IntersectionID, here 4, which belongs to road 1, whereas
        // CloseRoad takes the road's index. No time is run in between, so the answers depend on
        // the closed state alone.
        f.Traffic.CloseIntersection(4);
        Assert.True(f.Net.RoadData[1].RoadClosed);
        Assert.False(f.Traffic.CanJoinLane(f.Lane(1), car, 15f, true));
        f.Traffic.CloseRoad(2);
        Assert.False(f.Traffic.CanJoinLane(f.Lane(2), car, 15f, true));
        f.Traffic.SetActiveMap(0);
        Assert.True(f.Traffic.CanJoinLane(f.Lane(1), car, 15f, true));
        Assert.True(f.Traffic.CanJoinLane(f.Lane(2), car, 15f, true));
    }
}
