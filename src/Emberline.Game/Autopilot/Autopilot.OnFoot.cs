using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Firefighting;

namespace Emberline.Game.Autopilot;

// On foot: walk to a spot within the hose's reach a few metres from the nearest burning fire,
// aim the jet with the look keys, spray until it is out, then the next; then back to the truck.
public sealed partial class Autopilot
{
    private int _aimFire = -1;
    private float _aimFireHealth;
    private float _noDamageTime;
    private float _pitchOffset;
    private int _aimTries;
    private float _closer;
    private float _turnSign;
    private Vector3 _spot;
    private bool _hasSpot;
    private float _spotTime;
    private float _enterWait;
    private float _walkCheck;
    private Vector3 _walkFrom;
    private int _spotChanges;

    /// <summary><paramref name="v"/> turned about the vertical by <paramref name="radians"/>.</summary>
    private static Vector3 Rotate(Vector3 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector3(v.X * c - v.Z * s, 0f, v.X * s + v.Z * c);
    }
    private bool _enterTapped;


    private void FightFires(GameManager game, float dt)
    {
        PlayerHandler? player = game.Player;
        FireGroupHandler? job = ActiveJob?.Invoke();
        if (game.IsInVehicleMode)
        {
            SetPhase(job is null ? Phase.WaitForJob : Phase.Driving);
            return;
        }
        if (player is null) return;
        if (job is null || job.IsAllFiresExtinguished())
        {
            if (player.IsHoseActive) Tap(KeyCode.Q);
            SetPhase(Phase.Returning);
            return;
        }

        int index = PickFire(job, player.GetPosition());
        if (index < 0) return;
        FireHandler fire = job.Fires[index];
        if (index != _aimFire)
        {
            _aimFire = index;
            _aimFireHealth = fire.FireHealth;
            _noDamageTime = 0f;
            _pitchOffset = 0f;
            _aimTries = 0;
            _closer = 0f;
            _hasSpot = false;
        }
        Vector3 firePos = ClusterAround(job, fire.Transform.Position);
        Vector3 me = player.GetPosition();
        // The spot is chosen once per fire (and again after a miss), so he walks to it instead of circling the fire.
        if (!_hasSpot)
        {
            _spot = StandingSpot(firePos, me);
            _hasSpot = true;
            _spotTime = 0f;
        }
        Vector3 toStand = _spot - me;
        toStand.Y = 0f;
        _spotTime += dt;

        // He faces the fire all the way and walks with both stick axes, so the aim is ready when he gets there
        // and the water goes on as soon as the fire is in reach.
        Vector3 nozzle = player.FireHose?.Position ?? me;
        float wanted = JetElevation(player, nozzle, firePos) + _pitchOffset;
        Vector3 toFire = firePos - nozzle;
        // A hair to one side of the fire's middle: a jet dead on its centre line can slip past a round collider.
        toFire += Vector3.Normalize(new Vector3(toFire.Z, 0f, -toFire.X) + new Vector3(1e-4f, 0f, 0f)) * 0.45f;
        float yawError = SignedAngle(JetForward(player), toFire);
        Look(yawError, PitchError(player, wanted));
        bool aimed = MathF.Abs(yawError) * (180f / MathF.PI) < Tuning.AimTolerance;
        Vector3 flatToFire = new(firePos.X - me.X, 0f, firePos.Z - me.Z);
        bool inReach = flatToFire.Length() < Tuning.SprayReach;

        // Nearer than the jet can dip to, even a short step back is worth taking: from there it misses for good.
        bool walking = toStand.Length() > (flatToFire.Length() < Nearest(firePos, me) ? 0.3f : 1.2f) && _spotTime < 8f;
        if (walking)
        {
            _walkCheck += dt;
            if (_walkCheck >= 0.6f)
            {
                // Against a wall, the truck or a kerb he cannot climb: spray from here if he can, else come at it from another side.
                if (Vector3.DistanceSquared(me, _walkFrom) < 0.3f * 0.3f)
                {
                    Note("blocked on foot");
                    if (inReach && flatToFire.Length() >= Nearest(firePos, me)) _spot = me;
                    else _spot = StandingSpot(firePos, firePos + Rotate(me - firePos, (_aimTries + _spotChanges++) % 2 == 0 ? 1.1f : -1.1f));
                    toStand = _spot - me;
                    toStand.Y = 0f;
                    walking = toStand.Length() > 1.2f;
                }
                _walkCheck = 0f;
                _walkFrom = me;
            }
        }
        if (walking)
        {
            SetStatus("walking to fire {0}", index);
            // Round the truck by its ends rather than into its side.
            if (AroundTruck(me, _spot, out Vector3 via))
            {
                toStand = via - me;
                toStand.Y = 0f;
            }
            // The stick moves him along his own forward and right, as the walk step does.
            float dy = Vector3.Dot(toStand, player.Transform.Forward), dx = Vector3.Dot(toStand, player.Transform.Right);
            float m = MathF.Max(1e-3f, MathF.Max(MathF.Abs(dx), MathF.Abs(dy)));
            Steer(dx / m, dy / m);
        }
        else
        {
            Steer(0f, 0f);
            _walkCheck = 0f;
            _walkFrom = me;
        }

        if (aimed && inReach && !player.IsHoseActive) Tap(KeyCode.Q);
        if (!walking) SetStatus("spraying fire {0} ({1:0.00})", index, fire.FireHealth);
        if (!player.IsHoseActive)
        {
            if (!walking) _spending = SpentAim;
            return;
        }
        if (!walking) _spending = SpentMiss;
        if (fire.FireHealth < _aimFireHealth - 0.001f)
        {
            _spending = SpentSpray;
            _aimFireHealth = fire.FireHealth;
            _noDamageTime = 0f;
            return;
        }
        if (walking) return;
        _noDamageTime += dt;
        // The jet's way runs into the truck or the ground: move at once rather than try other aims first
        // (looked at once, as the miss begins to count).
        if (_noDamageTime >= 0.6f && _noDamageTime - dt < 0.6f && BlockedShot(player, firePos, out bool byTruck))
        {
            _noDamageTime = 0f;
            _aimTries++;
            if (byTruck)
            {
                _spot = StandingSpot(firePos, firePos + Rotate(me - firePos, _spotChanges++ % 2 == 0 ? 1.1f : -1.1f));
                _spotTime = 0f;
                _hasSpot = true;
            }
            else
            {
                _closer = MathF.Min(_closer + 2f, Tuning.SprayDistance - 2f);
                _hasSpot = false;
            }
            Note(byTruck ? "the truck is in the jet's way" : "the ground is in the jet's way");
            return;
        }
        if (_noDamageTime < Tuning.AimRetryTime) return;
        // Nothing is landing on it: try a higher, then a lower jet, and a step closer.
        _noDamageTime = 0f;
        _aimTries++;
        _pitchOffset = (_aimTries % 2 == 1 ? 1f : -1f) * 4f * ((_aimTries + 1) / 2);
        if (MathF.Abs(_pitchOffset) > 24f) _pitchOffset = 0f;
        _closer = MathF.Min(_closer + 1.5f, Tuning.SprayDistance - 2f);
        _hasSpot = false;
    }

