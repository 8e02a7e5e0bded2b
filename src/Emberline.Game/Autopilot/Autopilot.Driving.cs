using System.Globalization;
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Guidance;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Autopilot;

// Driving: a point ahead on the route to steer for, a speed that suits the turns to come and the
// traffic ahead, backing out when stuck, and stopping at the parking spot to get out.
public sealed partial class Autopilot
{
    private float _heldTime;
    private float _noProgressTime;
    private Vector3 _progressFrom;
    private float _carSeen;
    private float _reverseLeft;
    private float _flipTime;
    private float _reverseSteer;
    private float _reverseThrottle;
    private Vector3 _reverseFrom;
    private int _unstickStage;
    private float _overtakeSide;
    private readonly float[] _sideProbe = new float[2];
    private int _trafficMask = -2;
    private int _blockMask = -2;

    // Layer masks, looked up by name once: traffic cars; buildings and the default layer (walls, barriers).
    private int TrafficMask() => _trafficMask != -2 ? _trafficMask : _trafficMask = LayerBit("AIVehicles");
    private int BlockMask() => _blockMask != -2 ? _blockMask : _blockMask = LayerBit("Buildings") | (1 << Layers.Default);

    private static int LayerBit(string name)
    {
        int layer = Layers.NameToLayer(name);
        return layer < 0 ? 0 : 1 << layer;
    }
    private float _doorWait;
    private int _sirenTries;
    private float _overtakeLeft;
    private bool _doorTapped;

    /// <summary>The speed it was aiming for in the last frame (m/s), for tests and the report.</summary>
    public float TargetSpeed { get; private set; }

