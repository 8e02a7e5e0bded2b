/*
 * Builds every truck of the roster under one root and hands the list to the vehicle manager in
 * roster order, so a truck's id is also its index in TruckRoster.Trucks. The driving HUD is built
 * last, once the context holds the roster.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Emberline.World.Vehicles;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    private static void BuildVehicles(GameSceneContext ctx)
    {
        var glass = new Material(Color.White) { Name = "Cab Glass", Opacity = 0.75f };
        ctx.CabGlass = glass;
        var root = new GameObject("Player Vehicles");
        ctx.VehiclesRoot = root;
        var trucks = new List<VehicleData>(TruckRoster.Trucks.Length);
        for (int id = 0; id < TruckRoster.Trucks.Length; id++)
            trucks.Add(PlayerTruckBuilder.Build(TruckRoster.Trucks[id], id, glass, root.Transform));

        // A parent created here as the fallback is not stored in the context.
        Transform managers = (ctx.ManagersRoot ?? new GameObject("Managers")).Transform;
        ctx.Roster = new GameObject("Vehicle Manager", managers).AddComponent<VehicleManager>(r => r.Vehicles.AddRange(trucks));
        new GameObject("Drive Key Shortcuts", managers).AddComponent<DriveKeyShortcuts>();

        BuildDrivingHud(ctx);
    }
}
