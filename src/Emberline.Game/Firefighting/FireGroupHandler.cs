using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Firefighting;

/// <summary>
/// The fires of one job's site. A job switches them on; once the job is over the group waits
/// until the truck is <see cref="DespawnDistance"/> away, then hides itself with every fire lit
/// again for its next job.
/// </summary>
public sealed class FireGroupHandler : Component
{
    /// <summary>The truck must be this far from <see cref="MedianPosition"/> before a finished group hides, m.</summary>
    public const float DespawnDistance = 300f;

    /// <summary>The despawn check runs on frames whose number is a multiple of this.</summary>
    public const int DespawnCheckFrames = 10;

    public List<FireHandler> Fires = new();

    /// <summary>The job's target point; the mean of the fires unless set in the scene.</summary>
    public Vector3 MedianPosition;

    public bool WantDespawn;
    public bool IsActive;

    protected override void Awake()
    {
        if (MedianPosition == Vector3.Zero) MedianPosition = GetMedianPosition();
    }

    /// <summary>Mean position of the fires; a group without fires aims at its own position.</summary>
    public Vector3 GetMedianPosition()
    {
        int n = 0;
        Vector3 sum = Vector3.Zero;
        foreach (FireHandler f in Fires)
        {
            if (f is null || f.IsDestroyed) continue;
            sum += f.Transform.Position;
            n++;
        }
        return n == 0 ? Transform.Position : sum / n;
    }

    /// <summary>Switches the group on for a job and lights every fire, also while it waits to go.</summary>
    public void SpawnFires()
    {
        WantDespawn = false;
        GameObject.SetActive(true);
        IsActive = true;
        foreach (FireHandler f in Fires) f.ResetFire();
    }

    /// <summary>True when every fire is out (an empty group always is).</summary>
    public bool IsAllFiresExtinguished()
    {
        int n = 0;
        foreach (FireHandler f in Fires)
            if (f.IsFireExtinguished) n++;
        return n >= Fires.Count;
    }

    public void DespawnFires() => WantDespawn = true;

    protected override void Update()
    {
        if (Clock.FrameCount % DespawnCheckFrames != 0) return;
        if (!IsActive || !WantDespawn) return;
        if (VehicleManager.Instance?.GetActiveVehicle()?.Container is not { } truck) return;
        if (Vector3.Distance(MedianPosition, truck.Transform.Position) < DespawnDistance) return;
        GameObject.SetActive(false);
        WantDespawn = false;
        IsActive = false;
        foreach (FireHandler f in Fires) f.ResetFire();
    }
}