    /// <summary>Whether the straight line from the nozzle to the fire meets something else well before it.</summary>
    private bool BlockedShot(PlayerHandler player, Vector3 fire, out bool byTruck)
    {
        byTruck = false;
        Vector3 nozzle = player.FireHose?.Position ?? player.GetPosition();
        if (!PhysicsWorld.Linecast(nozzle, fire, out RaycastHit hit)) return false;
        if (Vector3.Distance(hit.Point, fire) < 1.5f) return false;
        if (hit.Collider?.GameObject.GetComponentInParent<FireHandler>() is not null) return false;
        byTruck = hit.Rigidbody is { } body && body == TruckBody();
        return true;
    }

    private void WalkBack(GameManager game, float dt)
    {
        PlayerHandler? player = game.Player;
        if (game.IsInVehicleMode)
        {
            SetPhase(Phase.WaitForJob);
            return;
        }
        if (player is null) return;
        if (player.IsHoseActive && _phaseTime < 0.2f) Tap(KeyCode.Q);
        Transform? truck = TruckTransform();
        if (truck is null) return;
        Vector3 to = truck.Position - player.GetPosition();
        to.Y = 0f;
        SetStatus("walking back, {0:0} m", to.Length());
        if (to.Length() > 7f)
        {
            float yaw = SignedAngle(player.Transform.Forward, to);
            Look(yaw, PitchError(player, 0f));
            float dy = Vector3.Dot(to, player.Transform.Forward), dx = Vector3.Dot(to, player.Transform.Right);
            float m = MathF.Max(1e-3f, MathF.Max(MathF.Abs(dx), MathF.Abs(dy)));
            Steer(dx / m, dy / m);
            _enterWait = 0f;
            _enterTapped = false;
            return;
        }
        Steer(0f, 0f);
        _enterWait += dt;
        if (!_enterTapped)
        {
            _enterTapped = true;
            Tap(KeyCode.C);
        }
        if (_enterWait > 1.5f)
        {
            _enterWait = 0f;
            _enterTapped = false;
        }
    }

