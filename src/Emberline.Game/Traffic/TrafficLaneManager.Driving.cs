/*
 * Moves the AI cars along their lanes, one road per UpdateAIMovement call. For each record
 * DriveCar refreshes the detail level (CalculationMode), tests for obstacles, sets the speed,
 * settles the car on the ground through AlignToRoad, advances its progress and, at the lane's end,
 * hands the record to a following lane. IsVehicleInProgress serves both driving and CanJoinLane,
 * which also decides who may enter an intersection. Siren lane changes and joins both go through
 * MoveRecord, which keeps the lane counts in step with the lists. Modes 0 and 1 look for the
 * player or siren; modes 0 to 2 follow curves and ground.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    // A waiting car that has not asked again for this long (s) no longer holds its place in the queue.
    private const float RequestExpiry = 0.25f;

    /// <summary>
    /// Read once per road at the start of UpdateAIMovement; the block tests use this stored value
    /// instead of asking the vehicle manager for each car.
    /// </summary>
    private bool _sirenOn;

    /// <summary>Drives every car on one road for one frame.</summary>
    public void UpdateAIMovement(Road CurRoad, float DeltaTime)
    {
        if (CurRoad.LaneCount == 0) return;
        _sirenOn = VehicleManager.Instance?.IsActiveVehicleSirenOn() ?? false;
        for (int li = 0; li < CurRoad.Lanes.Count; li++)
        {
            Lane lane = CurRoad.Lanes[li];
            List<AIVehicleLaneData> list = lane.ActiveAIVehicles;
            if (list.Count == 0) continue;
            LaneBezierHandler bz = lane.Bezier!;
            float L = bz.GetLength(10, false);
            // Runs backwards because DriveCar may remove the current record from this list, which
            // shifts only the entries after it. The check below covers a list that has shrunk
            // further.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count) continue;
                DriveCar(CurRoad, li, lane, bz, L, list[i], i, DeltaTime);
            }
        }
    }

    private void DriveCar(Road road, int laneIndex, Lane lane, LaneBezierHandler bz, float L, AIVehicleLaneData rec, int index, float dt)
    {
        CarData car = CarObjects[rec.VehicleID];
        // A car off the road makes no progress; it is only reassessed when its countdown ends, and
        // goes back on its lane if that puts it in mode 3.
        if (!car.IsOnRoad)
        {
            rec.TimeUntilNextDistanceCheck -= dt;
            if (rec.TimeUntilNextDistanceCheck > 0f) return;
            Vector3 lanePos = bz.GetPosition(rec.VehicleProgress, rec.CalculationMode <= 2);
            float wait = UpdateAICalculationMode(rec, lane, lanePos);
            if (rec.CalculationMode == 3) PutBackOnLane(car);
            rec.TimeUntilNextDistanceCheck = wait;
            return;
        }

        car.Speed = rec.VehicleSpeed;
        int mode = rec.CalculationMode;
        Vector3 pos = default;
        // The position is worked out only when alignment or reassessment will use it; modes 3 and
        // up take the cheaper straight line between the lane's ends.
        if (mode <= 2 || rec.TimeUntilNextDistanceCheck <= 0f) pos = bz.GetPosition(rec.VehicleProgress, mode <= 2);

        if (rec.TimeUntilNextDistanceCheck <= 0f)
        {
            rec.TimeUntilNextDistanceCheck = UpdateAICalculationMode(rec, lane, pos);
            mode = rec.CalculationMode;
        }

        // A lane change glides on whatever the road ahead holds.
        if (car.IsChangingLane)
        {
            car.LaneChangePositionOffset = Vec3.MoveTowards(car.LaneChangePositionOffset, Vector3.Zero, Tuning.LaneChangeSpeed * dt);
            if (car.LaneChangePositionOffset.Length() <= 0.1f)
            {
                car.IsChangingLane = false;
                car.LaneChangePositionOffset = Vector3.Zero;
            }
        }

        if (rec.TimeUntilNextProgressCheck <= 0f)
        {
            // With a clear way the speed climbs by 1 per second until it reaches 1, so a stopped
            // car needs about a second.
            BlockageType f = IsVehicleInProgress(lane, rec.VehicleProgress, mode, 1f);
            if (f == BlockageType.None && rec.VehicleProgress < 1f)
            {
                if (rec.VehicleSpeed < 1f) rec.VehicleSpeed += dt;
            }
            else
            {
                // A siren behind on an intersection road matches none of the branches below, so
                // the car keeps its present speed and clears the crossing.
                if (mode <= 1 && f == BlockageType.Player && rec.TimeUntilHornCanBeUsedAgain <= 0f) SoundHorn(car, rec);
                if (rec.VehicleProgress >= 1f)
                {
                    // A car standing at the lane's end repeats the block test less often the
                    // higher its mode.
                    if (rec.VehicleSpeed <= 0f) rec.TimeUntilNextProgressCheck = mode switch { 0 => 0.1f, 1 => 0.25f, 2 => 0.5f, _ => 1.5f };
                }
                else if (f == BlockageType.PlayerSiren && road.IntersectionID < 0)
                {
                    // Cars in outer lanes try to move one lane towards the kerb. Those already at
                    // the kerb lose 2 units of speed per second down to KerbYieldSpeed: a frame of
                    // 0.02 s takes off 0.04.
                    if (!car.IsChangingLane && laneIndex > 0) TryGiveWay(road, laneIndex, lane, bz, rec, index, car);
                    else if (laneIndex == 0 && rec.VehicleSpeed > Tuning.KerbYieldSpeed)
                        rec.VehicleSpeed = MathF.Max(Tuning.KerbYieldSpeed, rec.VehicleSpeed - 2f * dt);
                }
                else if (f is BlockageType.Player or BlockageType.AI)
                {
                    rec.VehicleSpeed = 0f;
                }
            }
            rec.LastBlockageReason = f;
        }

        // The second mode test reads the record again because TryGiveWay may just have moved it
        // and set mode 4; pos and lane would then describe the lane it left.
        if (mode <= 2 && rec.VehicleSpeed > 0f && rec.CalculationMode <= 2) AlignToRoad(car, lane, rec, pos, dt, false);

        // Speed 1 means 15 metres per second, and dividing by the lane length turns metres into
        // progress. At speed 1 on a 150 m lane, 0.02 s adds 0.3 m, or 0.002.
        rec.VehicleProgress += rec.VehicleSpeed / L * dt * 15f;
        car.DistanceDriven += rec.VehicleSpeed * dt * 15f;

        // A waiting car keeps progress 1, so joining is tried again on each drive call, whatever
        // the progress countdown says.
        if (rec.VehicleProgress >= 1f)
        {
            rec.VehicleProgress = 1f;
            if (lane.JointLaneCount > 0)
            {
                // Room first: a car that cannot go anyway (no room beyond, the player in the way)
                // gives up its turn at the crossing, so it holds up nobody.
                bool all = true;
                // All following lanes must have room, not just one, because the lane to take is
                // picked at random only afterwards.
                for (int j = 0; j < lane.JointLanes.Count && all; j++)
                    all = HasRoomToJoin(GetLane(lane.JointLanes[j]));
                // Negative infinity makes a request count as long expired, which withdraws the
                // claim. In the other branch, &= still calls CanJoinLane after a refusal, so each
                // following lane gets its request renewed.
                if (!all)
                    for (int j = 0; j < lane.JointLanes.Count; j++) GetLane(lane.JointLanes[j]).RequestSeenAt = float.NegativeInfinity;
                else
                    for (int j = 0; j < lane.JointLanes.Count; j++)
                        all &= CanJoinLane(GetLane(lane.JointLanes[j]), rec, DistanceBetweenVehicles, true);
                if (all)
                {
                    JointLaneData pick = lane.JointLanes[RandomRange(0, lane.JointLanes.Count)];
                    // The claims are dropped on all the lanes, including those not picked; from
                    // here the car holds others back by being counted on its new lane.
                    for (int j = 0; j < lane.JointLanes.Count; j++) GetLane(lane.JointLanes[j]).RequestSeenAt = float.NegativeInfinity;
                    MoveRecord(lane, index, GetLane(pick), rec, 0f);
                }
                else
                {
                    rec.VehicleSpeed = 0f;
                    if (mode == 3) rec.TimeUntilNextProgressCheck = 1f;
                    else if (mode == 2) rec.TimeUntilNextProgressCheck = 0.5f;
                }
            }
            else
            {
                // A lane without followers is a dead end: the car stays there, and the renewed
                // countdown keeps the block test from running.
                rec.VehicleSpeed = 0f;
                rec.TimeUntilNextProgressCheck = 10f;
            }
        }

        rec.TimeUntilNextProgressCheck -= dt;
        rec.TimeUntilNextDistanceCheck -= dt;
        rec.TimeUntilHornCanBeUsedAgain -= dt;
    }

    private void SoundHorn(CarData car, AIVehicleLaneData rec)
    {
        // The countdown is set before the horn is looked up, so a car without one also waits 1 to
        // 5 s before trying again.
        rec.TimeUntilHornCanBeUsedAgain = RandomRange(1f, 5f);
        if (car.HornAudio is not { } horn) return;
        horn.Pitch = RandomRange(0.9f, 1.1f);
        horn.Play();
    }

    private void TryGiveWay(Road road, int laneIndex, Lane lane, LaneBezierHandler bz, AIVehicleLaneData rec, int index, CarData car)
    {
        Lane target = road.Lanes[laneIndex - 1];
        if (!CanJoinLane(target, rec, DistanceBetweenVehicles, false)) return;
        // The curve choice is saved first, since MoveRecord sets mode 4 and both positions must be
        // measured the same way.
        bool curve = rec.CalculationMode <= 2;
        Vector3 from = bz.GetPosition(rec.VehicleProgress, curve);
        Vector3 to = target.Bezier!.GetPosition(rec.VehicleProgress, curve);
        MoveRecord(lane, index, target, rec, rec.VehicleProgress);
        car.IsChangingLane = true;
        // The offset starts as the old position minus the new one, so the car does not jump
        // sideways. With the old lane at X = 6 and the new at X = 3 it is +3, which DriveCar then
        // shrinks to zero.
        car.LaneChangePositionOffset = car.LaneChangePositionOffset + from - to;
        TotalLaneChanges++;
    }

    /// <summary>Lane changes made for the siren since start (for measurements).</summary>
    public int TotalLaneChanges;

    // The record moves as a new one would arrive: unassessed, with its count-downs at zero.
    private static void MoveRecord(Lane from, int index, Lane to, AIVehicleLaneData rec, float progress)
    {
        // Removal goes by index, without searching for rec. Both counts are set through the
        // property, whose setter passes the difference to the road's CarsOnRoad; the speed is
        // kept.
        from.ActiveAIVehicles.RemoveAt(index);
        from.TotalActiveAIVehicles = from.ActiveAIVehicles.Count;
        rec.VehicleProgress = progress;
        rec.CalculationMode = 4;
        rec.TimeUntilNextProgressCheck = 0f;
        rec.TimeUntilNextDistanceCheck = 0f;
        rec.TimeUntilHornCanBeUsedAgain = 0f;
        rec.LastBlockageReason = BlockageType.None;
        to.ActiveAIVehicles.Add(rec);
        to.TotalActiveAIVehicles = to.ActiveAIVehicles.Count;
        to.TotalEntered++;
    }

    /// <summary>The first on-road car strictly between the two progress values decides: held up by the player, or just a car.</summary>
    public BlockageType GetTrafficBlockState(Lane SelectedLane, float MinProgress, float MaxProgress)
    {
        List<AIVehicleLaneData> list = SelectedLane.ActiveAIVehicles;
        for (int i = 0; i < list.Count; i++)
        {
            AIVehicleLaneData other = list[i];
            // The bounds are exclusive, so a car testing from its own progress does not find
            // itself. The list is not sorted by progress, so the car that decides need not be the
            // nearest.
            if (other.VehicleProgress <= MinProgress || other.VehicleProgress >= MaxProgress) continue;
            if (!CarObjects[other.VehicleID].IsOnRoad) continue;
            // Passing Player on lets the reason travel back through a queue, so cars behind the
            // first one also sound their horns.
            return other.LastBlockageReason == BlockageType.Player ? BlockageType.Player : BlockageType.AI;
        }
        return BlockageType.None;
    }

    /// <summary>The block test: cars ahead on the lane, then (near the camera) the player ahead or the siren behind.</summary>
    public BlockageType IsVehicleInProgress(Lane SelectedLane, float MinProgress, int CalculationMode, float DistanceMultiplier)
    {
        LaneBezierHandler bz = SelectedLane.Bezier!;
        float length = bz.GetLength(10, false);
        // Turns the gap in metres into progress. With a gap of 10 m, a 100 m lane and multiplier
        // 1, a car at 0.4 looks as far as 0.5.
        float max = MinProgress + DistanceBetweenVehicles / length * DistanceMultiplier;
        BlockageType f = GetTrafficBlockState(SelectedLane, MinProgress, max);
        if (f != BlockageType.None) return f;
        if (CalculationMode >= 2) return BlockageType.None;

        for (int m = 0; m < _monitoredCount; m++)
        {
            Vector3 p = _monitored[m];
            if (max >= 1f)
                for (int j = 0; j < SelectedLane.JointLanes.Count; j++)
                {
                    Lane next = GetLane(SelectedLane.JointLanes[j]);
                    // Looks one full gap into each following lane. The lower bound of -1 lets a
                    // car at exactly 0 count; with a 10 m gap and a 50 m lane, cars below 0.2
                    // block.
                    f = GetTrafficBlockState(next, -1f, DistanceBetweenVehicles / next.Bezier!.GetLength(10, false));
                    if (f != BlockageType.None) return f;
                }

            Vector3 a = bz.GetPosition(MinProgress, true);
            Vector3 fa = Flat(Vector3.Transform(Vec3.Forward, bz.GetDirection(MinProgress)));
            if (CalculationMode == 1)
            {
                if (_sirenOn && InRescueLane(p, a, fa)) return BlockageType.PlayerSiren;
                continue;
            }

            // When max exceeds 1, a curved lane gives its end point while a straight one is
            // extended beyond it.
            Vector3 b = bz.GetPosition(max, true);
            Vector3 fb = Flat(Vector3.Transform(Vec3.Forward, bz.GetDirection(max)));
            Vector3 ra = RightOf(fa), rb = RightOf(fb);
            float w = LaneWidth;
            // True when the point lies within LaneWidth to either side of the lane's line at a or
            // at b; testing both ends allows for a bend between them.
            bool between = (Dot2(p - (a - w * ra), ra) >= 0f && Dot2(p - (a + w * ra), -ra) >= 0f)
                || (Dot2(p - (b - w * rb), rb) >= 0f && Dot2(p - (b + w * rb), -rb) >= 0f);
            // The test ahead comes before the siren test, so a truck inside the stretch blocks
            // even with its siren on. The siren test has no distance limit of its own here.
            if (Dot2(p - a, fa) >= 0f && Dot2(p - b, -fb) >= 0f && between) return BlockageType.Player;
            if (_sirenOn && Dot2(p - a, -fa) >= 0f) return BlockageType.PlayerSiren;
        }
        return BlockageType.None;
    }

    // Beyond the nearest cars: a truck with its siren on this far behind, on the same carriageway.
    private bool InRescueLane(Vector3 p, Vector3 a, Vector3 fa)
    {
        float reach = Tuning.RescueLaneDistance;
        // A reach of zero or less turns this longer siren test off.
        if (reach <= 0f) return false;
        float behind = Dot2(a - p, fa);
        if (behind <= 0f || behind > reach) return false;
        return MathF.Abs(Dot2(p - a, RightOf(fa))) <= Tuning.RescueLaneHalfWidth;
    }

    /// <summary>
    /// Height is left out, so the result is a distance over the ground whenever u is a flat unit
    /// vector.
    /// </summary>
    private static float Dot2(Vector3 v, Vector3 u) => v.X * u.X + v.Z * u.Z;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        // A direction that is almost vertical has no usable heading, and dividing by its length
        // would give huge or undefined values.
        return l > 1e-6f ? v / l : Vec3.Forward;
    }

    /// <summary>
    /// For forward (0, 0, 1) this gives (1, 0, 0).
    /// </summary>
    private static Vector3 RightOf(Vector3 f) => new(f.Z, 0f, -f.X);

    /// <summary>Whether a car may move onto <paramref name="NewLane"/>: beside it (a lane change) or at its start (a road change).</summary>
    public bool CanJoinLane(Lane NewLane, AIVehicleLaneData CurVehicleLaneData, float CarDistance, bool IsRoadChange)
    {
        if (!IsRoadChange)
        {
            // The room a sideways move needs: a free stretch beside the car, mostly behind it.
            float length = NewLane.Bezier!.GetLength(10, false);
            // The stretch starts behind the car, and span rescales the gap so that it ends
            // SideRoomAhead in front. With 12 m behind, 8 m ahead, a 100 m lane and progress 0.5,
            // it covers 0.38 to 0.58.
            float from = CurVehicleLaneData.VehicleProgress - Tuning.SideRoomBehind / length;
            float span = (Tuning.SideRoomBehind + Tuning.SideRoomAhead) / Math.Max(1f, CarDistance);
            BlockageType side = IsVehicleInProgress(NewLane, from, CurVehicleLaneData.CalculationMode, span);
            return side is BlockageType.None or BlockageType.PlayerSiren;
        }

        if (!HasRoomToJoin(NewLane)) return false;
        Road road = ActiveMapTrafficData!.RoadData[NewLane.RoadID];
        if (road.IntersectionID < 0) return true;

        List<Lane> lanes = road.Lanes;
        if (NewLane.WaitForClearIntersection)
        {
            // Authored conflicts replace the whole-road rule below, under which any car on another
            // lane not marked DontWaitForThisLane refuses entry.
            if (NewLane.ConflictLanes is { } conflicts) return MayEnterConflicting(NewLane, lanes, conflicts);
            for (int i = 0; i < lanes.Count; i++)
            {
                Lane other = lanes[i];
                if (other != NewLane && !other.DontWaitForThisLane && other.TotalActiveAIVehicles > 0) return false;
            }
            return true;
        }
        // Lanes that need not wait for a clear intersection still give way to cars already on
        // lanes that do, unless they are exempt.
        if (NewLane.DontWaitForThisLane) return true;
        for (int i = 0; i < lanes.Count; i++)
            if (lanes[i].WaitForClearIntersection && lanes[i].TotalActiveAIVehicles > 0) return false;
        return true;
    }

    /// <summary>The road is open and the start of the lane is free (of cars, and of the player unless with the siren).</summary>
    private bool HasRoomToJoin(Lane NewLane)
    {
        if (ActiveMapTrafficData!.RoadData[NewLane.RoadID].RoadClosed) return false;
        // Tests in mode 0 whatever the car's own mode, so the player is looked for even on behalf
        // of distant cars.
        BlockageType start = IsVehicleInProgress(NewLane, 0f, 0, 1f);
        return start is BlockageType.None or BlockageType.PlayerSiren;
    }

    // First come, first served among crossing lanes, so a busy lane cannot keep a crossing one waiting for ever.
    private bool MayEnterConflicting(Lane lane, List<Lane> lanes, int[] conflicts)
    {
        float now = _trafficTime;
        // A request that was not renewed in time starts again at the back. If A has kept asking
        // since 10.0 and B since 10.2, B is refused at 10.3; had A last asked at 10.0, its claim
        // would have lapsed and B could go.
        if (now - lane.RequestSeenAt > RequestExpiry) lane.RequestedAt = now;
        lane.RequestSeenAt = now;
        float mine = lane.RequestedAt;
        for (int i = 0; i < conflicts.Length; i++)
        {
            Lane other = lanes[conflicts[i]];
            if (other.TotalActiveAIVehicles > 0) return false;
            // Equal request times do not block, so two lanes that first ask at the same moment
            // cannot hold each other up; the one tested first may enter.
            if (now - other.RequestSeenAt <= RequestExpiry && other.RequestedAt < mine) return false;
        }
        return true;
    }

    /// <summary>Sits a car on the ground and turns it along its lane; in mode 0 its wheels turn.</summary>
    public void AlignToRoad(CarData CurCarData, Lane CurLane, AIVehicleLaneData CurVehicleLaneData, Vector3 WantedVehiclePosition, float DeltaTime, bool ForceRaycast)
    {
        int mode = CurVehicleLaneData.CalculationMode;
        if (mode > 2) return;
        CarData car = CurCarData;
        car.LastYBezierPos = WantedVehiclePosition.Y;
        LaneBezierHandler bz = CurLane.Bezier!;
        float laneHeading = Vec3.Heading(Vector3.Transform(Vec3.Forward, bz.GetDirection(CurVehicleLaneData.VehicleProgress)));
        car.Heading = MathX.LerpAngle(car.Heading, laneHeading, DeltaTime * 10f);

        bool cast = ForceRaycast;
        // At a steady frame rate this allows a cast about every second frame in mode 0, every
        // third in mode 1 and every fourth in mode 2.
        if (!cast && car.TimeSinceLastValidRaycast >= (mode + 1) * DeltaTime)
        {
            // Mode 0 may use twice the frame's ray budget, and a car without ground contact for
            // more than 5 or 6 frames casts even when the budget is spent.
            float late = (RaycastsThisFrame > 0 ? 6f : 5f) * DeltaTime;
            cast = RaycastsThisFrame < MaxRaycastsPerFrame
                || (mode == 0 && RaycastsThisFrame < 2 * MaxRaycastsPerFrame)
                || car.TimeSinceLastValidRaycast > late;
        }

        float height;
        // Share of the height difference closed this frame: half at 1/60 s, all of it from 1/30 s
        // upwards.
        float k = Math.Clamp(DeltaTime * 30f, 0f, 1f);
        bool hitGround = false;
        if (cast)
        {
            RaycastsThisFrame++;
            // Starting 10 m up with a 30 m ray finds road from 10 m above the lane point to 20 m
            // below it.
            Vector3 origin = WantedVehiclePosition + new Vector3(0f, 10f, 0f);
            if (PhysicsWorld.Raycast(origin, Vec3.Down, out RaycastHit hit, 30f, RoadLayer))
            {
                hitGround = true;
                float y = hit.Point.Y;
                // A forced cast or the first ground found sets the height at once; later hits ease
                // towards it, which smooths steps in the surface.
                height = ForceRaycast || !car.HasGround ? y : car.LastYPoint + (y - car.LastYPoint) * k;
                car.TimeSinceLastValidRaycast = 0f;
                car.RaycastUpVector = hit.Normal;
                car.RaycastYPoint = y;
                car.LastYPoint = height;
                car.HasGround = true;
            }
            else
            {
                height = 0f;
            }
        }
        else
        {
            height = 0f;
        }
        if (!hitGround)
        {
            // Frames without a cast and casts that miss both add to the wait, while the height
            // keeps easing towards the last ground found.
            car.TimeSinceLastValidRaycast += DeltaTime;
            // Until the ground has been found once, the lane's own height is the best guess.
            float goal = car.HasGround ? car.RaycastYPoint : WantedVehiclePosition.Y;
            height = car.LastYPoint + (goal - car.LastYPoint) * k;
            car.LastYPoint = height;
        }

        Quaternion tilt = Quat.FromToRotation(Vec3.Up, car.RaycastUpVector);
        // The right-hand rotation applies first: the car turns to its heading about the vertical,
        // then tilts onto the slope.
        car.LastTargetRotation = tilt * Quat.Euler(0f, car.Heading, 0f);

        if (mode == 0 && car.Wheels.Count > 0)
        {
            // Speed 1 is one wheel turn per second, so 0.02 s gives 7.2 degrees; wheel size is not
            // considered.
            float degrees = DeltaTime * 360f * CurVehicleLaneData.VehicleSpeed;
            Quaternion spin = Quat.AngleAxis(degrees, Vec3.Right);
            for (int w = 0; w < car.Wheels.Count; w++)
            {
                Transform wheel = car.Wheels[w];
                wheel.LocalRotation = wheel.LocalRotation * spin;
            }
        }
        car.LastTargetPosition = new Vector3(WantedVehiclePosition.X, height, WantedVehiclePosition.Z);
    }
}
