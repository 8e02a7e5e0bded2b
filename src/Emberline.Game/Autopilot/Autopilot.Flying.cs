using System.Globalization;
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Flight;
using Emberline.Game.Guidance;
using Emberline.Game.Maps;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Autopilot;

// Flying to a call too far to drive: wings out (G), full throttle until the wheels leave the road,
// climb clear of what lies ahead, head for a straight stretch of street by the job's parking spot,
// come down along it on a shallow slope with the air brake, hold the nose up just before the
// wheels touch, fold the wings and brake; the rest of the way is driven as usual.
public sealed partial class Autopilot
{
    private enum AirStage
    {
        Unfold,
        TakeOff,
        Cruise,
        Final,
        Rollout,
    }

    private AirStage _air;
    private bool _byAir;
    private float _airStageTime;
    private Vector3 _touch;
    private Vector3 _landDir;
    private float _groundAtTouch;
    private float _climbBias;
    private float _sinkAtTouch;
    private float _lastVy;
    private float _stuckInAir;
    private float _flightStart;
    private float _finalStart;
    private float _wheelsDownTime;
    private int _groundMask = -2;
    private readonly float[] _obstacle = new float[6];
    private int _obstacleIndex;
    private static readonly float[] ObstacleAhead = [30f, 80f, 140f, 200f, 270f, 350f];

    /// <summary>Flights that came down on the street without a flip, and all flights that came down.</summary>
    public int CleanLandings { get; private set; }
    public int Landings { get; private set; }

    /// <summary>How each landing went: "landing 2: 3.1 m/s sink, 24 m/s, 35 m from the mark".</summary>
    public Action<string>? LandingReported;

    private int GroundMask()
    {
        if (_groundMask == -2) _groundMask = LayerBit("Road") | LayerBit("Buildings") | (1 << Layers.Default);
        return _groundMask;
    }

    private MapWrap Wrap => GameManager.Instance?.ActiveMapWrap ?? MapWrap.None;

    /// <summary>
    /// Picks where to come down for a spot: the straight run of street through it, entered from the
    /// side with more of it before the spot, so the roll-out ends near the spot.
    /// </summary>
    private bool PlanLanding(Vector3 spot)
    {
        StreetGraph? g = RouteGuide.Instance?.Graph;
        if (g is null) return false;
        int e = g.NearestEdge(spot, out float t, out _);
        if (e < 0) return false;
        Vector3 a = g.PointOn(e, 0f), b = g.PointOn(e, 1f);
        Vector3 dir = b - a;
        dir.Y = 0f;
        float len = dir.Length();
        if (len < 1f) return false;
        dir /= len;
        ref readonly StreetGraph.Edge edge = ref g.EdgeAt(e);
        float ahead = (1f - t) * len + StraightRun(g, edge.B, e, dir);
        float behind = t * len + StraightRun(g, edge.A, e, -dir);
        Vector3 onStreet = Vector3.Lerp(a, b, t);
        Vector3 from = TruckTransform()?.Position ?? onStreet;
        // Come in along the street from whichever end is quicker to line up on, keeping enough road before the spot.
        float bestCost = float.PositiveInfinity;
        for (int k = 0; k < 2; k++)
        {
            Vector3 d = k == 0 ? dir : -dir;
            float before = k == 0 ? behind : ahead;
            float roll = MathF.Min(Tuning.LandingRoll, MathF.Max(0f, before - Tuning.LandingMargin));
            Vector3 touch = onStreet - d * roll;
            Vector3 gate = touch - d * Tuning.FinalLength;
            Vector3 toGate = Wrap.Delta(from, gate);
            float cost = new Vector2(toGate.X, toGate.Z).Length() + (Tuning.LandingRoll - roll) * 4f;
            if (cost >= bestCost || !ApproachClear(touch, d, onStreet.Y)) continue;
            bestCost = cost;
            _landDir = d;
            _touch = touch;
        }
        if (float.IsPositiveInfinity(bestCost)) return false;
        _groundAtTouch = GroundHeight(_touch, onStreet.Y);
        return true;
    }