    private void Drive(float dt)
    {
        if (ActiveJob?.Invoke() is null)
        {
            SetPhase(Phase.WaitForJob);
            return;
        }
        RouteGuide? guide = RouteGuide.Instance;
        Transform? truck = TruckTransform();
        Rigidbody? body = TruckBody();
        if (guide is null || truck is null || body is null || !guide.HasRoute)
        {
            SetStatus("no route");
            Steer(0f, 0f);
            return;
        }
        Hold(KeyCode.Space, false);
        if (CheckFlip(truck, dt)) return;
        // On a job the siren goes on, so the traffic ahead makes way (Q in the truck).
        if (VehicleManager.Instance?.GetActiveVehicle() is { ActiveSirenType: VehicleManager.SirenTypes.None } && _phaseTime > 0.5f && _sirenTries < 3 && _phaseTime > _sirenTries * 1.5f)
        {
            _sirenTries++;
            Tap(KeyCode.Q);
        }

        float speed = Vector3.Dot(body.Velocity, truck.Forward);
        // Going by air: along the route until lined up on a long straight street, then up from it.
        if (_byAir && speed > -0.5f && CanTakeOff(truck))
        {
            SetPhase(Phase.Flying);
            StartFlight();
            return;
        }
        if (guide.IsArrived || guide.RemainingDistance < 8f)
        {
            SetPhase(Phase.Parking);
            return;
        }
        if (Noted is not null && guide.RouteVersion != _tracedRoute)
        {
            _tracedRoute = guide.RouteVersion;
            var b = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"route of {guide.Route.Length:0} m to ({guide.Destination.X:0},{guide.Destination.Z:0}):"));
            for (int i = 0; i < guide.Route.Count && i < 10; i++)
                b.Append(CultureInfo.InvariantCulture, $" ({guide.Route.Point(i).X:0},{guide.Route.Point(i).Z:0})");
            Note(b.ToString());
        }
        FollowCourse(truck, body, guide.Route, guide.Along, guide.FrameShift, guide.RemainingDistance, Tuning.CruiseSpeed, dt);
    }

    /// <summary>
    /// Steers and sets the speed along <paramref name="route"/> from <paramref name="along"/> metres, the
    /// truck seen <paramref name="shift"/> away in the route's frame: slowing for turns, traffic and the
    /// route's end, passing what will not move, turning round and working the truck free.
    /// </summary>
    private void FollowCourse(Transform truck, Rigidbody body, Route route, float along, Vector3 shift, float remaining, float top, float dt)
    {
        Vector3 forward = truck.Forward;
        float speed = Vector3.Dot(body.Velocity, forward);
        Vector3 here = truck.Position + shift;
        // Backed out round a corner, the truck still lies beside the street it came out of, and its place
        // on the route would slide back along that street as it pulls away: it counts from the corner on.
        if (along > _backOutFloor + 10f) _backOutFloor = float.NegativeInfinity;
        along = MathF.Max(along, _backOutFloor);
        float look = Tuning.LookAheadBase + MathF.Max(0f, speed) * Tuning.LookAheadTime;
        Vector3 target = route.PointAt(along + look, out Vector3 dir, out int seg);
        // Round a car that will not move: whichever side of it is free, for a while.
        float side = _overtakeLeft > 0f ? _overtakeSide : route.SideAt(seg);
        target += new Vector3(dir.Z, 0f, -dir.X) * side;
        float error = SignedAngle(forward, target - here);
        float steer = Math.Clamp(error * Tuning.SteerGain, -1f, 1f);

        if (_settleToTurn)
        {
            // Taken on the move with the way behind: swinging round from speed runs wide into what stands
            // beside the street, so it brakes straight to a stop and turns round there in legs.
            if (!WayBehind(forward, dir) || _phaseTime > Tuning.TurnRoundLeg) _settleToTurn = false;
            else if (speed > 1f)
            {
                SetStatus("stopping to turn round");
                _spending = SpentDrive;
                Steer(0f, -1f);
                return;
            }
            else
            {
                _settleToTurn = false;
                _turnInPlace = true;
            }
        }
        if (BackOut(truck, route, along, here, speed, dt)) return;
        if (TurnRound(truck, error, SignedAngle(forward, dir), speed, dt)) return;
        if (_reverseLeft <= 0f && speed > -0.5f && (MathF.Abs(error) > 0.6f || OffRoute(route, along, here)) && LedgeAhead(truck, speed))
        {
            // Swinging toward the route, or off it, with a quay's edge or a drop ahead: back off with the
            // lock the other way, which brings the nose round as a player's three-point turn would.
            _reverseSteer = -SideOf(error);
            _reverseThrottle = -0.8f;
            _reverseFrom = truck.Position;
            _reverseLeft = Tuning.ReverseTime;
            Note("backing off an edge" + Surroundings(truck));
        }

        float free = WantedSpeed(route, along, remaining, speed, top);
        // Swinging round toward the route: slowly, or the truck runs wide into what stands beside the street.
        if (MathF.Abs(error) > 0.9f) free = MathF.Min(free, 5f);
        float want = free;
        if (_overtakeLeft > 0f)
        {
            _overtakeLeft -= dt;
            want = MathF.Min(want, _overtakeSpeed);
        }
        else
        {
            want = MathF.Min(want, TrafficSpeed(truck, speed, target - here, route.SideAt(seg)));
            if (want < free) _carSeen = 0.6f;
            // Stuck behind a car that crawls (one that slowed for the siren on a street with no lane to
            // move over to): a player would pass it, so it does, a little faster than it goes.
            // Not in the last stretch: pulling out round a long car there, into the turn to the spot, knocks it across the street.
            // Within reach of it: following a faster car settles farther back than the reach, and it never passed.
            float reach = MathF.Max(Tuning.SlowCarReach, Tuning.TrafficGap + want * 1.25f + 4f);
            _slowTime = free - want > 4f && speed >= HeldSpeed && _carAhead < reach && remaining > Tuning.PassClearOfEnd ? _slowTime + dt : 0f;
            if (_slowTime > Tuning.SlowCarPatience && _reverseLeft <= 0f)
            {
                _slowTime = 0f;
                _overtakeLeft = Tuning.OvertakeTime;
                _overtakeSpeed = MathF.Min(free, speed + Tuning.PassGain);
                _overtakeSide = FreerSide(truck, route.SideAt(seg));
                Note("passing a slow car");
            }
        }
        _carSeen -= dt;
        // Held up however it comes about (a car that will not move, a knocked car, a barrier): the time
        // without getting going adds up until it moves again, so a flickering view of the car ahead does not reset it.
        if (MathF.Abs(speed) > 2f) _heldTime = 0f;
        else if (free > 2f && MathF.Abs(speed) < HeldSpeed) _heldTime += dt;
        if (_overtakeLeft <= 0f && _carSeen > 0f && _heldTime > Tuning.TrafficPatience && _reverseLeft <= 0f)
        {
            // A player would pull out and pass, on whichever side has room.
            _heldTime = 0f;
            _overtakeLeft = Tuning.OvertakeTime;
            _overtakeSpeed = 6f;
            _overtakeSide = FreerSide(truck, route.SideAt(seg));
            Note(_overtakeSide * route.SideAt(seg) < 0f ? "passing a car on the far side" : "passing a car on the near side");
            // Nose to tail there is no room to swing out: back off a few metres first.
            if (_carAhead < Tuning.PassRoom)
            {
                _reverseSteer = 0f;
                _reverseThrottle = -0.8f;
                _reverseFrom = truck.Position;
                _reverseLeft = Tuning.PassBackTime;
                _overtakeLeft += Tuning.PassBackTime;
            }
        }
        TargetSpeed = want;
        if (MathF.Abs(speed) < 2f) _spending = SpentHeldUp;

        float throttle = Math.Clamp((want - speed) * Tuning.ThrottleGain, -1f, 1f);
        if (want > 1f && speed < 0.5f) throttle = MathF.Max(throttle, 0.6f);

        // Wedged for good (nothing has moved it far for a long while): the flip key takes it back to the
        // station, which gives the job up but lets the next one start from the road.
        if (Vector3.DistanceSquared(truck.Position, _progressFrom) > Tuning.FreeDistance * Tuning.FreeDistance * 4f)
        {
            _progressFrom = truck.Position;
            _noProgressTime = 0f;
        }
        _noProgressTime += dt;
        // Between jobs there is no job to give up: stuck while cruising, it goes back sooner, before a call
        // comes in and is taken where the truck cannot move.
        if (_noProgressTime > (_job is null ? Tuning.CruiseGiveUpTime : Tuning.GiveUpTime))
        {
            _noProgressTime = 0f;
            _gaveUpInJob = true;
            Note("wedged: back to the station with F");
            Tap(KeyCode.F);
            return;
        }

        // Not getting anywhere (a wall, a barrier, a car across the road): a player would work the truck
        // free, backing up one way and the other, then nosing out; whichever moves it is kept.
        if (_reverseLeft > 0f)
        {
            _reverseLeft -= dt;
            SetStatus("working free");
            _spending = SpentHeldUp;
            Steer(_reverseSteer, _reverseThrottle);
            Vector3 moved = truck.Position - _reverseFrom;
            moved.Y = 0f;
            if (moved.LengthSquared() > Tuning.FreeDistance * Tuning.FreeDistance) _reverseLeft = 0f;
            if (_reverseLeft <= 0f)
            {
                bool freed = moved.LengthSquared() > 1f;
                _unstickStage = freed ? 0 : _unstickStage + 1;
                // Time to get going again before it counts as held up.
                _heldTime = -1.5f;
            }
            return;
        }
        if (_heldTime > Tuning.StuckTime && (_carSeen <= 0f || _heldTime > Tuning.TrafficPatience + Tuning.StuckTime))
        {
            _heldTime = 0f;
            float toward = SideOf(error);
            // Back up steering away from the way to go (the nose swings toward it), then toward it, then nose out each way.
            (float st, float th) = (_unstickStage % 4) switch
            {
                0 => (-toward, -1f),
                1 => (toward, -1f),
                2 => (toward, 1f),
                _ => (-toward, 1f),
            };
            _reverseSteer = st;
            _reverseThrottle = th;
            _reverseFrom = truck.Position;
            _reverseLeft = Tuning.ReverseTime;
            Note((th < 0f ? "backing up" : "nosing out") + Surroundings(truck));
        }
        SetStatus(_job is null ? "cruising, {0:0} m to go" : "driving, {0:0} m to go", remaining);
        Steer(steer, throttle);
    }

    /// <summary>
    /// The way on lies behind (a landing run past the spot, a start facing the other way) and there is no
    /// room ahead to swing round: as a player would, back up with the lock the other way so the nose comes
    /// round, then pull forward on full lock, and again, until it faces the way to go.
    /// </summary>
    private bool TurnRound(Transform truck, float error, float routeError, float speed, float dt)
    {
        float abs = MathF.Abs(error) * (180f / MathF.PI);
        if (_turnStage == 0)
        {
            // Stopped for it (a call taken on the move with the way behind): in legs even with room ahead.
            bool inPlace = _turnInPlace;
            _turnInPlace = false;
            // After a turn, the ordinary driving and working free get a go first.
            if (_turnCooldown > 0f)
            {
                _turnCooldown -= dt;
                return false;
            }
            // Only when the street itself runs the other way: a steering point off to one side while passing is not it.
            if (MathF.Abs(routeError) * (180f / MathF.PI) < Tuning.TurnRoundAngle) return false;
            if (abs < Tuning.TurnRoundAngle || MathF.Abs(speed) > 4f || _reverseLeft > 0f || _overtakeLeft > 0f) return false;
            // Swinging round forward needs the ground on that side: at a quay's edge it turns in legs.
            if (!inPlace && Clearance(truck, 1f) > Tuning.TurnRoundRoom && !LedgeBeside(truck, SideOf(error))) return false;
            // Boxed in front and back there is nothing to swing in: the ordinary working free has a better chance.
            if (Clearance(truck, -1f) < Tuning.TruckHalfLength + 3f) return false;
            _turnStage = 1;
            _turnTime = 0f;
            _turnTotal = 0f;
            _roundSign = SideOf(error);
            Note("turning round" + Surroundings(truck));
        }
        _turnTime += dt;
        _turnTotal += dt;
        if (abs < Tuning.FacingAngle || _turnStage > 6 || _turnTotal > Tuning.TurnRoundLeg * 2f)
        {
            // Turning round again and again in one place (a corner it cannot get by) helps nothing: leave it to
            // the ordinary driving and working free for a while, and after two turns for the rest of the drive.
            _turnCooldown = abs >= Tuning.FacingAngle ? 10f : 6f;
            if (++_turnsThisDrive >= 2) _turnCooldown = float.PositiveInfinity;
            _turnStage = 0;
            // Time to get going again before it counts as held up.
            _heldTime = -1.5f;
            return false;
        }
        bool back = (_turnStage & 1) == 1;
        // Each leg runs until the bumper is about a metre off what stands there, so the nose swings well round.
        bool blocked = Clearance(truck, back ? -1f : 1f) < Tuning.TruckHalfLength + (back ? 0.8f : 1.2f);
        if ((blocked && _turnTime > 1.2f) || _turnTime > Tuning.TurnRoundLeg)
        {
            _turnStage++;
            _turnTime = 0f;
            back = !back;
        }
        SetStatus("turning round");
        _spending = SpentDrive;
        // Straight behind, the side of the error flickers from frame to frame: keep the side it started on.
        if (abs < 150f) _roundSign = SideOf(error);
        float sign = _roundSign;
        // Backing with the wheels turned one way swings the nose the other; slow, so each leg stays short.
        // Backing up a slope takes the full reverse; the truck's reverse is weaker than its forward drive.
        float push = MathF.Abs(speed) > 3f ? 0f : back ? (truck.Forward.Y < -0.03f ? -1f : -0.7f) : 0.6f;
        Steer(back ? -sign : sign, push);
        return true;
    }

    /// <summary>
    /// Standing with the route straight behind along the street (parked at a dead end, at the end of a quay):
    /// as a player would, it backs out to the crossing behind, where there is room, and swings its tail
    /// into a side street there so that the nose comes round toward the way on, instead of turning in legs
    /// where there is none. Once a drive; false when it does not apply or is done.
    /// </summary>
    private bool BackOut(Transform truck, Route route, float along, Vector3 here, float speed, float dt)
    {
        if (!_backingOut)
        {
            if (_backOutTried || MathF.Abs(speed) > 2f || _reverseLeft > 0f || _overtakeLeft > 0f || _turnStage != 0) return false;
            _backOutTried = true;
            if (!Level(truck.Forward, out Vector3 f) || !CrossingBehind(route, along, f, Tuning.BackToSpotMost, out float corner, out _backOutNext)) return false;
            float distance = corner - along;
            // At the end of the route (the spot lies straight behind) it simply backs up to it, from farther.
            bool spot = corner >= route.Length - 1f;
            _backOutMost = spot ? Tuning.BackToSpotMost : Tuning.BackOutMost;
            if (distance < Tuning.BackOutLeast || distance > _backOutMost || Clearance(truck, -1f) < Tuning.TruckHalfLength + 8f) return false;
            if (spot) _backOutArm = default;
            else if (!TailArm(route.PointAt(corner, out _, out _), f, _backOutNext, out _backOutArm)) return false;
            _backingOut = true;
            _backOutEnd = corner;
            _backOutCorner = route.PointAt(corner, out _, out _);
            _backOutTime = 0f;
            Note(string.Create(CultureInfo.InvariantCulture, $"backing out {distance:0} m to the {(_backOutArm == default ? "spot" : "crossing")}") + Surroundings(truck));
        }
        _backOutTime += dt;
        Vector3 nose = Flat(truck.Forward);
        // Done once the nose points the way on or the tail is in the side street, or when something stands
        // behind or it does not get there.
        bool toSpot = _backOutArm == default;
        if (Vector3.Dot(nose, _backOutNext) > 0.7f || Vector3.Dot(nose, _backOutArm) < -0.92f || along > _backOutEnd + 15f
            || (toSpot && along >= _backOutEnd - 3f)
            || Clearance(truck, -1f) < Tuning.TruckHalfLength + 1.5f || _backOutTime > _backOutMost / 3f)
        {
            _backingOut = false;
            _heldTime = -1.5f;
            if (along > _backOutEnd - 12f) _backOutFloor = _backOutEnd + 2f;
            return false;
        }
        // Back along the street, then round into the side street.
        Vector3 target = toSpot || _backOutEnd - along > 10f ? route.PointAt(along + 8f, out _, out _) : _backOutCorner + _backOutArm * 10f;
        // Backing, the wheels turned one way swing the tail the other way: steer against the tail's error.
        float err = SignedAngle(-truck.Forward, target - here);
        float throttle = Math.Clamp((-Tuning.BackOutSpeed - speed) * Tuning.ThrottleGain, -1f, 1f);
        SetStatus(toSpot ? "backing out, {0:0} m to the spot" : "backing out, {0:0} m to the crossing", _backOutEnd - along);
        _spending = SpentDrive;
        Steer(Math.Clamp(-err * Tuning.SteerGain, -1f, 1f), throttle);
        return true;
    }

    private float _backOutMost;

    /// <summary>
    /// The first crossing the route reaches (its first point past the short spur onto the street), when the
    /// route runs there straight back along <paramref name="nose"/>'s street; and the way it goes on from there.
    /// When the rest of the route runs straight back, no farther than <paramref name="spotReach"/>, its end: the spot lies behind.
    /// </summary>
    private static bool CrossingBehind(Route route, float along, Vector3 nose, float spotReach, out float corner, out Vector3 next)
    {
        corner = 0f;
        next = default;
        route.PointAt(along, out _, out int seg);
        for (int i = Math.Max(0, seg); i + 1 < route.Count; i++)
        {
            if (!BackAlong(route, i, nose, out bool skip)) return false;
            if (skip) continue;
            corner = route.AlongAt(i + 1);
            bool straightToEnd = route.Length - along <= spotReach;
            for (int k = i + 1; k + 1 < route.Count && straightToEnd; k++) straightToEnd = BackAlong(route, k, nose, out _);
            if (straightToEnd) corner = route.Length;
            route.PointAt(corner + 10f, out next, out _);
            return Level(next, out next);
        }
        return false;
    }

    /// <summary>Whether the route's segment <paramref name="i"/> runs back along <paramref name="nose"/>, or is too short to tell (<paramref name="skip"/>).</summary>
    private static bool BackAlong(Route route, int i, Vector3 nose, out bool skip)
    {
        Vector3 d = route.Point(i + 1) - route.Point(i);
        d.Y = 0f;
        float l = d.Length();
        skip = l < 4f;
        return skip || Vector3.Dot(d / l, nose) <= -0.94f;
    }

    /// <summary>
    /// A street at the crossing <paramref name="at"/> to swing the tail into: the one opposite the way on if
    /// there is one, else another that is neither the way on nor the street the truck stands in.
    /// </summary>
    private static bool TailArm(Vector3 at, Vector3 nose, Vector3 next, out Vector3 arm)
    {
        arm = default;
        StreetGraph? g = RouteGuide.Instance?.Graph;
        if (g is null) return false;
        int e = g.NearestEdge(at, out float t, out _);
        if (e < 0) return false;
        ref readonly StreetGraph.Edge edge = ref g.EdgeAt(e);
        int node = t < 0.5f ? edge.A : edge.B;
        Vector3 here = g.Node(node);
        // Only at a crossing: a route's end partway along a street has no side street.
        if (Vector3.DistanceSquared(g.WrapNear(here, at), at) > 16f) return false;
        float best = float.NegativeInfinity;
        foreach (int a in g.EdgesOf(node))
        {
            int other = g.Other(a, node, out Vector3 offset);
            Vector3 d = g.Node(other) + offset - here;
            d.Y = 0f;
            if (d.LengthSquared() < 1f) continue;
            d = Vector3.Normalize(d);
            // Not the street it stands in (it runs from the crossing the way the nose points) nor the way on.
            if (Vector3.Dot(d, nose) > 0.7f || Vector3.Dot(d, next) > 0.7f) continue;
            float score = -Vector3.Dot(d, next);
            if (score <= best) continue;
            best = score;
            arm = d;
        }
        return best > float.NegativeInfinity;
    }

    private bool _backingOut;
    private float _backOutFloor = float.NegativeInfinity;
    private bool _backOutTried;
    private float _backOutEnd;
    private Vector3 _backOutCorner;
    private Vector3 _backOutNext;
    private Vector3 _backOutArm;
    private float _backOutTime;

    /// <summary><paramref name="v"/> laid level and made unit length; false when it points straight up or down.</summary>
    private static bool Level(Vector3 v, out Vector3 flat)
    {
        flat = new Vector3(v.X, 0f, v.Z);
        if (flat.LengthSquared() < 1e-6f) return false;
        flat = Vector3.Normalize(flat);
        return true;
    }

    /// <summary>The side (1 right, −1 left) an angle turns toward; straight ahead counts as right.</summary>
    private static float SideOf(float angle) => angle < 0f ? -1f : 1f;

    /// <summary>Moving as the guide counts it under way (it plans such a truck's route on ahead).</summary>
    private static bool UnderWay(float speed) => speed > (RouteGuide.Instance?.Tuning.TurnBackSpeed ?? 4f);

    /// <summary>Whether <paramref name="way"/> points back past the turn-round angle from <paramref name="forward"/>.</summary>
    private bool WayBehind(Vector3 forward, Vector3 way) => MathF.Abs(SignedAngle(forward, way)) * (180f / MathF.PI) > Tuning.TurnRoundAngle;

    private bool _settleToTurn;
    private bool _turnInPlace;
    private float _carAhead = float.PositiveInfinity;
    private int _tracedRoute = -1;
    private float _slowTime;
    private float _overtakeSpeed = 6f;
    private int _turnStage;
    private float _turnTotal;
    private float _turnCooldown;
    private int _turnsThisDrive;
    private float _roundSign;
    private float _turnTime;

    /// <summary>Metres from the truck's middle to what stands ahead (<paramref name="way"/> 1) or behind (−1), up to 40 m.</summary>
    private float Clearance(Transform truck, float way)
    {
        if (!Level(truck.Forward * way, out Vector3 f)) return 40f;
        // High and narrow enough that the road rising ahead is not taken for a wall.
        Vector3 origin = truck.Position + Vector3.UnitY * 2f;
        float clear = PhysicsWorld.SphereCast(origin, 0.9f, f, out RaycastHit hit, 40f, BlockMask() | TrafficMask()) ? hit.Distance : 40f;
        // A quay edge or a drop stops the truck as surely as a wall: the clearance ends at the last ground seen.
        for (int i = 0; i < LedgeSteps.Length; i++)
        {
            float d = Tuning.TruckHalfLength + LedgeSteps[i];
            if (d >= clear) break;
            if (Ledge(truck.Position + f * d, truck.Position.Y)) return i == 0 ? Tuning.TruckHalfLength : Tuning.TruckHalfLength + LedgeSteps[i - 1];
        }
        return clear;
    }

    // Below this the truck counts as held up; at or above it, behind a car, as crawling after it.
    // One edge for both, so a truck that creeps at walking pace is one or the other and never neither.
    private const float HeldSpeed = 0.7f;

    // Metres beyond the bumper at which the ground is looked for.
    private static readonly float[] LedgeSteps = [1f, 2.5f, 4.5f, 7f, 10f, 14f];

    /// <summary>No ground near the truck's own level under <paramref name="p"/>: the edge of a quay or a drop.</summary>
    private static bool Ledge(Vector3 p, float level)
        => !PhysicsWorld.Raycast(new Vector3(p.X, level + 8f, p.Z), -Vector3.UnitY, out _, 14f);

    /// <summary>Farther than a lane from the route's line: swinging round, or run wide.</summary>
    private static bool OffRoute(Route route, float along, Vector3 here)
    {
        Vector3 on = route.PointAt(along, out _, out _);
        float dx = on.X - here.X, dz = on.Z - here.Z;
        return dx * dx + dz * dz > 49f;
    }

    /// <summary>No ground where the truck would stop from <paramref name="speed"/>, just beyond its bumper.</summary>
    private bool LedgeAhead(Transform truck, float speed)
    {
        if (!Level(truck.Forward, out Vector3 f)) return false;
        float v = MathF.Max(0f, speed);
        float stop = MathF.Min(v * v / (2f * Tuning.Deceleration), 12f) + Tuning.TruckHalfLength + 2.5f;
        return Ledge(truck.Position + f * stop, truck.Position.Y);
    }

    /// <summary>Whether swinging round toward <paramref name="sign"/> (right positive) would run off a quay or a drop.</summary>
    private bool LedgeBeside(Transform truck, float sign)
    {
        if (!Level(truck.Forward, out Vector3 f)) return false;
        var right = new Vector3(f.Z, 0f, -f.X) * sign;
        Vector3 p = truck.Position;
        float y = p.Y;
        return Ledge(p + f * 5f + right * 5f, y) || Ledge(p + f * 4f + right * 9f, y) || Ledge(p + right * 12f, y);
    }

    /// <summary>As fast as the road ahead allows: slow enough for each turn and for the stop at the end.</summary>
    private float WantedSpeed(Route route, float along, float remaining, float speed, float top)
    {
        float a = Tuning.Deceleration;
        float horizon = speed * speed / (2f * a) + 25f;
        float want = top;
        want = MathF.Min(want, MathF.Sqrt(Tuning.ArrivalSpeed * Tuning.ArrivalSpeed + 2f * a * MathF.Max(0f, remaining - 6f)));
        for (int i = 1; i + 1 < route.Count; i++)
        {
            float at = route.AlongAt(i) - along;
            if (at < -5f) continue;
            if (at > horizon) break;
            Vector3 d0 = route.Point(i) - route.Point(i - 1), d1 = route.Point(i + 1) - route.Point(i);
            float turn = MathF.Abs(SignedAngle(d0, d1)) * (180f / MathF.PI);
            if (turn < 12f) continue;
            float corner = Math.Clamp(Tuning.CornerSpeed * MathF.Sqrt(90f / turn), 4f, top);
            // The turn starts before the middle of the crossing, so the corner speed is wanted there.
            want = MathF.Min(want, MathF.Sqrt(corner * corner + 2f * a * MathF.Max(0f, at - Tuning.CornerLead)));
        }
        return want;
    }

    /// <summary>
    /// Seconds to drive <paramref name="route"/> as this autopilot drives it: each turn's corner speed, the
    /// stop at the end, and between them speeding up and braking at the truck's rates up to the cruise speed.
    /// </summary>
    private float DriveSeconds(Route route)
    {
        int n = route.Count;
        if (n < 2) return 0f;
        if (_cap.Length < n) _cap = new float[Math.Max(n, _cap.Length * 2)];
        float a = Tuning.Acceleration, b = Tuning.Deceleration, top = Tuning.CruiseSpeed;
        _cap[0] = 0f;
        _cap[n - 1] = Tuning.ArrivalSpeed;
        for (int i = 1; i + 1 < n; i++)
        {
            Vector3 d0 = route.Point(i) - route.Point(i - 1), d1 = route.Point(i + 1) - route.Point(i);
            float turn = MathF.Abs(SignedAngle(d0, d1)) * (180f / MathF.PI);
            _cap[i] = turn < 12f ? top : Math.Clamp(Tuning.CornerSpeed * MathF.Sqrt(90f / turn), 4f, top);
        }
        for (int i = 1; i < n; i++)
            _cap[i] = MathF.Min(_cap[i], MathF.Sqrt(_cap[i - 1] * _cap[i - 1] + 2f * a * (route.AlongAt(i) - route.AlongAt(i - 1))));
        for (int i = n - 2; i >= 0; i--)
            _cap[i] = MathF.Min(_cap[i], MathF.Sqrt(_cap[i + 1] * _cap[i + 1] + 2f * b * (route.AlongAt(i + 1) - route.AlongAt(i))));
        float seconds = 0f;
        for (int i = 1; i < n; i++)
        {
            float v0 = _cap[i - 1], v1 = _cap[i], len = route.AlongAt(i) - route.AlongAt(i - 1);
            if (len <= 0f) continue;
            // Speed up, hold the peak, brake: the peak the stretch allows, no faster than the cruise.
            float peak = MathF.Min(top, MathF.Sqrt((2f * a * b * len + b * v0 * v0 + a * v1 * v1) / (a + b)));
            float up = MathF.Max(0f, (peak * peak - v0 * v0) / (2f * a)), down = MathF.Max(0f, (peak * peak - v1 * v1) / (2f * b));
            float hold = MathF.Max(0f, len - up - down);
            seconds += MathF.Max(0f, peak - v0) / a + MathF.Max(0f, peak - v1) / b + hold / MathF.Max(0.5f, peak);
        }
        return seconds;
    }

    private float[] _cap = new float[128];

    /// <summary>Slower behind a car ahead in the truck's path (along the nose, and round a corner toward the kerb), stopped when it is close.</summary>
    private float TrafficSpeed(Transform truck, float speed, Vector3 steering, float laneSide)
    {
        if (TrafficMask() == 0) return float.PositiveInfinity;
        Vector3 f = truck.Forward;
        Vector3 origin = truck.Position + Vector3.UnitY * 1.2f + f * 4f;
        float reach = Tuning.TrafficLookAhead + MathF.Max(0f, speed);
        _carAhead = float.PositiveInfinity;
        bool wreck = false;
        if (PhysicsWorld.SphereCast(origin, 1.3f, f, out RaycastHit hit, reach, TrafficMask()))
        {
            _carAhead = hit.Distance;
            wreck = TrafficCar(hit.GameObject) is { IsOnRoad: false };
        }
        // Into a turn the street bends away from the nose: a car just round the corner is seen along the way it steers.
        // Only turning toward the kerb: the lane it joins there starts right at the corner.
        steering.Y = 0f;
        if (steering.LengthSquared() > 1f && Level(f, out Vector3 flat) && laneSide * SignedAngle(flat, steering) > 0f)
        {
            steering = Vector3.Normalize(steering);
            // Only a car going the same way: one coming the other way round the corner keeps to its own lane.
            if (Vector3.Dot(steering, flat) < 0.97f
                && PhysicsWorld.SphereCast(origin, 1.3f, steering, out RaycastHit round, reach, TrafficMask()))
            {
                var car = TrafficCar(round.GameObject);
                bool oncoming = car is { IsOnRoad: true } && Vector3.Dot(car.VehicleObj.Transform.Forward, steering) < -0.3f;
                if (!oncoming && round.Distance < _carAhead)
                {
                    _carAhead = round.Distance;
                    wreck = car is { IsOnRoad: false };
                }
            }
        }
        if (float.IsPositiveInfinity(_carAhead)) return float.PositiveInfinity;
        float gap = MathF.Max(0f, (_carAhead - Tuning.TrafficGap) * 0.8f);
        // A car knocked off its lane stays where it lies while the truck is near: a player shoves it aside
        // at a walking pace rather than wait behind it for good.
        return wreck ? MathF.Max(gap, Tuning.WreckPushSpeed) : gap;
    }

    /// <summary>The traffic car record of <paramref name="obj"/>, or null when it is not a traffic car.</summary>
    private static Emberline.Game.Traffic.CarData? TrafficCar(GameObject? obj)
        => obj?.GetComponent<Emberline.Game.Traffic.AICarHandler>()?.SelfCarData;

    /// <summary>
    /// The lateral offset from the route (m, right positive) to pass a car on: the far half of the street
    /// or farther in on the near side, whichever has more clear road ahead.
    /// </summary>
    private float FreerSide(Transform truck, float laneSide)
    {
        if (!Level(truck.Forward, out Vector3 f)) return -laneSide;
        var right = new Vector3(f.Z, 0f, -f.X);
        float far = -laneSide * 0.6f, near = laneSide + SideOf(laneSide) * 2.5f;
        _sideProbe[0] = far;
        _sideProbe[1] = near;
        float best = far, bestClear = -1f;
        for (int i = 0; i < _sideProbe.Length; i++)
        {
            float offset = _sideProbe[i] - laneSide;
            Vector3 origin = truck.Position + Vector3.UnitY * 1.2f + right * offset;
            float clear = PhysicsWorld.SphereCast(origin, 1.3f, f, out RaycastHit hit, 30f, TrafficMask() | BlockMask()) ? hit.Distance : 30f;
            if (clear > bestClear + 0.5f)
            {
                bestClear = clear;
                best = _sideProbe[i];
            }
        }
        return best;
    }

    /// <summary>For the run's report when it is stuck: what stands just ahead and behind, and how the truck sits.</summary>
    private string Surroundings(Transform truck)
    {
        Vector3 f = truck.Forward, origin = truck.Position + Vector3.UnitY * 1.2f;
        string ahead = PhysicsWorld.SphereCast(origin, 1.2f, f, out RaycastHit a, 10f) ? $"{a.GameObject?.Name} {a.Distance:0.0} m{CarState(a.GameObject, f)}" : "clear";
        string behind = PhysicsWorld.SphereCast(origin, 1.2f, -f, out RaycastHit b, 10f) ? $"{b.GameObject?.Name} {b.Distance:0.0} m{CarState(b.GameObject, f)}" : "clear";
        return string.Create(CultureInfo.InvariantCulture, $": ahead {ahead}, behind {behind}, up {truck.Up.Y:0.00}, pitch {f.Y:0.00}");
    }

    /// <summary>For the report: a traffic car's heading against the truck's, its lane speed and why it last stopped.</summary>
    private static string CarState(GameObject? obj, Vector3 forward)
    {
        if (TrafficCar(obj) is not { } car) return "";
        float dot = Vector3.Dot(car.VehicleObj.Transform.Forward, forward);
        if (!car.IsOnRoad) return string.Create(CultureInfo.InvariantCulture, $" (knocked, facing {dot:0.0})");
        var rec = car.LaneRecord;
        return string.Create(CultureInfo.InvariantCulture, $" (facing {dot:0.0}, lane speed {rec?.VehicleSpeed ?? 0f:0.0}, {rec?.LastBlockageReason})");
    }

    /// <summary>On its side or roof for long enough: the flip key puts it back on its wheels.</summary>
    private bool CheckFlip(Transform truck, float dt)
    {
        if (truck.Up.Y > 0.4f)
        {
            _flipTime = 0f;
            return false;
        }
        _flipTime += dt;
        SetStatus("on its side");
        Steer(0f, 0f);
        if (_flipTime < Tuning.FlipTime) return true;
        _flipTime = 0f;
        Flips++;
        _gaveUpInJob = true;
        Note("flipped");
        Tap(KeyCode.F);
        return true;
    }

    private void Park(GameManager game)
    {
        Rigidbody? body = TruckBody();
        Transform? truck = TruckTransform();
        if (body is null || truck is null) return;
        if (!game.IsInVehicleMode)
        {
            SetPhase(Phase.OnFoot);
            return;
        }
        float speed = Vector3.Dot(body.Velocity, truck.Forward);
        SetStatus("parking");
        if (MathF.Abs(speed) > 0.4f)
        {
            Steer(0f, speed > 0f ? -1f : 1f);
            HoldBrake();
            _doorWait = 0f;
            _doorTapped = false;
            return;
        }
        Steer(0f, 0f);
        HoldBrake();
        _doorWait += Engine.Time.Clock.DeltaTime;
        // C gets out; if the door is blocked, roll on a little and try again.
        if (_doorWait > 0.3f && !_doorTapped)
        {
            _doorTapped = true;
            Tap(KeyCode.C);
        }
        if (_doorWait > 1.5f)
        {
            Hold(KeyCode.Space, false);
            Steer(0f, 0.5f);
            if (_doorWait > 2.6f)
            {
                _doorWait = 0f;
                _doorTapped = false;
            }
        }
    }

    /// <summary>Radians from <paramref name="from"/> to <paramref name="to"/> on the ground plane, positive to the right.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        float cross = from.X * to.Z - from.Z * to.X;
        float dot = from.X * to.X + from.Z * to.Z;
        return MathF.Atan2(-cross, dot);
    }
}
