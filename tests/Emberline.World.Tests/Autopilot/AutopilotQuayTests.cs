using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.World.Tests.Flow;

namespace Emberline.World.Tests.Autopilot;

/// <summary>
/// The coast's quay street runs along the water with nothing at its edge. A truck there facing away from
/// its route must come round without running off into the water; and a job the water ends is a failed job.
/// </summary>
public sealed class AutopilotQuayTests : AutopilotRunTest
{
    // Where a flight to the harbour fire leaves the truck: on the quay street, nose north, the route south.
    private static readonly Vector3 QuaySpot = new(496f, 0f, 305f);
    private const float QuayHeading = 11f;

    /// <summary>The first call put aside, the truck stood at the quay, and a call whose way leads back down the quay taken.</summary>
    private static Standing StartAtTheQuay(GameFlowHarness run)
    {
        Standing s = StartFacingAway(run, 1, QuaySpot, QuayHeading, -0.5f);
        Route route = RouteGuide.Instance!.Route;
        route.PointAt(12f, out Vector3 way);
        Transform t = s.Truck.Container!.Transform;
        Assert.True(Vector3.Dot(way, t.Forward) < -0.5f, $"the route does not start behind the truck: {route.Point(0)} {route.Point(1)} {route.Point(2)} {t.Forward}; " + s.Describe());
        return s;
    }

    [Fact]
    public void FacingAwayFromItsRouteOnTheQuayItComesRoundWithoutGoingInTheWater()
    {
        using var run = new GameFlowHarness(Data);
        Standing s = StartAtTheQuay(run);
        WaterCollisionHandler water = s.Truck.Container!.GetComponent<WaterCollisionHandler>()!;
        RouteGuide guide = RouteGuide.Instance!;
        float start = guide.RemainingDistance;
        bool wet = false;
        run.Host.RunUntil(() =>
        {
            wet |= water.touched || run.Game.IsEnteringLevel;
            return wet || guide.RemainingDistance < start - 60f;
        }, 60f, s.Describe);
        Assert.False(wet, "ran into the water: " + s.Describe());
        Assert.True(guide.RemainingDistance < start - 60f, s.Describe());
        Assert.Equal(0, s.Pilot.Flips);
    }

    [Fact]
    public void AJobTheWaterEndsIsReportedFailed()
    {
        using var run = new GameFlowHarness(Data);
        Standing s = StartAtTheQuay(run);
        WaterCollisionHandler water = s.Truck.Container!.GetComponent<WaterCollisionHandler>()!;
        int failed = s.Missions.TotalJobsFailed;

        // Held under the harbour's surface until the game takes the truck back to the station.
        Vector3 sea = new(440f, -3f, 300f);
        run.Host.BeforeFrame = _ =>
        {
            s.Truck.Container.Transform.Position = sea;
            s.Truck.SelfRigidbody!.Velocity = Vector3.Zero;
        };
        try
        {
            run.Host.RunUntil(() => run.Game.IsEnteringLevel, 5f, s.Describe);
        }
        finally
        {
            run.Host.BeforeFrame = null;
        }
        run.Host.RunUntil(() => s.Lines.Count > 0, 5f, s.Describe);
        Assert.Equal(failed + 1, s.Missions.TotalJobsFailed);
        Assert.StartsWith("job 1 failed in ", s.Lines[0], StringComparison.Ordinal);
        Assert.Equal(1, s.Pilot.JobsFailed);
    }
}