    /// <summary>Whether the slope down to <paramref name="touch"/> along <paramref name="dir"/> passes over everything under it.</summary>
    private bool ApproachClear(Vector3 touch, Vector3 dir, float street)
    {
        for (float back = 20f; back <= Tuning.FinalLength; back += 20f)
        {
            Vector3 p = touch - dir * back;
            var origin = new Vector3(p.X, 600f, p.Z);
            if (!PhysicsWorld.SphereCast(origin, 3f, -Vector3.UnitY, out RaycastHit hit, 1200f, GroundMask())) continue;
            // The road itself, or low enough under the slope.
            if (hit.Point.Y > street + 1.5f && hit.Point.Y > street + 2f + back * Tuning.GlideSlope - 8f) return false;
        }
        return true;
    }

    /// <summary>Metres of street running on straight from <paramref name="node"/> in <paramref name="dir"/>.</summary>
    private static float StraightRun(StreetGraph g, int node, int cameBy, Vector3 dir)
    {
        float run = 0f;
        for (int step = 0; step < 40; step++)
        {
            int next = -1;
            float nextLen = 0f;
            ReadOnlySpan<int> edges = g.EdgesOf(node);
            Vector3 here = g.Node(node);
            for (int i = 0; i < edges.Length; i++)
            {
                if (edges[i] == cameBy) continue;
                int other = g.Other(edges[i], node, out Vector3 offset);
                Vector3 d = g.Node(other) + offset - here;
                d.Y = 0f;
                float l = d.Length();
                if (l < 1f || Vector3.Dot(d / l, dir) < 0.996f) continue;
                next = edges[i];
                nextLen = l;
                node = other;
                break;
            }
            if (next < 0) break;
            run += nextLen;
            cameBy = next;
            if (run > 2000f) break;
        }
        return run;
    }

