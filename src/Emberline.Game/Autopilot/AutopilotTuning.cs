namespace Emberline.Game.Autopilot;

/// <summary>The autopilot's driving and fire-fighting numbers.</summary>
public sealed record AutopilotTuning
{
    /// <summary>Top speed on a straight (m/s) and in the last stretch before the parking spot.</summary>
    public float CruiseSpeed { get; init; } = 15f;
    public float ArrivalSpeed { get; init; } = 5f;

    /// <summary>Speed through a turn of 90° (m/s); sharper turns slower still.</summary>
    public float CornerSpeed { get; init; } = 6.5f;

    /// <summary>How far before the middle of a crossing the corner speed must be reached (m).</summary>
    public float CornerLead { get; init; } = 12f;

    /// <summary>How far ahead it looks for the steering point: base plus seconds of travel (m, s).</summary>
    public float LookAheadBase { get; init; } = 7f;
    public float LookAheadTime { get; init; } = 0.7f;

    /// <summary>Steering per radian of heading error, and the throttle per m/s of speed error.</summary>
    public float SteerGain { get; init; } = 2.2f;
    public float ThrottleGain { get; init; } = 0.35f;

    /// <summary>Braking decelerates about this much (m/s²), used to start slowing in time.</summary>
    public float Deceleration { get; init; } = 4f;

    /// <summary>How far ahead the traffic check reaches (m) and the gap it keeps to a car (m).</summary>
    public float TrafficLookAhead { get; init; } = 22f;
    public float TrafficGap { get; init; } = 9f;

    /// <summary>The speed (m/s) it drives on into a car knocked off its lane, to shove it aside.</summary>
    public float WreckPushSpeed { get; init; } = 3f;

    /// <summary>Seconds it waits behind a car that does not move, and for how long it then passes it (s).</summary>
    public float TrafficPatience { get; init; } = 4f;
    public float OvertakeTime { get; init; } = 5f;

    /// <summary>Seconds behind a car that crawls (within the reach, m) before passing it, and how much faster (m/s) it passes.</summary>
    public float SlowCarPatience { get; init; } = 3f;
    public float SlowCarReach { get; init; } = 25f;
    public float PassGain { get; init; } = 6f;

    /// <summary>Within this many metres of the route's end it follows a crawling car instead of passing it.</summary>
    public float PassClearOfEnd { get; init; } = 60f;

    /// <summary>Closer than this to the car ahead (m, from the truck's middle) it backs off for the given seconds before pulling out to pass.</summary>
    public float PassRoom { get; init; } = 8f;
    public float PassBackTime { get; init; } = 1.5f;

    /// <summary>Seconds without progress before it works the truck free, how long each try lasts (s), and how far (m) counts as free.</summary>
    public float StuckTime { get; init; } = 1.5f;
    public float ReverseTime { get; init; } = 2f;
    public float FreeDistance { get; init; } = 3f;

    /// <summary>Seconds of driving without getting twice <see cref="FreeDistance"/> anywhere before it gives the job up with the flip key, and before it goes back with it while cruising between jobs.</summary>
    public float GiveUpTime { get; init; } = 25f;
    public float CruiseGiveUpTime { get; init; } = 10f;

    /// <summary>Seconds upside down or on its side before it counts as a flip.</summary>
    public float FlipTime { get; init; } = 2.5f;

    /// <summary>How fast the truck speeds up (m/s²), for judging how long a route takes.</summary>
    public float Acceleration { get; init; } = 1.6f;

    /// <summary>
    /// For judging a call: the drive's time worked out from the route is stretched by this much for traffic,
    /// plus the seconds of getting going and parking, the seconds each fire takes besides its water (walking,
    /// aiming), the seconds of getting out, the share of the time allowed it plans to use, and how many calls
    /// in a row it may turn down before it takes one anyway.
    /// </summary>
    public float TrafficAllowance { get; init; } = 1.15f;
    public float SecondsStartAndPark { get; init; } = 4f;
    public float SecondsPerFire { get; init; } = 3f;
    public float SecondsOnFoot { get; init; } = 4f;
    public float TimeShare { get; init; } = 0.9f;

    /// <summary>Seconds of stopping and turning round in legs, for judging a call taken on the move whose way lies behind.</summary>
    public float SecondsTurningRound { get; init; } = 15f;

    /// <summary>Seconds each traffic car on the way holds the truck up, counted along the route's first metres.</summary>
    public float SecondsPerCar { get; init; } = 3f;
    public float CarsLookAlong { get; init; } = 400f;

    /// <summary>Seconds of hold-ups allowed for each metre of route beyond the first metres, where the cars it will meet are not yet out.</summary>
    public float SecondsPerFarMetre { get; init; } = 0.015f;

    /// <summary>The share of a fire's longest water time it takes as a rule (the jet's streams add up on a fire).</summary>
    public float WaterShare { get; init; } = 0.7f;
    public int MaxDeclinesInRow { get; init; } = 6;

