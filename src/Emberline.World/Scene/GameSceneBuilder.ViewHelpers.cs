using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// Drawing distances by processor speed on the main camera; the date and time on the pause screen.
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
        GameObject? pause = ctx.ScreenRoot(ScreenType.Pause);
        if (pause is not null && ctx.UiRoot is not null)
        {
            Label clock = UIBuilder.Label("Date And Time", pause.Transform, "", 20, Look.SubText, 220f, 56f)
                .Pin(Pivot.BottomLeft, 24f, 24f, ctx.UiRoot.Transform);
            clock.GameObject.AddComponent<DisplayCameraTimeInfo>(d => d.SelfLabel = clock);
        }
    }
}