    /// <summary>
    /// Where to walk first when the straight way from <paramref name="from"/> to <paramref name="to"/> runs
    /// through the parked truck: its nearer end on his side, then the same end on the far side.
    /// </summary>
    private bool AroundTruck(Vector3 from, Vector3 to, out Vector3 via)
    {
        via = default;
        Transform? truck = TruckTransform();
        if (truck is null) return false;
        Vector3 c = truck.Position;
        if (!Level(truck.Forward, out Vector3 f)) return false;
        var side = new Vector3(f.Z, 0f, -f.X);
        float hl = Tuning.TruckHalfLength, hw = Tuning.TruckHalfWidth;
        float ua = Vector3.Dot(from - c, f), va = Vector3.Dot(from - c, side);
        float ub = Vector3.Dot(to - c, f), vb = Vector3.Dot(to - c, side);
        bool crosses = false;
        for (int i = 1; i < 16 && !crosses; i++)
        {
            float t = i / 16f;
            crosses = MathF.Abs(ua + (ub - ua) * t) < hl && MathF.Abs(va + (vb - va) * t) < hw;
        }
        if (!crosses) return false;
        float end = ua + ub >= 0f ? 1f : -1f;
        float along = end * (hl + 1.5f);
        float across = MathF.Abs(ua) < hl + 0.5f ? MathF.Sign(va == 0f ? 1f : va) : MathF.Sign(vb == 0f ? 1f : vb);
        via = c + f * along + side * across * (hw + 1f);
        return true;
    }

