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
        if (toStand.Length() > 1.2f && _spotTime < 8f)
        {
            if (player.IsHoseActive) Tap(KeyCode.Q);
            SetStatus("walking to fire {0}", index);
            float yaw = SignedAngle(player.Transform.Forward, toStand);
            Look(yaw, PitchError(player, 0f));
            float forward = MathF.Abs(yaw) < 0.35f ? 1f : 0f;
            Steer(0f, forward);
            return;
        }

        Steer(0f, 0f);
        Vector3 nozzle = player.FireHose?.Position ?? me;
        float wanted = JetElevation(player, nozzle, firePos) + _pitchOffset;
        Vector3 toFire = firePos - nozzle;
        // A hair to one side of the fire's middle: a jet dead on its centre line can slip past a round collider.
        toFire += Vector3.Normalize(new Vector3(toFire.Z, 0f, -toFire.X) + new Vector3(1e-4f, 0f, 0f)) * 0.45f;
        float yawError = SignedAngle(JetForward(player), toFire);
        float pitchError = PitchError(player, wanted);
        Look(yawError, pitchError);
        // The heading decides; the jet's elevation follows the look only where the nozzle turns with it.
        bool aimed = MathF.Abs(yawError) * (180f / MathF.PI) < Tuning.AimTolerance;
        if (aimed && !player.IsHoseActive) Tap(KeyCode.Q);
        SetStatus("spraying fire {0} ({1:0.00})", index, fire.FireHealth);

        if (!player.IsHoseActive) return;
        if (fire.FireHealth < _aimFireHealth - 0.001f)
        {
            _aimFireHealth = fire.FireHealth;
            _noDamageTime = 0f;
            return;
        }
        _noDamageTime += dt;
        if (_noDamageTime < Tuning.AimRetryTime) return;
        // Nothing is landing on it: try a higher, then a lower jet, and a step closer.
        _noDamageTime = 0f;
        _aimTries++;
        _pitchOffset = (_aimTries % 2 == 1 ? 1f : -1f) * 4f * ((_aimTries + 1) / 2);
        if (MathF.Abs(_pitchOffset) > 24f) _pitchOffset = 0f;
        _closer = MathF.Min(_closer + 1.5f, Tuning.SprayDistance - 2f);
        _hasSpot = false;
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
            Steer(0f, MathF.Abs(yaw) < 0.5f ? 1f : 0f);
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

    /// <summary>A few metres short of the fire on the side he comes from, pulled in to stay within the hose's reach.</summary>
    private Vector3 StandingSpot(Vector3 fire, Vector3 me)
    {
        Vector3 away = me - fire;
        away.Y = 0f;
        float d = away.Length();
        float keep = Tuning.SprayDistance - _closer;
        Vector3 spot = d < 0.1f ? me : fire + away / d * MathF.Min(keep, MathF.Max(d, keep - Tuning.SprayDistanceTolerance));
        if (d <= keep + Tuning.SprayDistanceTolerance && d >= keep - Tuning.SprayDistanceTolerance) spot = me;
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
