using System.Numerics;
using Emberline.Game.Guidance;
using Emberline.World.Tests.Flow;

namespace Emberline.World.Tests.Autopilot;

/// <summary>
/// Parked at the closed end of a side street, nose to the houses, with the way on back past the corner:
/// the truck backs out to the corner and swings round there, instead of turning in legs where there is no room.
/// </summary>
public sealed class AutopilotDeadEndTests : AutopilotRunTest
{
    // The end of a short street in the city's north, 64 m from its corner; the truck faces the end (west).
    private static readonly Vector3 StreetEnd = new(-330f, 0f, 1381f);
    private const float FacingEnd = -88f;

    [Fact]
    public void AtTheEndOfASideStreetItBacksOutToTheCornerAndIsSoonOnItsWay()
    {
        using var run = new GameFlowHarness(Data);
        Standing s = StartFacingAway(run, 0, StreetEnd, FacingEnd, -0.9f);

        // Out of the street and round the corner, 100 m on, well inside the time a turn in legs there took.
        RouteGuide guide = RouteGuide.Instance!;
        float start = guide.RemainingDistance;
        run.Host.RunUntil(() => guide.RemainingDistance < start - 100f, 30f, s.Describe);
        Assert.True(guide.RemainingDistance < start - 100f, s.Describe());
        Assert.Contains(s.Notes, n => n.Contains("backing out", StringComparison.Ordinal));
        Assert.Equal(0, s.Pilot.Flips);
    }
}
