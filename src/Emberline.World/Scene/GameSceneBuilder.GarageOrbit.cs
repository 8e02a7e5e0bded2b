using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using Emberline.Game.Firefighting;
using Emberline.World.Maps.Data;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// The garage's orbit camera round the chosen truck, turned by dragging the open garage, by A/D/W/S or the right stick.
public static partial class GameSceneBuilder
{
    private static void BuildGarageOrbit(GameSceneContext ctx)
    {
        if (ctx.Menu is not { } menu || ctx.CameraCarrier is not { } carrier) return;
        GarageData g = ctx.Garage ?? new GarageData();
        float floor = g.TruckSpots.Length > 0 ? g.TruckSpots[0].Position.Y : g.MenuCameraPosition.Y - 2.6f;

        // Active only while the garage is open: the menu's camera objects are shown by open() and hidden by play().
        var orbitObject = new GameObject("Garage Orbit Camera", ctx.ManagersRoot?.Transform);
        LightoCamera orbit = orbitObject.AddComponent<LightoCamera>(o =>
        {
            o.rig = carrier;
            o.cam = ctx.MainCamera;
            // From the open front of the hall, to the side between two of its pillars, looking down at the truck.
            o.dist = 15f;
            o.Height = 1.5f;
            o.offsetPos = new Vector2(0f, 0.8f);
            o.horizontal = -28f;
            // Low enough to look in under the hall's front beam.
            o.vertical = 8f;
            o.verticalMin = 2f;
            o.verticalMax = 50f;
            o.sensivityLook = new Vector2(0.25f, 0.2f);
            o.orbitSmooth = 6f;
            o.RotDumping = 4f;
            o.maxField = 8f;
            o.occlusionLayerMask = Layers.GetMask("Buildings", "Default");
            o.sphereOcclusion = 0.4f;
            o.MinimumHeight = floor + 0.6f;
        });
        menu.camMenu.Add(orbitObject);
        menu.TruckShown = truck =>
        {
            orbit.target = truck;
            orbit.defTarget ??= truck;
        };
        if (menu.curVehicle >= 0 && menu.curVehicle < menu.firetrucks.Count) orbit.target = orbit.defTarget = menu.firetrucks[menu.curVehicle]?.Transform;

        orbitObject.AddComponent<GarageOrbitControls>(c => c.Orbit = orbit);

        // The open garage behind the menu's buttons takes the drags.
        GameObject? screenRoot = ctx.ScreenRoot(ScreenType.Menu);
        if (screenRoot is null || ctx.UiRoot is null) return;
        Widget area = UIBuilder.Area("Garage Drag Area", screenRoot.Transform, 1280f, 720f).WithDepth(-50);
        area.Stretch(ctx.UiRoot.Transform);
        area.Transform.SetAsFirstSibling();
        area.GameObject.AddComponent<PlayerDragListener>(d =>
        {
            d.ismenu = true;
            d.lightocam = delta => orbit.deltaPos = delta;
        });
    }
}