    /// <summary>The middle of the burning fires close to <paramref name="at"/>: one jet between them reaches them all.</summary>
    private static Vector3 ClusterAround(FireGroupHandler job, Vector3 at)
    {
        Vector3 sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < job.Fires.Count; i++)
        {
            FireHandler f = job.Fires[i];
            if (f.IsFireExtinguished) continue;
            Vector3 p = f.Transform.Position;
            if (Vector3.DistanceSquared(p, at) > 2.6f * 2.6f) continue;
            sum += p;
            n++;
        }
        return n == 0 ? at : sum / n;
    }

    /// <summary>The burning fire nearest to <paramref name="me"/>, keeping the current one while it burns.</summary>
    private int PickFire(FireGroupHandler job, Vector3 me)
    {
        if (_aimFire >= 0 && _aimFire < job.Fires.Count && !job.Fires[_aimFire].IsFireExtinguished) return _aimFire;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < job.Fires.Count; i++)
        {
            FireHandler f = job.Fires[i];
            if (f.IsFireExtinguished) continue;
            float d = Vector3.DistanceSquared(f.Transform.Position, me);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The nearest he may stand to a fire: one about level with him or lower cannot be hit from right beside it.</summary>
    private float Nearest(Vector3 fire, Vector3 me) => fire.Y < me.Y + 1.5f ? Tuning.MinSprayDistance : 0f;

    /// <summary>A few metres short of the fire on the side he comes from, pulled in to stay within the hose's reach.</summary>
    private Vector3 StandingSpot(Vector3 fire, Vector3 me)
    {
        Vector3 away = me - fire;
        away.Y = 0f;
        float d = away.Length();
        // Right on top of the fire: out the way he would walk from the truck.
        if (d < 0.1f && TruckTransform() is { } parked)
        {
            away = me - parked.Position;
            away.Y = 0f;
        }
        float length = away.Length();
        // Never nearer than the jet can dip to: from closer in it flies over a fire at his feet.
        float least = Nearest(fire, me);
        float keep = MathF.Max(least, Tuning.SprayDistance - _closer);
        float near = MathF.Max(least, keep - Tuning.SprayDistanceTolerance);
        Vector3 spot = length < 0.1f ? me : fire + away / length * Math.Clamp(d, near, keep);
        if (d <= keep + Tuning.SprayDistanceTolerance && d >= near) spot = me;
        if (TruckTransform() is { } truck)
        {
            float reach = PlayerHandler.MaxHoseLength - Tuning.HoseMargin;
            Vector3 fromTruck = spot - truck.Position;
            fromTruck.Y = 0f;
            if (fromTruck.Length() > reach) spot = truck.Position + fromTruck / fromTruck.Length() * reach;
        }
        spot.Y = me.Y;
        return spot;
    }

    private static Vector3 JetForward(PlayerHandler player)
        => player.WaterSystem?.Transform.Forward ?? player.FireHose?.Forward ?? player.Transform.Forward;

    /// <summary>The jet's elevation above level now, in degrees.</summary>
    private static float JetPitch(PlayerHandler player)
    {
        Vector3 f = JetForward(player);
        return MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>Degrees to raise the jet by to reach <paramref name="wanted"/> degrees of elevation.</summary>
    private static float PitchError(PlayerHandler player, float wanted) => wanted - JetPitch(player);

    /// <summary>The lower of the two elevations that carry water from the nozzle onto the target, in degrees.</summary>
    private static float JetElevation(PlayerHandler player, Vector3 nozzle, Vector3 target)
    {
        float v = player.WaterSystem?.StartSpeed ?? 20f;
        float g = 9.81f * MathF.Max(0.01f, player.BaseGravityModifier);
        Vector3 d = target - nozzle;
        float x = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float y = d.Y;
        float v2 = v * v;
        float root = v2 * v2 - g * (g * x * x + 2f * y * v2);
        if (root < 0f || x < 0.5f) return MathF.Atan2(y, MathF.Max(0.5f, x)) * (180f / MathF.PI) + 10f;
        return MathF.Atan((v2 - MathF.Sqrt(root)) / (g * x)) * (180f / MathF.PI);
    }

    /// <summary>Holds the look keys toward the wanted heading (radians, right positive) and pitch (degrees, up positive).</summary>
    private void Look(float yaw, float pitchDegrees)
    {
        float yawDeg = yaw * (180f / MathF.PI);
        // Nearly behind him the sign of the error flips from frame to frame: keep turning the same way.
        if (MathF.Abs(yawDeg) > 150f && _turnSign != 0f) yawDeg = _turnSign * MathF.Abs(yawDeg);
        _turnSign = yawDeg > 1.5f ? 1f : yawDeg < -1.5f ? -1f : 0f;
        // The look keys on foot: J/L turn, I/K look up and down.
        Hold(KeyCode.L, yawDeg > 1.5f);
        Hold(KeyCode.J, yawDeg < -1.5f);
        Hold(KeyCode.I, pitchDegrees > 1.5f);
        Hold(KeyCode.K, pitchDegrees < -1.5f);
    }
}
