using System.Numerics;

namespace Emberline.Game.Firefighting;

/// <summary>The fires of the job in progress, as the fire pointers read them.</summary>
public interface IFireTargets
{
    /// <summary>A job is in progress whose fires are to be put out.</summary>
    bool IsOnJob { get; }

    /// <summary>Fires of the job's group, burning or out.</summary>
    int FireCount { get; }

    /// <summary>The fire at <paramref name="index"/> still burns; <paramref name="position"/> is where.</summary>
    bool TryGetBurningFire(int index, out Vector3 position);
}
