using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// The driving HUD: speedometer with its bar and the distance, the driving buttons, the truck
// choice, the get-in button on foot, and the area behind them that turns the camera by hand.
public static partial class GameSceneBuilder
{
    private static readonly Color GaugeBack = new(0.16f, 0.17f, 0.2f, 0.9f);

    private static void BuildDrivingHud(GameSceneContext ctx)
    {
        GameObject? screenRoot = ctx.ScreenRoot(ScreenType.Ingame);
        if (screenRoot is null || ctx.UiRoot is null) return;
        Transform screen = ctx.UiRoot.Transform;

        // Behind every HUD widget: drags, the wheel and double clicks on the open view move the camera.
        Widget area = UIBuilder.Area("Camera Drag Area", screenRoot.Transform, 1280f, 720f).WithDepth(-50);
        area.Stretch(screen);
        ctx.CameraDrag = area.GameObject.AddComponent<PlayerDragListener>();
        area.Transform.SetAsFirstSibling();

        GameObject hud = UIBuilder.Group("Driving HUD", screenRoot.Transform);
        ctx.DrivingHud = hud;
        ctx.VehicleModeUI.Add(hud);

        Sprite gauge = UIBuilder.RoundedBox("Speedometer", hud.Transform, 300f, 128f, Look.Hud).Pin(Pivot.BottomRight, -24f, 24f, screen);
        Label speed = UIBuilder.Label("Speed", gauge.Transform, "0 mph", 44, Look.Text, 260f, 52f).At(0f, 28f);
        speed.Bold = true;
        speed.Alignment = TextAlignment.Right;
        Sprite barBack = UIBuilder.Box("Speed Bar", gauge.Transform, 260f, 12f, GaugeBack).At(0f, -8f);
        Sprite fill = UIBuilder.Box("Speed Bar Fill", barBack.Transform, 260f, 12f, Look.Accent).WithDepth(1);
        fill.Stretch(barBack.Transform);
        fill.RightAnchor.Relative = 0f;
        fill.RightAnchor.Absolute = 0f;
        fill.UpdateAnchors();
        Label caption = UIBuilder.Label("Distance Caption", gauge.Transform, "TOTAL", 18, Look.SubText, 100f, 28f).At(-80f, -40f);
        caption.Alignment = TextAlignment.Left;
        DriveDistanceReadout distance = BuildDistanceReadout(gauge.Transform, 130f, -40f);
        ctx.SpeedometerLabel = speed;
        ctx.SpeedometerFill = fill;
        ctx.DistanceReadout = distance;
        if (ctx.Roster is { } roster)
        {
            roster.IngameSpeedometerLabel = speed;
            roster.IngameSpeedometerInnerBar = fill;
            roster.IngameTotalDriveDistanceReadout = distance;
            roster.UpdateDriveDistanceLabel(roster.TotalDriveDistance);
        }

        // The driving buttons in a column above the speedometer, the nearest to the thumb lowest.
        (string name, string caption, Action action)[] column =
        [
            ("Exit Vehicle Button", "GET OUT", Action.ExitVehicle),
            ("Siren Button", "SIREN", Action.ToggleSiren),
            ("Camera Button", "CAMERA", Action.NextCameraAngle),
            ("Flip Button", "FLIP", Action.FlipVehicle),
        ];
        // Right-handed, the column stands by the right thumb over the speedometer; left-handed, by the left one, beside the on-screen stick.
        foreach (bool right in new[] { true, false })
        {
            GameObject side = UIBuilder.Group(right ? "Driving Buttons Right" : "Driving Buttons Left", hud.Transform);
            (right ? ctx.RightHandedObjects : ctx.LeftHandedObjects).Add(side);
            for (int i = 0; i < column.Length; i++)
            {
                ButtonHandler b = NewButton(side.Transform, column[i].name, column[i].caption, column[i].action, 0f, 0f, 150f, 54f, fontSize: 22);
                b.GetComponent<Widget>()!.Pin(right ? Pivot.BottomRight : Pivot.BottomLeft, right ? -24f : 240f, (right ? 168f : 124f) + i * 64f, screen);
                ctx.ControllerInputDisableObjects.Add(b.GameObject);
            }
            if (!right) side.SetActive(false);
        }

        // The truck choice: any truck, in place.
        BuildTruckChoice(ctx, hud, screen);

        // On foot: back into the truck.
        GameObject walking = UIBuilder.Group("Walking HUD", screenRoot.Transform);
        ctx.WalkingHud = walking;
        ctx.WalkingModeUI.Add(walking);
        ButtonHandler getIn = NewButton(walking.Transform, "Enter Vehicle Button", "GET IN", Action.EnterVehicle, 0f, 0f, 150f, 54f, primary: true, fontSize: 22);
        getIn.GetComponent<Widget>()!.Pin(Pivot.BottomRight, -24f, 168f, screen);
        walking.SetActive(false);
    }

    /// <summary>"12.34mi" right-aligned at <paramref name="right"/>: a cell per character, digits of equal width.</summary>
    private static DriveDistanceReadout BuildDistanceReadout(Transform parent, float right, float y)
    {
        const int size = 26;
        const float digit = 16f, point = 8f;
        GameObject row = UIBuilder.Group("Distance", parent);
        Label unit = UIBuilder.Label("Unit", row.Transform, "mi", size, Look.Accent, 30f, 32f).At(right - 15f, y);
        unit.Alignment = TextAlignment.Left;
        DriveDistanceReadout readout = row.AddComponent<DriveDistanceReadout>();
        float x = right - 30f;
        for (int i = 0; i < 7; i++)
        {
            float w = i == 2 ? point : digit;
            x -= w;
            Label cell = UIBuilder.Label("Cell " + i, row.Transform, "", size, Look.Accent, w + 6f, 32f).At(x + w * 0.5f, y);
            readout.Cells.Add(cell);
        }
        return readout;
    }
}