    /// <summary>
    /// Turning round: the heading error (degrees) beyond which it turns round when there is less than
    /// the given room ahead (m, from the truck's middle), the error it counts as facing the way, and the
    /// longest leg of backing or pulling forward (s).
    /// </summary>
    public float TurnRoundAngle { get; init; } = 110f;
    public float TurnRoundRoom { get; init; } = 16f;
    public float FacingAngle { get; init; } = 40f;
    public float TurnRoundLeg { get; init; } = 5f;

    /// <summary>Backing out to the corner when the route runs straight back along the street: the least and most metres of it, and the speed (m/s).</summary>
    public float BackOutLeast { get; init; } = 15f;
    public float BackOutMost { get; init; } = 90f;
    public float BackOutSpeed { get; init; } = 7f;

    /// <summary>The most metres it backs up to a spot that lies straight behind (a landing that rolled past it).</summary>
    public float BackToSpotMost { get; init; } = 160f;

    /// <summary>On foot: the horizontal distance kept from a fire while spraying it (m).</summary>
    public float SprayDistance { get; init; } = 9f;
    public float SprayDistanceTolerance { get; init; } = 3f;

    /// <summary>The nearest (horizontal, m) he stands to a fire: closer in, the jet cannot dip onto it.</summary>
    public float MinSprayDistance { get; init; } = 3.5f;

    /// <summary>The farthest (horizontal, m) from a fire at which he turns the water on.</summary>
    public float SprayReach { get; init; } = 14f;

    /// <summary>Half the parked truck's length and width with a little room (m), for walking round it.</summary>
    public float TruckHalfLength { get; init; } = 6.5f;
    public float TruckHalfWidth { get; init; } = 2f;

    /// <summary>Metres kept inside the hose's length so the limit is never hit.</summary>
    public float HoseMargin { get; init; } = 4f;

    /// <summary>Degrees of aim error it accepts before turning on the water.</summary>
    public float AimTolerance { get; init; } = 4f;

    /// <summary>Seconds of a steady jet with no damage to a fire before it tries another aim.</summary>
    public float AimRetryTime { get; init; } = 2f;

    /// <summary>
    /// Flying to a call: the climb angle (degrees) and the height over the ground (m) before it turns,
    /// the height kept over what lies ahead (m) and the width of that look (m), the final approach's
    /// length (m) and slope (rise over run), the height (m) at which it holds the sink to the touch-down
    /// sink (m/s), the speed over which the air brake goes on in the final (m/s), the highest sink and
    /// climb rates it asks for (m/s), the steering per radian of heading error, and the roll-out wanted
    /// before the spot with the margin kept from the street's far end (m).
    /// </summary>
    public float ClimbAngle { get; init; } = 18f;
    public float TurnHeight { get; init; } = 35f;
    public float Clearance { get; init; } = 35f;
    public float ObstacleRadius { get; init; } = 15f;
    public float FinalLength { get; init; } = 450f;
    public float GlideSlope { get; init; } = 0.12f;
    public float FlareHeight { get; init; } = 6f;
    public float TouchSink { get; init; } = 1.5f;
    public float ApproachSpeed { get; init; } = 22f;
    public float MaxSink { get; init; } = 8f;
    public float MaxClimb { get; init; } = 9f;
    public float FlightSteerGain { get; init; } = 1.5f;
    public float LandingRoll { get; init; } = 110f;
    public float LandingMargin { get; init; } = 30f;

    /// <summary>The straight street it wants ahead to take off along (m).</summary>
    public float TakeOffRun { get; init; } = 250f;

    /// <summary>The least cosine between the take-off street and the way to the landing, and the seconds of driving after which any street will do.</summary>
    public float TakeOffToward { get; init; } = 0.3f;
    public float TakeOffWait { get; init; } = 20f;

    /// <summary>For judging a call by air: the metres of its route it looks along for a street to take off from.</summary>
    public float RunwaySearch { get; init; } = 700f;

    /// <summary>
    /// For judging a call by air: the average speed over the ground (m/s) and the seconds of unfolding, taking
    /// off, lining up, landing and rolling out; the drive to the street it takes off from is reckoned apart.
    /// </summary>
    public float FlightSpeed { get; init; } = 28f;
    public float FlightOverhead { get; init; } = 14f;

    /// <summary>The shortest call (crow-flies m) it would fly to.</summary>
    public float LeastFlight { get; init; } = 900f;

    /// <summary>
    /// Between jobs: whether it drives round the place best placed for the map's jobs, how fast (m/s), how
    /// many times farther (by road, summed over every job) where it stands must be, and how many calls in
    /// a row it turns down there before it goes.
    /// </summary>
    public bool CruiseBetweenJobs { get; init; } = true;
    public float CruiseBetweenJobsSpeed { get; init; } = 14f;
    public float CruiseGain { get; init; } = 1.15f;
    public int CruiseAfterDeclines { get; init; } = 1;

    /// <summary>How far apart (m) the two places it drives between are, how far before a leg's end (m) it plans the next, and the metres a turn back counts for in that plan (so it goes round a block instead).</summary>
    public float CruiseLeg { get; init; } = 250f;
    public float CruiseLegLead { get; init; } = 30f;
    public float CruiseTurnBack { get; init; } = 2000f;
}
