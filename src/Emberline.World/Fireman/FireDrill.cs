using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Emberline.World.Maps.Data;

namespace Emberline.World.Fireman;

/// <summary>
/// A drill for the hose: once the player is in the city, the truck is parked at one fire group's
/// kerb with its driver's door toward the fires, and the group burns. Its fires are the ones the
/// pointers show, as a job's would be.
/// </summary>
public sealed class FireDrill : Component, IFireTargets
{
    public FireGroupHandler? Group;
    public FireGroupData? Data;

    /// <summary>The pointers read the job's fires instead when a job is running.</summary>
    public IFireTargets? JobTargets;

    private bool _done;

    public bool IsOnJob => JobTargets is { IsOnJob: true } || (_done && Group is { IsActive: true } g && !g.IsAllFiresExtinguished());

    public int FireCount => JobTargets is { IsOnJob: true } job ? job.FireCount : _done && Group is { } g ? g.Fires.Count : 0;

    public bool TryGetBurningFire(int index, out Vector3 position)
    {
        if (JobTargets is { IsOnJob: true } job) return job.TryGetBurningFire(index, out position);
        position = default;
        if (!_done || Group is null || (uint)index >= (uint)Group.Fires.Count) return false;
        FireHandler fire = Group.Fires[index];
        if (fire.IsFireExtinguished) return false;
        position = fire.Transform.Position;
        return true;
    }

    protected override void Update()
    {
        if (_done || Group is null || Data is null) return;
        if (GameManager.Instance is not { IsInVehicleMode: true, IsEnteringLevel: false, ActiveMapID: 0 }) return;
        if (ScreenManager.Instance is not { } screens || !screens.IsIngame()) return;
        if (VehicleManager.Instance is not { } roster || roster.GetActiveVehicle() is not { } truck) return;
        Vector3 toFire = Data.Target - Data.ParkingPosition;
        // The driver gets out on the left: the truck faces along the kerb with the fires on that side.
        float heading = MathF.Atan2(toFire.X, toFire.Z) * MathX.Rad2Deg + 90f;
        roster.SpawnVehicle(truck, Data.ParkingPosition, Quat.Euler(0f, heading, 0f));
        Group.SpawnFires();
        _done = true;
    }
}
