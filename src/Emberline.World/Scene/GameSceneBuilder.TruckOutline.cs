using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Vehicles;

namespace Emberline.World.Scene;

// The stencil effect: the trucks mark the stencil, and the picture gets an orange line round the
// truck: in the garage round the chosen one (drawn after the camera), on foot round the truck you
// left (a command list on the camera), so it is found again behind the fireman's hose and the smoke.
public static partial class GameSceneBuilder
{
    private static readonly Color TruckOutlineColor = new(1f, 0.6f, 0.15f, 0.95f);

    private static void BuildTruckOutline(GameSceneContext ctx)
    {
        if (ctx.MainCamera is not { } cam || ctx.Roster is not { } roster) return;
        foreach (VehicleData v in roster.Vehicles)
        {
            if (v.Container is null) continue;
            foreach (MeshRenderer r in v.Container.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.StencilRef = 1;
        }

        var outline = new Material { Name = "Truck Outline", Shader = PostShaders.StencilOutline, Color = TruckOutlineColor };
        if (ctx.Menu?.camMenu is { Count: > 0 } garageObjects)
            garageObjects[0].AddComponent<GraphicsBlit>(b =>
            {
                b.TargetCamera = cam;
                b.stencil_is_on = outline;
            });

        // Its own material: the garage's copy leaves its mask on the one it is given.
        var onFoot = new GameObject("On-foot Truck Outline", ctx.ManagersRoot?.Transform);
        onFoot.SetActive(false);
        onFoot.AddComponent<CommandBufferBlit>(b =>
        {
            b.TargetCamera = cam;
            b.stencil_is_on = outline.Clone();
        });
        ctx.WalkingModeUI.Add(onFoot);
    }
}
