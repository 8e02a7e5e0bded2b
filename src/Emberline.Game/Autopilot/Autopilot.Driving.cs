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
    private float _stuckTime;
    private float _reverseLeft;
    private float _flipTime;
    private float _reverseSteer;
    private int _trafficMask = -2;
    private float _doorWait;
    private float _trafficWait;
    private int _sirenTries;
    private int _backups;
    private float _progressMark;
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

        Vector3 forward = truck.Forward;
        float speed = Vector3.Dot(body.Velocity, forward);
        if (guide.IsArrived || guide.RemainingDistance < 8f)
        {
            SetPhase(Phase.Parking);
            return;
        }

        Route route = guide.Route;
        Vector3 here = truck.Position + guide.FrameShift;
        float look = Tuning.LookAheadBase + MathF.Max(0f, speed) * Tuning.LookAheadTime;
        Vector3 target = route.PointAt(guide.Along + look, out Vector3 dir, out int seg);
        // Round a car that will not move: the other half of the street for a while.
        float side = _overtakeLeft > 0f ? -route.SideAt(seg) * 0.6f : route.SideAt(seg);
        target += new Vector3(dir.Z, 0f, -dir.X) * side;
        float error = SignedAngle(forward, target - here);
        float steer = Math.Clamp(error * Tuning.SteerGain, -1f, 1f);

        float want = WantedSpeed(guide, route, speed);
        if (_overtakeLeft > 0f)
        {
            _overtakeLeft -= dt;
            want = MathF.Min(want, 6f);
        }
        else
        {
            float free = want;
            want = MathF.Min(want, TrafficSpeed(truck, speed));
            // Held up behind traffic that does not move: a player would pull out and pass.
            if (want < free && MathF.Abs(speed) < 1f) _trafficWait += dt;
            else _trafficWait = 0f;
            if (_trafficWait > Tuning.TrafficPatience)
            {
                _trafficWait = 0f;
                _overtakeLeft = Tuning.OvertakeTime;
                Note("passing a car");
            }
        }
        TargetSpeed = want;
        if (MathF.Abs(speed) < 2f) _spending = SpentHeldUp;

        float throttle = Math.Clamp((want - speed) * Tuning.ThrottleGain, -1f, 1f);
        if (want > 1f && speed < 0.5f) throttle = MathF.Max(throttle, 0.6f);

        // Not getting anywhere (a wall, a car across the road): back up, steering the other way.
        if (_reverseLeft > 0f)
        {
            _reverseLeft -= dt;
            SetStatus("backing up");
            _spending = SpentHeldUp;
            Steer(_reverseSteer, -1f);
            return;
        }
        if (want > 2f && MathF.Abs(speed) < 0.7f) _stuckTime += dt;
        else _stuckTime = 0f;
        if (_stuckTime > Tuning.StuckTime)
        {
            _stuckTime = 0f;
            // Backing up has not got it anywhere a few times over: put it back on the road with the flip key.
            if (guide.Along < _progressMark + 15f) _backups++;
            else _backups = 0;
            _progressMark = guide.Along;
            if (_backups >= Tuning.BackupsBeforeReset)
            {
                _backups = 0;
                Note("reset with F");
                Tap(KeyCode.F);
                return;
            }
            _reverseLeft = Tuning.ReverseTime;
            Note("backing up");
            _reverseSteer = -MathF.Sign(steer == 0f ? 1f : steer);
        }
        SetStatus("driving, {0:0} m to go", guide.RemainingDistance);
        Steer(steer, throttle);
    }

    /// <summary>As fast as the road ahead allows: slow enough for each turn and for the stop at the end.</summary>
    private float WantedSpeed(RouteGuide guide, Route route, float speed)
    {
        float a = Tuning.Deceleration;
        float horizon = speed * speed / (2f * a) + 25f;
        float want = Tuning.CruiseSpeed;
        float remaining = guide.RemainingDistance;
        want = MathF.Min(want, MathF.Sqrt(Tuning.ArrivalSpeed * Tuning.ArrivalSpeed + 2f * a * MathF.Max(0f, remaining - 6f)));
        for (int i = 1; i + 1 < route.Count; i++)
        {
            float at = route.AlongAt(i) - guide.Along;
            if (at < -5f) continue;
            if (at > horizon) break;
            Vector3 d0 = route.Point(i) - route.Point(i - 1), d1 = route.Point(i + 1) - route.Point(i);
            float turn = MathF.Abs(SignedAngle(d0, d1)) * (180f / MathF.PI);
            if (turn < 12f) continue;
            float corner = Math.Clamp(Tuning.CornerSpeed * MathF.Sqrt(90f / turn), 4f, Tuning.CruiseSpeed);
            // The turn starts before the middle of the crossing, so the corner speed is wanted there.
            want = MathF.Min(want, MathF.Sqrt(corner * corner + 2f * a * MathF.Max(0f, at - Tuning.CornerLead)));
        }
        return want;
    }

    /// <summary>Slower behind a car ahead in the truck's path, stopped when it is close.</summary>
    private float TrafficSpeed(Transform truck, float speed)
    {
        if (_trafficMask == -2)
        {
            int layer = Layers.NameToLayer("AIVehicles");
            _trafficMask = layer < 0 ? 0 : 1 << layer;
        }
        if (_trafficMask == 0) return float.PositiveInfinity;
        Vector3 f = truck.Forward;
        Vector3 origin = truck.Position + Vector3.UnitY * 1.2f + f * 4f;
        float reach = Tuning.TrafficLookAhead + MathF.Max(0f, speed);
        if (!PhysicsWorld.SphereCast(origin, 1.3f, f, out RaycastHit hit, reach, _trafficMask)) return float.PositiveInfinity;
        return MathF.Max(0f, (hit.Distance - Tuning.TrafficGap) * 0.8f);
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
