using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

public sealed class GarageOrbitTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-orbit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    [Fact]
    public void DraggingTheGarageTurnsTheCameraRoundTheTruckUntilPlayHandsItToTheDrivingCamera()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.RunUntilTopmost(Screen.Menu);
        run.Host.RunFor(2f);
        Transform carrier = run.Ctx.CameraCarrier!;
        Transform truck = run.Ctx.Menu!.firetrucks[run.Ctx.Menu.curVehicle]!.Transform;
        LightoCamera orbit = run.Ctx.Menu.camMenu[0].GetComponent<LightoCamera>()!;
        Assert.Same(truck, orbit.target);
        float before = Bearing(truck.Position, carrier.Position);

        // The Esc hint keeps clear of the wing choice instead of hiding under it.
        Transform garage = run.Ctx.MenuMain!.Transform;
        UIRect hint = garage.GameObject.GetComponentsInChildren<AdjustAtMinDistance>().Single().GetComponent<Widget>()!.RootRect;
        UIRect wings = garage.Find("Wing Choice")!.GameObject.GetComponent<Widget>()!.RootRect;
        Assert.True(hint.YMin >= wings.YMax, $"hint {hint} over the wing choice {wings}");

        // The mouse drags the open garage 200 units to the right.
        Vector2 px = UIRoot.Main!.UIToScreen(new Vector2(60f, 0f));
        Assert.Equal("Garage Drag Area", UIInput.HitTest(px)!.GameObject.Name);
        InputFeed.SetMousePosition(px);
        InputFeed.SetMouseButton(0, true);
        run.Host.RunFrame();
        for (int i = 0; i < 10; i++)
        {
            px.X += 20f * UIRoot.Main.Scale;
            InputFeed.SetMousePosition(px);
            run.Host.RunFrame();
        }
        InputFeed.SetMouseButton(0, false);
        run.Host.RunFor(1.5f);
        float turned = MathF.Abs(Bearing(truck.Position, carrier.Position) - before);
        Assert.InRange(turned, 25f, 75f);
        // D held half a second turns it further the same way.
        float dragged = orbit.horizontal;
        InputFeed.SetKey(KeyCode.D, true);
        run.Host.RunFor(0.5f);
        InputFeed.SetKey(KeyCode.D, false);
        run.Host.RunFrame();
        Assert.InRange(orbit.horizontal - dragged, 30f, 60f);
        // The driving camera is not turned by the garage's drags.
        Assert.Equal((0f, 0f), (run.Ctx.Cameras!.ManualAngleChange, run.Ctx.Cameras.ManualHeightChange));
        Assert.True(carrier.Position.Y >= orbit.MinimumHeight);
        // Still aimed at the truck: it is in front of the camera.
        Assert.True(Vector3.Dot(carrier.Forward, Vector3.Normalize(truck.Position - carrier.Position)) > 0.8f);

        // The chosen truck is outlined: the camera draws into the effect's texture, the truck marks the stencil.
        Camera cam = run.Ctx.MainCamera!;
        GraphicsBlit garageOutline = run.Ctx.Menu.camMenu[0].GetComponent<GraphicsBlit>()!;
        Assert.Same(garageOutline.CameraRenderTexture, cam.TargetTexture);
        cam.AfterDraw();   // what the backend does once the camera has drawn
        Assert.All(truck.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(1, r.StencilRef));

        // Playing hides the garage's camera objects; the orbit no longer moves the carrier, the outline is gone.
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        run.RunUntilTopmost(Screen.Ingame, 5f);
        Assert.False(orbit.IsActiveAndEnabled);
        Assert.Null(cam.TargetTexture);

        // On foot the truck left behind is outlined by the camera's command list.
        run.Host.RunFor(1f);
        run.Game.SetVehicleMode(false);
        run.Host.RunFrames(2);
        Assert.Equal(1, cam.CommandBufferCount);
        CommandBufferBlit onFoot = run.Ctx.Game!.WalkingModeUI.Select(g => g.GetComponent<CommandBufferBlit>()).Single(b => b is not null)!;
        Assert.Same(onFoot.CameraRenderTexture, cam.TargetTexture);
        cam.AfterDraw();
        // Its picture is put together with its own mask, not the garage's last one.
        Assert.Same(onFoot.StencilTempTexture, onFoot.stencil_is_on!.GetTexture(PostShaders.MaskTexture));
        run.Game.SetVehicleMode(true);
        run.Host.RunFrames(2);
        Assert.Equal((0, (RenderTexture?)null), (cam.CommandBufferCount, cam.TargetTexture));
    }
}
