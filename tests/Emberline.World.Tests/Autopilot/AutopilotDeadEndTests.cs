using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Vehicles;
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
        Game.Autopilot.Autopilot pilot = run.Ctx.Autopilot!;
        var lines = new List<string>();
        var notes = new List<string>();
        pilot.MapId = 0;
        pilot.JobReported = lines.Add;
        pilot.Noted = notes.Add;
        pilot.Engage();
        FireMissionManager missions = FireMissionManager.Instance!;
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        Vector3 Pos() => truck.Container!.Transform.Position;
        string Describe() => $"{pilot.Status}, truck at {Pos()}; {string.Join("; ", lines)}; {pilot.History}";

        run.Host.RunUntil(() => pilot.Current == Game.Autopilot.Autopilot.Phase.WaitForJob, 30f, Describe);
        missions.PromptMission();
        missions.DeclineMission();

        Assert.True(PhysicsWorld.Raycast(StreetEnd with { Y = 80f }, -Vector3.UnitY, out RaycastHit ground, 120f), "no ground at the street's end");
        Transform t = truck.Container!.Transform;
        t.Position = ground.Point + Vector3.UnitY * 1.2f;
        float h = FacingEnd * MathF.PI / 180f;
        t.Forward = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        truck.SelfRigidbody!.Velocity = Vector3.Zero;
        truck.SelfRigidbody.AngularVelocity = Vector3.Zero;
        run.Host.RunFrames(60);

        // Of the jobs whose route starts back along the street, the nearest: driven, not flown.
        RouteGuide guide = RouteGuide.Instance!;
        var probe = new Route(128);
        int pick = -1;
        float shortest = float.PositiveInfinity;
        for (int i = 0; i < missions.FireGroups.Count; i++)
        {
            FireGroupHandler g = missions.FireGroups[i];
            if (!guide.PlanRoute(Pos(), g.GetComponent<ParkingSpot>()?.Position ?? g.GetMedianPosition(), probe, Vector3.Zero) || probe.Length >= shortest) continue;
            probe.PointAt(12f, out Vector3 dir);
            if (Vector3.Dot(dir, t.Forward) > -0.9f) continue;
            shortest = probe.Length;
            pick = i;
        }
        Assert.True(pick >= 0, "no job back along the street: " + Describe());
        missions.LastPromptedMissionId = pick == 0 ? missions.FireGroups.Count - 1 : pick - 1;
        pilot.Tuning = pilot.Tuning with { MaxDeclinesInRow = 0, LeastFlight = float.PositiveInfinity };
        missions.PromptMission();
        run.Host.RunUntil(() => missions.IsInMission, 5f, Describe);
        Assert.True(missions.IsInMission, Describe());

        // Out of the street and round the corner, 100 m on, well inside the time a turn in legs there took.
        run.Host.RunFrames(2);
        float start = guide.RemainingDistance;
        run.Host.RunUntil(() => guide.RemainingDistance < start - 100f, 30f, Describe);
        Assert.True(guide.RemainingDistance < start - 100f, Describe());
        Assert.Contains(notes, n => n.Contains("backing out", StringComparison.Ordinal));
        Assert.Equal(0, pilot.Flips);
    }
}
