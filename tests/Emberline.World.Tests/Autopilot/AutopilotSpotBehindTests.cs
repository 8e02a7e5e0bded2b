using System.Numerics;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.World.Tests.Flow;
using Phase = Emberline.Game.Autopilot.Autopilot.Phase;

namespace Emberline.World.Tests.Autopilot;

/// <summary>
/// Stopped well past the job's spot on its own street (as a landing that rolls on leaves it): the truck
/// backs up to the spot instead of turning round in legs and driving back.
/// </summary>
public sealed class AutopilotSpotBehindTests : AutopilotRunTest
{
    private const float PastTheSpot = 110f;

    [Fact]
    public void PastTheSpotOnItsStreetItBacksUpToIt()
    {
        using var run = new GameFlowHarness(Data);
        Standing s = Prepare(run, 0);
        StreetGraph g = RouteGuide.Instance!.GraphForMap!(0)!;

        // A job whose spot has more of the same street than that on one side, with no crossing in between.
        int pick = -1;
        Vector3 at = default, dir = default;
        for (int i = 0; i < s.Missions.FireGroups.Count && pick < 0; i++)
        {
            FireGroupHandler group = s.Missions.FireGroups[i];
            if (group.GetComponent<ParkingSpot>() is not { } spot) continue;
            int e = g.NearestEdge(spot.Position, out float t, out float off);
            if (e < 0 || off > 4f) continue;
            Vector3 a = g.PointOn(e, 0f), b = g.PointOn(e, 1f), d = b - a;
            d.Y = 0f;
            float len = d.Length();
            d /= len;
            if ((1f - t) * len >= PastTheSpot + 15f) dir = d;
            else if (t * len >= PastTheSpot + 15f) dir = -d;
            else continue;
            at = Vector3.Lerp(a, b, t) + dir * PastTheSpot;
            if (MathF.Abs(at.X) < 2100f && MathF.Abs(at.Z) < 2100f) pick = i;
        }
        Assert.True(pick >= 0, "no spot with a long street beyond it");
        StandAt(s, at, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI);
        Take(s, pick);

        run.Host.RunUntil(() => s.Pilot.Current == Phase.OnFoot, 40f, s.Describe);
        Assert.Equal(Phase.OnFoot, s.Pilot.Current);
        Assert.Contains(s.Notes, n => n.Contains("m to the spot", StringComparison.Ordinal));
        Assert.DoesNotContain(s.Notes, n => n.StartsWith("turning round", StringComparison.Ordinal));
        Assert.Equal(0, s.Pilot.Flips);
    }
}