    /// <summary>The height of what is under <paramref name="p"/> (ground or roof), or <paramref name="fallback"/>.</summary>
    private float GroundHeight(Vector3 p, float fallback)
    {
        p = Wrap.Fold(p);
        var origin = new Vector3(p.X, 600f, p.Z);
        return PhysicsWorld.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, 1200f, GroundMask()) ? hit.Point.Y : fallback;
    }

    private void StartFlight()
    {
        _air = AirStage.Unfold;
        _airStageTime = 0f;
        _climbBias = 0f;
        Array.Fill(_obstacle, float.NegativeInfinity);
        Array.Fill(_obstacleToward, float.NegativeInfinity);
        Array.Fill(_around, float.PositiveInfinity);
        _stuckInAir = 0f;
        _flightStart = Engine.Time.Clock.Time;
        Note("flying");
    }

    private void SetAir(AirStage s)
    {
        _air = s;
        _airStageTime = 0f;
        Note("air: " + s);
    }

    private void Fly(float dt)
    {
        if (ActiveJob?.Invoke() is null)
        {
            if (InputManager.Instance is { isFly: true } && _tapCount == 0) Tap(KeyCode.G);
            SetPhase(Phase.WaitForJob);
            return;
        }
        Transform? truck = TruckTransform();
        Rigidbody? body = TruckBody();
        FlightHandler? flight = FlightHandler.Instance;
        InputManager? input = InputManager.Instance;
        if (truck is null || body is null || flight is null || input is null) return;
        _airStageTime += dt;
        if (_air != AirStage.TakeOff && CheckFlip(truck, dt))
        {
            _byAir = false;
            return;
        }
        Vector3 pos = truck.Position, vel = body.Velocity;
        var horiz = new Vector3(vel.X, 0f, vel.Z);
        float speed = horiz.Length();
        int wheels = flight.myCar?.GroundedWheels ?? 0;
        Vector3 rel = Wrap.Delta(_touch, pos);
        float along = Vector3.Dot(rel, _landDir);
        var right = new Vector3(_landDir.Z, 0f, -_landDir.X);
        float cross = Vector3.Dot(rel, right);
        Hold(KeyCode.Space, false);

        switch (_air)
        {
            case AirStage.Unfold:
                SetStatus("wings out");
                HoldBrake();
                Steer(0f, 0f);
                if (!input.isFly)
                {
                    if (_airStageTime > 0.2f && _tapCount == 0) Tap(KeyCode.G);
                    return;
                }
                if (flight.myWings is { IsWingsDeployed: true } && _airStageTime > 0.5f) SetAir(AirStage.TakeOff);
                return;
            case AirStage.TakeOff:
            {
                SetStatus("taking off");
                float h = pos.Y - GroundHeight(pos - Vector3.UnitY * 0f, pos.Y - 2f);
                // Not off the ground in good time (something in the way): wings in, and drive it instead.
                if (wheels > 0 && _airStageTime > 6f)
                {
                    Note("no take-off: driving");
                    _byAir = false;
                    if (input.isFly && _tapCount == 0) Tap(KeyCode.G);
                    SetPhase(Phase.Driving);
                    return;
                }
                if (wheels > 0) Steer(0f, 1f);
                else Steer(0f, ClimbInput(vel, Tuning.ClimbAngle));
                AroundHeight(pos);
                if (h > Tuning.TurnHeight || _airStageTime > 12f) SetAir(AirStage.Cruise);
                return;
            }
            case AirStage.Cruise:
            {
                Vector3 gate = pos - rel + (-_landDir * Tuning.FinalLength);
                Vector3 toGate = gate - pos;
                toGate.Y = 0f;
                float distGate = toGate.Length();
                float safe = Obstacles(pos, horiz, toGate, speed) + Tuning.Clearance;
                float want = MathF.Max(safe, _groundAtTouch + Tuning.FinalLength * Tuning.GlideSlope);
                // Held by something (a wall, a ledge): the flight cannot go on, the flip key takes it back.
                _stuckInAir = speed < 3f ? _stuckInAir + dt : 0f;
                if (_stuckInAir > 4f)
                {
                    _stuckInAir = 0f;
                    _gaveUpInJob = true;
                    _byAir = false;
                    Note("held in the air: F");
                    Tap(KeyCode.F);
                    SetPhase(Phase.Driving);
                    return;
                }
                SetStatus("flying, {0:0} m to the landing, {1:0} m up", distGate, pos.Y - _groundAtTouch);
                Vector3 aim = toGate;
                // Close to the gate or already lined up behind it: on to the final.
                if (distGate < 70f || (along < -120f && along > -Tuning.FinalLength - 80f && MathF.Abs(cross) < 40f && Vector3.Dot(Flat(truck.Forward), _landDir) > 0.85f))
                {
                    SetAir(AirStage.Final);
                    _finalStart = Engine.Time.Clock.Time;
                    return;
                }
                float steer = HeadingSteer(truck.Forward, aim);
                // Below what lies about: climb before turning much, so it does not swing into what it has not looked at.
                if (pos.Y < want - 10f) steer = 0f;
                Steer(steer, AltitudeInput(pos.Y, vel, want, 0f));
                return;
            }
            case AirStage.Final:
            {
                float h = pos.Y - GroundHeight(pos, _groundAtTouch);
                // Line up: the heading of the street, turned toward it by the side error.
                float back = MathF.Max(0f, -along);
                Vector3 aim = _landDir * 60f - right * Math.Clamp(cross, -50f, 50f) * 1.2f;
                float steer = HeadingSteer(truck.Forward, aim);
                if (wheels > 0 && pos.Y - _groundAtTouch > 6f)
                {
                    // Wheels on a roof or a car, not the street: up and round again.
                    Note("touched above the street: going round");
                    SetAir(AirStage.Cruise);
                    return;
                }
                if (wheels >= 2)
                {
                    _sinkAtTouch = MathF.Max(0f, -_lastVy);
                    SetAir(AirStage.Rollout);
                    Landings++;
                    return;
                }
                _lastVy = vel.Y;
                float want = _groundAtTouch + 2f + back * Tuning.GlideSlope;
                float sink = -speed * Tuning.GlideSlope;
                if (h < Tuning.FlareHeight)
                {
                    // Just over the street: a gentle sink, nose level.
                    sink = -Tuning.TouchSink;
                    want = pos.Y - h + 1.5f;
                }
                if (speed > Tuning.ApproachSpeed) Hold(KeyCode.Space, true);
                SetStatus("coming down, {0:0} m to the mark, {1:0} m up", -along, h);
                Steer(steer * 0.6f, AltitudeInput(pos.Y, vel, want, sink));
                // Well past the mark and still high, or far off the line: go round.
                if (along > 150f || MathF.Abs(cross) > 120f)
                {
                    Note("going round");
                    SetAir(AirStage.Cruise);
                }
                return;
            }
            case AirStage.Rollout:
            {
                float fwd = Vector3.Dot(vel, truck.Forward);
                if (_airStageTime < 0.05f) _wheelsDownTime = 0f;
                // Settled but not squarely on its wheels (a kerb, a car, a slope) for long: wings in and drive on.
                if (_airStageTime > 8f)
                {
                    if (input.isFly)
                    {
                        if (_tapCount == 0 && _airStageTime > 8.5f) Tap(KeyCode.G);
                        return;
                    }
                    Note("rolled out off its wheels");
                    LandingReported?.Invoke(string.Create(CultureInfo.InvariantCulture, $"landing {Landings}: not settled on its wheels after 8 s, {MathF.Abs(cross):0} m off the line"));
                    _byAir = false;
                    SetPhase(Phase.Driving);
                    return;
                }
                // Bounced back up with the wings still out: a gentle sink back onto the street, braked. Held
                // level, the engine carried it on a few metres up for hundreds of metres past the spot.
                if (wheels == 0 && input.isFly)
                {
                    if (speed > Tuning.ApproachSpeed) Hold(KeyCode.Space, true);
                    Steer(0f, ClimbInput(vel, vel.Y < -Tuning.TouchSink ? 0f : -4f));
                    return;
                }
                Vector3 aim = _landDir * 30f - right * Math.Clamp(cross, -10f, 10f);
                SetStatus("rolling out at {0:0} m/s", fwd);
                // Straight and on the footbrake: the handbrake or a swerve at landing speed would spin it over.
                if (fwd < 4f) HoldBrake();
                Steer(Math.Clamp(HeadingSteer(truck.Forward, aim), -0.25f, 0.25f), fwd > 0.5f ? -1f : 0f);
                // Wings in once it is down on its wheels, not while it bounces.
                // With the wings out and not all wheels down the engine still pushes, so they come in as soon as it is on the road.
                float over = pos.Y - GroundHeight(pos, pos.Y - 1f);
                _wheelsDownTime = wheels >= 2 && over < 2.5f ? _wheelsDownTime + dt : 0f;
                if (input.isFly && _wheelsDownTime > 0.1f && _tapCount == 0) Tap(KeyCode.G);
                if (MathF.Abs(fwd) < 1.5f && wheels >= 3 && !input.isFly)
                {
                    bool clean = truck.Up.Y > 0.8f && MathF.Abs(cross) < 12f;
                    if (clean) CleanLandings++;
                    LandingReported?.Invoke(string.Create(CultureInfo.InvariantCulture,
                        $"landing {Landings}: {(clean ? "clean" : "off the street")}, {_sinkAtTouch:0.0} m/s sink, {MathF.Abs(cross):0} m off the line, stopped {along:0} m past the mark, {Engine.Time.Clock.Time - _flightStart:0} s from wings out ({_finalStart - _flightStart:0} s to the final)"));
                    _byAir = false;
                    SetPhase(Phase.Driving);
                }
                return;
            }
        }
    }

    /// <summary>
    /// Lined up along a street with a long straight run of it clear ahead: the take-off run and the climb
    /// stay over the road until it is higher than the houses at the end.
    /// </summary>
    private bool CanTakeOff(Transform truck)
    {
        Vector3 pos = truck.Position, f = Flat(truck.Forward);
        // Off toward the landing, not away from it (a climb away and back costs half a minute), unless
        // no such street has come along in a while.
        if (!RunwayAt(pos, f, _phaseTime >= Tuning.TakeOffWait)) return false;
        // Nothing on the road for the take-off run.
        return !PhysicsWorld.SphereCast(pos + Vector3.UnitY * 1.2f + f * 4f, 2f, f, out _, 70f, TrafficMask() | BuildingMask());
    }

    /// <summary>
    /// Whether a take-off from <paramref name="pos"/> along <paramref name="f"/> would do: along a street with a
    /// straight run of it ahead, toward the landing (or <paramref name="anyWay"/>), and a clear climb-out.
    /// </summary>
    private bool RunwayAt(Vector3 pos, Vector3 f, bool anyWay)
    {
        StreetGraph? g = RouteGuide.Instance?.Graph;
        if (g is null) return false;
        int e = g.NearestEdge(pos, out float t, out float off);
        if (e < 0 || off > 5f) return false;
        Vector3 dir = g.PointOn(e, 1f) - g.PointOn(e, 0f);
        dir.Y = 0f;
        float len = dir.Length();
        if (len < 1f) return false;
        dir /= len;
        float dot = Vector3.Dot(f, dir);
        if (MathF.Abs(dot) < 0.985f) return false;
        Vector3 gate = _touch - _landDir * Tuning.FinalLength;
        Vector3 toGate = Flat(Wrap.Delta(pos, gate));
        if (!anyWay && Vector3.Dot(f, toGate) < Tuning.TakeOffToward) return false;
        ref readonly StreetGraph.Edge edge = ref g.EdgeAt(e);
        float run = dot > 0f ? (1f - t) * len + StraightRun(g, edge.B, e, dir) : t * len + StraightRun(g, edge.A, e, -dir);
        return run >= Tuning.TakeOffRun && ClearClimbOut(pos, f);
    }

    /// <summary>
    /// How far along <paramref name="route"/> (m) the first street it could take off from toward the landing
    /// starts, looked for over the route's first metres; false when there is none there. Once a call.
    /// </summary>
    private bool TakeOffAlong(Route route, out float at)
    {
        for (int i = 0; i + 1 < route.Count; i++)
        {
            at = route.AlongAt(i);
            if (at > Tuning.RunwaySearch) break;
            Vector3 d = route.Point(i + 1) - route.Point(i);
            d.Y = 0f;
            float len = d.Length();
            if (len < 4f) continue;
            d /= len;
            // A little way into the stretch, where the truck is lined up on it.
            if (RunwayAt(Wrap.Fold(route.Point(i) + d * MathF.Min(10f, len * 0.5f)), d, false)) return true;
        }
        at = 0f;
        return false;
    }

    // Metres ahead at which the climb-out is looked at, and the climb it is sure of by then (lifting off
    // about 120 m on, then some 15 degrees).
    private static readonly float[] ClimbOutAt = [150f, 220f, 300f, 400f];

    /// <summary>No tower on the line the truck climbs out along from here: a street that bends a little or ends at a tall block is no runway.</summary>
    private bool ClearClimbOut(Vector3 pos, Vector3 f)
    {
        for (int i = 0; i < ClimbOutAt.Length; i++)
        {
            float d = ClimbOutAt[i];
            float above = (d - 120f) * 0.27f;
            if (Highest(pos + f * d, 6f) > pos.Y + above) return false;
        }
        return true;
    }

    private int _buildingMask = -2;

    private int BuildingMask() => _buildingMask != -2 ? _buildingMask : _buildingMask = LayerBit("Buildings");

    private static Vector3 Flat(Vector3 v) => Level(v, out Vector3 f) ? f : Vector3.UnitZ;

    private float HeadingSteer(Vector3 forward, Vector3 aim)
        => Math.Clamp(SignedAngle(forward, aim) * Tuning.FlightSteerGain, -1f, 1f);

    /// <summary>The stick's forward axis for a climb (positive) angle in degrees.</summary>
    private static float ClimbInput(Vector3 vel, float degrees)
    {
        float y = Math.Clamp(degrees / 30f, -1f, 1f);
        // Hands off, the nose settles at its own glide angle; a hair of stick keeps the command.
        return MathF.Abs(y) < 0.003f ? 0.003f : y;
    }

    /// <summary>The stick's forward axis that brings the truck to height <paramref name="want"/>, with a sink (m/s) it adds to.</summary>
    private float AltitudeInput(float y, Vector3 vel, float want, float sink)
    {
        float vz = Math.Clamp(sink + (want - y) * 0.35f, -Tuning.MaxSink, Tuning.MaxClimb);
        float speed = MathF.Max(8f, vel.Length());
        float path = MathF.Asin(Math.Clamp(vz / speed, -0.6f, 0.6f)) * (180f / MathF.PI);
        _climbBias = Math.Clamp(_climbBias + (vz - vel.Y) * 0.02f, -8f, 8f);
        return ClimbInput(vel, path + _climbBias + (vz - vel.Y) * 0.8f);
    }

    /// <summary>The highest thing (ground, roofs) ahead, along the way it is going and the way it wants to go: two probes a frame.</summary>
    private float Obstacles(Vector3 pos, Vector3 heading, Vector3 toward, float speed)
    {
        _obstacleIndex = (_obstacleIndex + 1) % ObstacleAhead.Length;
        float reach = ObstacleAhead[_obstacleIndex] * MathF.Max(0.6f, speed / 30f);
        _obstacle[_obstacleIndex] = Highest(pos + Flat(heading) * reach);
        _obstacleToward[_obstacleIndex] = Highest(pos + Flat(toward) * reach);
        float top = GroundHeight(pos, pos.Y - 50f);
        for (int i = 0; i < _obstacle.Length; i++) top = MathF.Max(top, MathF.Max(_obstacle[i], _obstacleToward[i]));
        return MathF.Max(top, AroundHeight(pos));
    }

    // What stands round about, one probe a frame on two rings of eight, so a turn never swings into a tower.
    private readonly float[] _around = new float[16];
    private int _aroundIndex;

    private float AroundHeight(Vector3 pos)
    {
        _aroundIndex = (_aroundIndex + 1) % _around.Length;
        float angle = (_aroundIndex % 8) * (MathF.PI / 4f);
        float radius = _aroundIndex < 8 ? 80f : 180f;
        _around[_aroundIndex] = Highest(pos + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius);
        float top = float.NegativeInfinity;
        for (int i = 0; i < _around.Length; i++) top = MathF.Max(top, _around[i]);
        return top;
    }

    private readonly float[] _obstacleToward = new float[6];

    private float Highest(Vector3 p) => Highest(p, Tuning.ObstacleRadius);

    private float Highest(Vector3 p, float radius)
    {
        // A look ahead across the edge of a wrapping map finds what stands at the other side.
        p = Wrap.Fold(p);
        var origin = new Vector3(p.X, 600f, p.Z);
        return PhysicsWorld.SphereCast(origin, radius, -Vector3.UnitY, out RaycastHit hit, 1200f, GroundMask()) ? hit.Point.Y : float.NegativeInfinity;
    }
}
