using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Camera;

// Keeping the chase camera out of walls: a sphere swept from the aim point toward where the
// camera wants to be; a wall in the way pulls the camera in along that line at once, and it
// eases back out once the way is clear, so a wall edge passing by does not make it jump about.
public sealed partial class CameraManager
{
    // Where the follow rules put the carrier before it was kept clear, and where it was shown.
    private Vector3 _followPos, _shownPos;
    private bool _hasFollowPos;

    /// <summary>How far from the aim point the camera may be, after the last sweep and its easing.</summary>
    private float _clearDistance = float.PositiveInfinity;

    /// <summary>Whether the last placement had to pull the camera in.</summary>
    public bool IsPulledIn { get; private set; }

    /// <summary>
    /// The follow position the easing continues from: its own, unless something else (the first
    /// person angle, a snap) moved the carrier since.
    /// </summary>
    private Vector3 FollowPositionOf(Transform self)
        => _hasFollowPos && self.Position == _shownPos ? _followPos : self.Position;

    private void SetFollowPosition(Transform self, Vector3 follow, Vector3 shown)
    {
        self.Position = shown;
        _followPos = follow;
        // Read back: the transform may round what was written.
        _shownPos = self.Position;
        _hasFollowPos = true;
    }

    private void MoveFollowPosition(Vector3 movement)
    {
        _followPos += movement;
        _shownPos += movement;
    }

    /// <summary>
    /// <paramref name="wanted"/>, or the point on the line from <paramref name="aim"/> to it
    /// short of the first wall the swept sphere meets.
    /// </summary>
    private Vector3 KeepClearOfWalls(Vector3 aim, Vector3 wanted, float udt, bool snap)
    {
        CameraTuning tune = Tuning;
        Vector3 line = wanted - aim;
        float distance = line.Length();
        if (tune.OcclusionLayerMask == 0 || distance < 1e-3f)
        {
            IsPulledIn = false;
            _clearDistance = distance;
            return wanted;
        }
        Vector3 dir = line / distance;
        float allowed = distance;
        if (PhysicsWorld.SphereCast(aim, tune.OcclusionRadius, dir, out RaycastHit hit, distance, tune.OcclusionLayerMask))
            allowed = MathF.Min(distance, MathF.Max(tune.OcclusionMinDistance, hit.Distance - tune.OcclusionMargin));

        if (snap || allowed < _clearDistance || !float.IsFinite(_clearDistance)) _clearDistance = allowed;
        else _clearDistance += (allowed - _clearDistance) * MathX.Clamp01(udt * tune.OcclusionReleaseRate);
        _clearDistance = MathF.Min(_clearDistance, distance);

        IsPulledIn = _clearDistance < distance - 0.01f;
        return IsPulledIn ? aim + dir * _clearDistance : wanted;
    }
}
