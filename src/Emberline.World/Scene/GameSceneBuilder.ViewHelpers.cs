using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// Drawing distances by processor speed on the main camera; the garage's orbit camera; the date and time on the pause screen.
public static partial class GameSceneBuilder
{
    private static void BuildViewHelpers(GameSceneContext ctx)
    {
        if (ctx.MainCamera is { } cam)
        {
            cam.GameObject.AddComponent<LimitRenderDistance>(l =>
            {
                l.SelfCamera = cam;
                // Traffic cars and loose props stop being drawn where they would be a few pixels anyway.
                l.RenderLimitData.Add(new LayerRenderLimitData { LayerName = "AIVehicles", RenderDistance = 450f });
                l.RenderLimitData.Add(new LayerRenderLimitData { LayerName = "CargoItems", RenderDistance = 300f });
                l.RenderLimitDataLow.Add(new LayerRenderLimitData { LayerName = "AIVehicles", RenderDistance = 250f });
                l.RenderLimitDataLow.Add(new LayerRenderLimitData { LayerName = "CargoItems", RenderDistance = 150f });
            });
        }
        BuildGarageOrbit(ctx);
        KeepGarageHintClear(ctx);
        BuildTruckOutline(ctx);
        GameObject? pause = ctx.ScreenRoot(ScreenType.Pause);
        if (pause is not null && ctx.UiRoot is not null)
        {
            Label clock = UIBuilder.Label("Date And Time", pause.Transform, "", 20, Look.SubText, 220f, 56f)
                .Pin(Pivot.BottomLeft, 24f, 24f, ctx.UiRoot.Transform);
            clock.GameObject.AddComponent<DisplayCameraTimeInfo>(d => d.SelfLabel = clock);
        }
    }

    /// <summary>
    /// The Esc hint under the wing choice stands above it when the screen is too short for both:
    /// on a 16:9 screen the choice would cover it, on a taller one the hint keeps its place.
    /// </summary>
    private static void KeepGarageHintClear(GameSceneContext ctx)
    {
        Transform? garage = ctx.MenuMain?.Transform;
        if (garage?.Find("Wing Choice")?.GameObject.GetComponent<Widget>() is not { } wings) return;
        GameObject? hint = null;
        // The old menu card's hint is still there, hidden.
        for (int i = 0; i < garage.ChildCount; i++)
            if (garage.GetChild(i).GameObject is { Name: "Hint", ActiveSelf: true } shown) hint = shown;
        if (hint is null) return;
        hint.AddComponent<AdjustAtMinDistance>(a =>
        {
            a.TargetWidget = wings;
            a.MarginDistance = 6;
            a.SelfSideToAdjust = AdjustAtMinDistance.Sides.Bottom;
            a.SelectedRunOn = AdjustAtMinDistance.RunOn.Enable;
        });
    }
}
