/*
 * Creates the autopilot object and gives it its tuning and the delegates through which it reads
 * the game. BuildAutopilot stores the component on the context. The mission delegates look up
 * FireMissionManager.Instance when they are called, not when they are made, so the manager need
 * not exist yet at build time. When it is missing, each of them answers with null, false, zero or
 * infinity instead of throwing.
 */
using Emberline.Engine.Scene;
using Emberline.Game.Autopilot;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;

namespace Emberline.World.Scene;

// The autopilot that plays whole jobs: off until the executable's autoplay or a test engages it.
public static partial class GameSceneBuilder
{
    /// <summary>
    /// BuildAutopilot hands this object to the component as its Tuning. As a public static field it
    /// can also be read elsewhere, so a changed number here reaches those readers too.
    /// </summary>
    public static readonly AutopilotTuning AutopilotNumbers = new()
    {
        CruiseSpeed = 34f,
        ArrivalSpeed = 5f,
        CornerSpeed = 7.5f,
        CornerLead = 12f,
        LookAheadBase = 5f,
        LookAheadTime = 0.45f,
        SteerGain = 2.2f,
        ThrottleGain = 0.35f,
        Deceleration = 5.5f,
        TrafficLookAhead = 22f,
        TrafficGap = 9f,
        WreckPushSpeed = 3f,
        TrafficPatience = 2.5f,
        OvertakeTime = 5f,
        PassRoom = 8f,
        SlowCarPatience = 3f,
        SlowCarReach = 25f,
        PassGain = 6f,
        PassClearOfEnd = 60f,
        PassBackTime = 1.5f,
        StuckTime = 2f,
        ReverseTime = 2f,
        FreeDistance = 3f,
        GiveUpTime = 25f,
        CruiseGiveUpTime = 10f,
        FlipTime = 2.5f,
        Acceleration = 1.6f,
        TrafficAllowance = 1.15f,
        SecondsStartAndPark = 3f,
        SecondsPerFire = 2f,
        SecondsOnFoot = 3f,
        TimeShare = 0.94f,
        SecondsTurningRound = 15f,
        WaterShare = 0.7f,
        SecondsPerCar = 3f,
        CarsLookAlong = 400f,
        SecondsPerFarMetre = 0.015f,
        TurnRoundAngle = 110f,
        TurnRoundRoom = 16f,
        FacingAngle = 40f,
        BackOutLeast = 15f,
        BackOutMost = 90f,
        BackOutSpeed = 7f,
        BackToSpotMost = 160f,
        TurnRoundLeg = 5f,
        MaxDeclinesInRow = 6,
        SprayDistance = 7f,
        SprayDistanceTolerance = 4f,
        SprayReach = 14f,
        MinSprayDistance = 3.5f,
        TruckHalfLength = 6.5f,
        TruckHalfWidth = 2f,
        HoseMargin = 4f,
        AimTolerance = 4f,
        AimRetryTime = 2f,
        ClimbAngle = 18f,
        TurnHeight = 35f,
        Clearance = 28f,
        ObstacleRadius = 15f,
        FinalLength = 260f,
        GlideSlope = 0.15f,
        FlareHeight = 6f,
        TouchSink = 1.5f,
        ApproachSpeed = 24f,
        MaxSink = 8f,
        MaxClimb = 9f,
        FlightSteerGain = 1.5f,
        LandingRoll = 75f,
        LandingMargin = 30f,
        TakeOffRun = 250f,
        TakeOffToward = 0.3f,
        TakeOffWait = 20f,
        FlightSpeed = 30f,
        FlightOverhead = 14f,
        RunwaySearch = 700f,
        LeastFlight = 900f,
        CruiseBetweenJobs = true,
        CruiseBetweenJobsSpeed = 14f,
        CruiseGain = 1.15f,
        CruiseAfterDeclines = 1,
        CruiseLeg = 250f,
        CruiseLegLead = 30f,
        CruiseTurnBack = 2000f,
    };

    /// <summary>The fire group of the job being run, or null.</summary>
    internal static FireGroupHandler? RunningJob()
        => FireMissionManager.Instance is { IsInMission: true, ActiveFireGroup: { IsDestroyed: false } g } ? g : null;

    private static void BuildAutopilot(GameSceneContext ctx)
    {
        var obj = new GameObject("Autopilot");
        ctx.Autopilot = obj.AddComponent<Autopilot>(a =>
        {
            a.Tuning = AutopilotNumbers;
            // Looks the screen up at each call. The result is null if that screen has no root or
            // if the handler is not on the root object itself.
            a.HighlightFor = t => ctx.ScreenRoot(t)?.GetComponent<ScreenOptionHighlightHandler>();
            a.IsJobPrompted = () => FireMissionManager.Instance is { IsMissionPrompted: true };
            a.ActiveJob = RunningJob;
            // A job of 120 with 45 already spent gives 75. The difference is not clamped, so it
            // turns negative once the time spent passes the total.
            a.JobTimeLeft = () => FireMissionManager.Instance is { } m ? m.MissionTotalTime - m.TimeInMission : 0f;
            a.JobsFailedTotal = () => FireMissionManager.Instance?.TotalJobsFailed ?? 0;
            // The id is checked against both ends of the list before it is used as an index: with
            // five groups, 0 to 4 give a group, while -1 or 5 gives null.
            a.PromptedJob = () => FireMissionManager.Instance is { IsMissionPrompted: true } m && m.LastPromptedMissionId >= 0 && m.LastPromptedMissionId < m.FireGroups.Count
                ? m.FireGroups[m.LastPromptedMissionId]
                : null;
            a.AllJobs = () => FireMissionManager.Instance?.FireGroups;
            // Without a manager the allowance is infinite, so any finite time estimate compares as
            // short enough.
            a.TimeAllowed = (distance, fires) => FireMissionManager.Instance?.TimeAllowed(distance, fires) ?? float.PositiveInfinity;
        });
    }
}
