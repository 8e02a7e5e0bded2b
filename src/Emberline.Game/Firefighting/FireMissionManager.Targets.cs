/*
 * Exposes the active group's fires by index; a caller loops to FireCount and skips each index for
 * which TryGetBurningFire returns false.
 */
using System.Numerics;

namespace Emberline.Game.Firefighting;

// The running job's fires, for the fireman's pointers to the ones still burning.
public sealed partial class FireMissionManager : IFireTargets
{
    public bool IsOnJob => IsInMission && ActiveFireGroup is { IsDestroyed: false };

    public int FireCount => IsOnJob ? ActiveFireGroup!.Fires.Count : 0;

    public bool TryGetBurningFire(int index, out Vector3 position)
    {
        position = default;
        // As uint, -1 becomes 4294967295, so one comparison rejects indexes at both ends.
        if (!IsOnJob || (uint)index >= (uint)ActiveFireGroup!.Fires.Count) return false;
        FireHandler fire = ActiveFireGroup.Fires[index];
        if (fire is null || fire.IsDestroyed || fire.IsFireExtinguished) return false;
        position = fire.Transform.Position;
        return true;
    }
}
