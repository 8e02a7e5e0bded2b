/*
 * Fits a trailer to each truck that can tow and builds the row of HUD buttons that work it.
 * BuildTrailers walks the roster and TruckRoster.Trucks side by side, lets TrailerBuilder make
 * each trailer and stores the result on the vehicle; BuildTrailerHud then makes the buttons and
 * hands them to the roster and the game. The context must already hold the roster, and for the
 * buttons also the UI root and the driving HUD, or that part is skipped.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Vehicles;
using Emberline.World.Vehicles;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>The trailer each towing truck pulls, by truck id.</summary>
    private static TrailerKind KindFor(TruckSpec truck) => truck.Style == TruckStyle.Rescue ? TrailerKind.LightTower : TrailerKind.RampCargo;

    private static void BuildTrailers(GameSceneContext ctx)
    {
        if (ctx.Roster is not { } roster) return;
        roster.TrailerTunings.AddRange(TrailerTunings.Create());
        Transform parent = (ctx.VehiclesRoot ?? new GameObject("Player Vehicles")).Transform;
        var cargo = new GameObject("Trailer Cargo");
        // The index is the truck id in both lists, so they must keep the same order. The loop ends
        // with the shorter one: five vehicles and three specs give ids 0 to 2.
        for (int id = 0; id < roster.Vehicles.Count && id < TruckRoster.Trucks.Length; id++)
        {
            TruckSpec spec = TruckRoster.Trucks[id];
            VehicleData v = roster.Vehicles[id];
            // CarScript is tested here because LinkedTrailer is written to it below.
            if (!spec.CanTow || v.Container is null || v.CarScript is null) continue;
            TrailerBuilder.Result t = TrailerBuilder.Build(spec, KindFor(spec), id, v, parent, cargo.Transform);
            v.TrailerContainer = t.Root;
            v.TrailerControl = t.Controller;
            v.CarScript.LinkedTrailer = t.Root;
        }
        new GameObject("Trailer Controls", (ctx.ManagersRoot ?? new GameObject("Managers")).Transform).AddComponent<TrailerControls>();
        BuildTrailerHud(ctx, roster);
    }

    // A row at the bottom centre, clear of the pedals and the driving buttons: the hitch (UNLINK,
    // or REPAIR once it is off), the loader and the cargo. Shown only while the truck tows.
    private static void BuildTrailerHud(GameSceneContext ctx, VehicleManager roster)
    {
        // Without both objects no button is made, and the roster's button fields are left as they
        // were.
        if (ctx.DrivingHud is not { } hud || ctx.UiRoot is not { } ui) return;
        Transform screen = ui.Transform;
        GameObject group = UIBuilder.Group("Trailer Buttons", hud.Transform);
        // The component sits on the HUD and only refers to the group, so hiding the group does not
        // switch off the component that controls it.
        hud.AddComponent<TrailerHud>(h => h.Buttons = group);
        const float y = 20f;

        // The manager is looked up at each click, not captured now, so a click without one does
        // nothing.
        Button unlink = UIBuilder.Button("Unlink Trailer Button", group.Transform, "UNLINK", 150f, 54f, _ => VehicleManager.Instance?.UnlinkTrailer(), Look.Secondary, 22);
        unlink.GetComponent<Widget>()!.Pin(Pivot.Bottom, -170f, y, screen);
        Button repair = UIBuilder.Button("Repair Trailer Button", group.Transform, "REPAIR", 150f, 54f, _ =>
        {
            if (VehicleManager.Instance is { } r)
            {
                r.ResetTrailer(true);
                r.RespawnTrailerItems();
            }
        }, Look.Primary, 22);
        // Same spot as the unlink button, so only one of the two may be active at a time; repair
        // starts hidden.
        repair.GetComponent<Widget>()!.Pin(Pivot.Bottom, -170f, y, screen);
        repair.GameObject.SetActive(false);
        foreach (Button b in new[] { unlink, repair })
        {
            b.HoverBrightness = Look.HoverBrightness;
            if (CaptionOf(b.GameObject) is { } label) label.Bold = true;
        }

        Button loader = UIBuilder.IconButton("Loader Button", group.Transform, TrailerController.LowerSprite, 54f, _ => VehicleManager.Instance?.ToggleSpecialAction(), Look.Secondary);
        // Measured from the centre, the row runs from -245 (left edge of unlink, 150 wide at -170)
        // to 245 (right edge of cargo at 170), with the loader icon and its caption in between.
        loader.GetComponent<Widget>()!.Pin(Pivot.Bottom, -38f, y, screen);
        Button load = UIBuilder.Button("Cargo Button", group.Transform, "CARGO", 150f, 54f, _ => VehicleManager.Instance?.RespawnTrailerItems(), Look.Secondary, 22);
        load.GetComponent<Widget>()!.Pin(Pivot.Bottom, 170f, y, screen);
        load.HoverBrightness = Look.HoverBrightness;
        if (CaptionOf(load.GameObject) is { } cargoLabel) cargoLabel.Bold = true;
        Label loaderCaption = UIBuilder.Label("Loader Caption", group.Transform, "LOADER", 22, Look.Text, 90f, 54f).Pin(Pivot.Bottom, 32f, y, screen);
        loaderCaption.Bold = true;

        roster.UnlinkTrailerButton = unlink.GameObject;
        roster.RepairTrailerButton = repair.GameObject;
        roster.SpecialActionButton = FindIconSprite(loader.GameObject);
        if (ctx.Game is { } game)
        {
            // Added disabled, so the button does not flash until something enables the tween
            // through the game's field.
            game.RepairTrailerButtonFlash = repair.GameObject.AddComponent<ColorTween>(c =>
            {
                c.From = Color.White;
                c.To = Look.Accent;
                c.Duration = 0.5f;
                c.Style = TweenStyle.PingPong;
                c.Target = repair.GetComponent<Widget>();
                c.Enabled = false;
            });
        }
    }

    /// <summary>
    /// Looks at the direct children first, since the button's own sprite may be its background, and
    /// falls back to that one. The result is null when neither has a sprite.
    /// </summary>
    private static Sprite? FindIconSprite(GameObject button)
    {
        foreach (Transform child in button.Transform.Children)
            if (child.GameObject.GetComponent<Sprite>() is { } s) return s;
        return button.GetComponent<Sprite>();
    }
}
