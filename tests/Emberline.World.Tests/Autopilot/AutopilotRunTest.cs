using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;

namespace Emberline.World.Tests.Autopilot;

/// <summary>A run of the autopilot in the real scene: a data folder of its own, and no key left held afterwards.</summary>
public abstract class AutopilotRunTest : IDisposable
{
    protected readonly string Data = Path.Combine(Path.GetTempPath(), "emberline-autopilot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        InputSystem.ReleaseVirtualKeys();
        try { Directory.Delete(Data, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private protected sealed record Standing(GameFlowHarness Run, Game.Autopilot.Autopilot Pilot, FireMissionManager Missions, VehicleData Truck, List<string> Lines, List<string> Notes, Func<string> Describe);

    /// <summary>
    /// On <paramref name="map"/>: the first call put aside unseen, the truck stood at rest on the ground at
    /// <paramref name="spot"/> facing <paramref name="heading"/> degrees, and of the calls whose route from there
    /// starts back the way it faces (its way 12 m on against the truck's forward below <paramref name="facingAway"/>),
    /// the nearest taken and driven however it is reckoned.
    /// </summary>
    private protected static Standing StartFacingAway(GameFlowHarness run, int map, Vector3 spot, float heading, float facingAway)
    {
        Standing s = Prepare(run, map);
        Transform t = StandAt(s, spot, heading);
        Vector3 Pos() => s.Truck.Container!.Transform.Position;

        RouteGuide guide = RouteGuide.Instance!;
        var probe = new Route(128);
        int pick = -1;
        float shortest = float.PositiveInfinity;
        for (int i = 0; i < s.Missions.FireGroups.Count; i++)
        {
            FireGroupHandler g = s.Missions.FireGroups[i];
            if (!guide.PlanRoute(Pos(), g.GetComponent<ParkingSpot>()?.Position ?? g.GetMedianPosition(), probe, Vector3.Zero) || probe.Length >= shortest) continue;
            probe.PointAt(12f, out Vector3 dir);
            if (Vector3.Dot(dir, t.Forward) > facingAway) continue;
            shortest = probe.Length;
            pick = i;
        }
        Assert.True(pick >= 0, "no job behind the truck: " + s.Describe());
        Take(s, pick);
        return s;
    }

    /// <summary>On <paramref name="map"/>, engaged, with the first call put aside unseen.</summary>
    private protected static Standing Prepare(GameFlowHarness run, int map)
    {
        Game.Autopilot.Autopilot pilot = run.Ctx.Autopilot!;
        var lines = new List<string>();
        var notes = new List<string>();
        pilot.MapId = map;
        pilot.JobReported = lines.Add;
        pilot.Noted = notes.Add;
        pilot.Engage();
        FireMissionManager missions = FireMissionManager.Instance!;
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        Vector3 Pos() => truck.Container!.Transform.Position;
        string Describe() => $"{pilot.Status}, truck at {Pos()}; {string.Join("; ", lines)}; {pilot.History}";

        // In the street, before the first call: that call (which shuffles the list) is put aside unseen.
        run.Host.RunUntil(() => pilot.Current == Game.Autopilot.Autopilot.Phase.WaitForJob, 30f, Describe);
        Assert.False(missions.IsMissionPrompted || missions.IsInMission, Describe());
        missions.PromptMission();
        missions.DeclineMission();
        return new Standing(run, pilot, missions, truck, lines, notes, Describe);
    }

    /// <summary>The truck stood at rest on the ground at <paramref name="spot"/>, facing <paramref name="heading"/> degrees.</summary>
    private protected static Transform StandAt(Standing s, Vector3 spot, float heading)
    {
        Assert.True(PhysicsWorld.Raycast(spot with { Y = 80f }, -Vector3.UnitY, out RaycastHit ground, 120f), $"no ground at {spot}");
        Transform t = s.Truck.Container!.Transform;
        t.Position = ground.Point + Vector3.UnitY * 1.2f;
        float h = heading * MathF.PI / 180f;
        t.Forward = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        s.Truck.SelfRigidbody!.Velocity = Vector3.Zero;
        s.Truck.SelfRigidbody.AngularVelocity = Vector3.Zero;
        s.Run.Host.RunFrames(60);
        return t;
    }

    /// <summary>The job <paramref name="pick"/> called in next, taken and driven however it is reckoned: these tests are about the driving.</summary>
    private protected static void Take(Standing s, int pick)
    {
        FireMissionManager missions = s.Missions;
        missions.LastPromptedMissionId = pick == 0 ? missions.FireGroups.Count - 1 : pick - 1;
        s.Pilot.Tuning = s.Pilot.Tuning with { MaxDeclinesInRow = 0, LeastFlight = float.PositiveInfinity };
        missions.PromptMission();
        s.Run.Host.RunUntil(() => missions.IsInMission, 5f, s.Describe);
        Assert.True(missions.IsInMission, s.Describe());
        s.Run.Host.RunFrames(2);
    }
}
