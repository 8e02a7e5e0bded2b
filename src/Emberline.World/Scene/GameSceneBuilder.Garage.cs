/*
 * Turns the main menu into the garage screen and adds the HUD button that opens it from a level.
 * BuildGarage takes the buttons off the old menu card, re-pins them along the screen edges, adds
 * the wing choice and the truck list, poses the camera and fills a FlyMenu with the trucks, their
 * spots and the widgets. BuildTruckList and the small label, bar and resize helpers supply the
 * parts, while the rows list gathers buttons along the way for the highlight handler. It leaves
 * its results in ctx.Menu and ctx.Garage, which BuildGarageOrbit reads, so that has to run
 * afterwards.
 */
using System.Globalization;
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Screens;
using Emberline.Game.Vehicles;
using Emberline.World.Maps.Data;
using Emberline.World.Vehicles;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// The garage: the main menu as a view into map 0's fire station with the chosen truck on its
// spot, the truck list, the wing choice, play, and the menu's other buttons along the edges.
public static partial class GameSceneBuilder
{
    private const float ListWidth = 390f;
    /// <summary>
    /// Rows are stacked at this height plus a gap of 8, a step of 126.
    /// </summary>
    private const float EntryHeight = 118f;

    /// <summary>After the name of a truck that tows a trailer.</summary>
    private const string TowsTag = " [FF8A2A][sup]+TRAILER[/sup][-]";

    /// <summary>The garage camera from the truck's spot, and where it looks, metres.</summary>
    private static readonly Vector3 GarageCameraOffset = new(-15f, 5f, -7.5f);
    private static readonly Vector3 GarageLookOffset = new(0f, 0.6f, 3.5f);

    private static void BuildGarage(GameSceneContext ctx)
    {
        GameObject? menu = ctx.ScreenRoot(ScreenType.Menu);
        // If the menu screen, the roster or the UI root is missing, ctx.Menu stays as it was and
        // the HUD's garage button is not built either.
        if (menu is null || ctx.Roster is not { } roster || ctx.UiRoot is not { } ui) return;
        Transform screen = ui.Transform;

        // The world is the backdrop now: the painted one goes, and the old card gives its buttons to the garage's edges.
        menu.Transform.Find("Background")?.GameObject.SetActive(false);
        GameObject garage = ctx.MenuMain ?? UIBuilder.Group("Menu Main", menu.Transform);
        ScreenOptionHighlightHandler? highlight = menu.GetComponent<ScreenOptionHighlightHandler>();
        var kept = new List<ScreenButtons>();
        var moved = new List<ButtonHandler>();
        // Gathered before any new button is added under the garage, so the list holds just the old
        // card's buttons, inactive ones included.
        foreach (ButtonHandler b in garage.GetComponentsInChildren<ButtonHandler>(true)) moved.Add(b);
        // Highlight rows for buttons outside the card are set aside here, because the handler's
        // list is cleared and refilled at the end. Rows without a button are dropped.
        if (highlight is not null)
            foreach (ScreenButtons row in highlight.Buttons)
                if (row.ButtonEvent is { } e && !moved.Contains(e)) kept.Add(row);
        // This must come before the garage's own controls are parented here, or they would be
        // hidden along with the old card.
        for (int i = 0; i < garage.Transform.ChildCount; i++)
        {
            Transform child = garage.Transform.GetChild(i);
            bool isTitle = child.GameObject.GetComponent<Label>() is { } l && l.Text == GameTitle;
            if (!isTitle) child.GameObject.SetActive(false);
        }
        if (FindTitle(garage)?.GameObject.GetComponent<Label>() is { } title)
        {
            title.FontSize = 54;
            title.At(0f, 318f);
        }
        UIBuilder.Label("Hint", garage.Transform, "[b]Esc[/b] opens the quit screen   drag or [b]A/D/W/S[/b] turns the camera", 18, Look.SubText, 640f, 30f).At(0f, -344f);

        var rows = new List<ButtonHandler>();
        // Play: the old play buttons at the bottom right, the city one large.
        ButtonHandler? city = null;
        var side = new List<ButtonHandler>();
        foreach (ButtonHandler b in moved)
        {
            // Taking a button out of its panel frees it from that panel's hidden state. Its old
            // place does not matter, since each one is pinned anew here or in the loop over side.
            b.Transform.SetParent(garage.Transform, false);
            switch (b.ButtonActionType)
            {
                case Action.StartGameMap1:
                    city = b;
                    Resize(b, 300f, 76f, 30);
                    b.GetComponent<Widget>()!.Pin(Pivot.BottomRight, -24f, 96f, screen);
                    break;
                case Action.StartGameMap2:
                    Resize(b, 300f, 56f, 22);
                    b.GetComponent<Widget>()!.Pin(Pivot.BottomRight, -24f, 24f, screen);
                    break;
                default:
                    side.Add(b);
                    break;
            }
        }
        // The order of adding is the order of the highlight rows: city play, second map, wings,
        // trucks, then the side buttons and the kept rows.
        if (city is not null) rows.Add(city);
        foreach (ButtonHandler b in moved)
            if (b.ButtonActionType == Action.StartGameMap2) rows.Add(b);
        for (int i = 0; i < side.Count; i++)
        {
            Resize(side[i], 220f, 46f, 20);
            // Buttons 46 high at a step of 56 leave a gap of 10: the offsets run -24, -80, -136.
            side[i].GetComponent<Widget>()!.Pin(Pivot.TopRight, -24f, -24f - i * 56f, screen);
        }

        // The wing choice, bottom middle.
        Sprite wingBox = UIBuilder.RoundedBox("Wing Choice", garage.Transform, 360f, 64f, Look.Hud).Pin(Pivot.Bottom, 40f, 24f, screen);
        ButtonHandler prev = NewButton(wingBox.Transform, "Previous Wing", "<", Action.prevWing, -146f, 0f, 56f, 48f, fontSize: 28);
        ButtonHandler next = NewButton(wingBox.Transform, "Next Wing", ">", Action.nextWing, 146f, 0f, 56f, 48f, fontSize: 28);
        Label wingText = UIBuilder.Label("Wing Text", wingBox.Transform, "WINGS: [FFFF00]1/3[-]", 26, Look.Text, 220f, 40f);
        wingText.Bold = true;
        rows.Add(prev);
        rows.Add(next);

        // The miles, top middle under the title.
        Label miles = UIBuilder.Label("Miles Driven", garage.Transform, "", 20, Look.Text, 520f, 56f).At(0f, 262f);
        miles.GameObject.AddComponent<DisplayMilesDriven>();

        // The truck list down the left edge.
        var markers = new List<GameObject?>();
        // Fills both lists: rows gets a button per truck, markers the frame to show behind the
        // chosen one.
        BuildTruckList(ctx, garage.Transform, screen, rows, markers);

        garage.AddComponent<selectCarMenu>();
        menu.AddComponent<bikeSelectEnable>();

        // The garage camera pose and the trucks' spots from the map's garage.
        GarageData g = ctx.Garage ?? new GarageData();
        // Raised over the open front of the hall and looking down at the truck, so the wings read
        // from above rather than edge-on; aimed past it, so it stands clear of the truck list.
        Vector3 spotAt = g.TruckSpots.Length > 0 ? g.TruckSpots[0].Position : g.MenuCameraPosition;
        // Without truck spots the map's menu camera position stands in for the truck's place, and
        // the offset is added to that.
        var pose = new GameObject("Garage Camera Pose", null, spotAt + GarageCameraOffset);
        // LookRotation needs a direction, not a point, hence the subtraction. The spot cancels
        // out, leaving (15, -4.4, 11): ahead and slightly down.
        pose.Transform.Rotation = Quat.LookRotation(spotAt + GarageLookOffset - pose.Transform.Position);
        ctx.CameraCarrier?.SetPositionAndRotation(pose.Transform.Position, pose.Transform.Rotation);

        // Written back so that later steps see the same data, also when the default was created
        // here.
        ctx.Garage = g;
        ctx.Menu = new GameObject("Fly Menu", (ctx.ManagersRoot ?? new GameObject("Managers")).Transform).AddComponent<FlyMenu>(m =>
        {
            // A missing container is added as null rather than skipped, which keeps the list index
            // equal to the vehicle's index in the roster.
            foreach (VehicleData v in roster.Vehicles) m.firetrucks.Add(v.Container);
            for (int i = 0; i < roster.Vehicles.Count; i++)
            {
                // Vehicles beyond the last spot share it: with three spots, vehicles 2, 3 and 4
                // all get spot 2. With no spots each gets the zero position and rotation, so both
                // lists still have an entry per vehicle.
                GarageSpot spot = g.TruckSpots.Length > 0 ? g.TruckSpots[Math.Min(i, g.TruckSpots.Length - 1)] : new GarageSpot(Vector3.Zero, Vector3.Zero);
                m.posTruck.Add(spot.Position);
                m.rotTruck.Add(spot.EulerAngles);
            }
            m.selectObj.AddRange(markers);
            // Null when the old card had no button for map 1.
            m.playButton = city?.GameObject;
            m.selectUI = garage;
            m.posMenuCam = pose.Transform;
            m.cam = ctx.CameraCarrier;
            m.wingText = wingText;
            m.IngameUI = ctx.IngameScreen;
            m.waterHeight = g.WaterHeight;
            m.truckDistances.AddRange(TruckRoster.ChaseDistances());
        });
        // Binds to the menu just built, so it has to follow the assignment of ctx.Menu.
        if (ctx.Missions is { } missions) missions.StoreVehicleChoice = ctx.Menu.save;

        if (highlight is not null)
        {
            // Rows are made only now, after the resizing, because Row records the focus frame and
            // Resize replaces it.
            highlight.Buttons.Clear();
            foreach (ButtonHandler b in rows) highlight.Buttons.Add(Row(b));
            foreach (ButtonHandler b in side) highlight.Buttons.Add(Row(b));
            highlight.Buttons.AddRange(kept);
        }

        BuildGarageHudButton(ctx);
    }

    /// <summary>
    /// Finds the title by its text, at any depth and also when inactive; null if no label matches.
    /// </summary>
    private static Transform? FindTitle(GameObject group)
    {
        foreach (Label l in group.GetComponentsInChildren<Label>(true))
            if (l.Text == GameTitle) return l.Transform;
        return null;
    }

    /// <summary>
    /// The sprite's present colour is recorded as the default, so a button must have its final
    /// colour before this is called. An existing focus frame is reused, otherwise one is made.
    /// </summary>
    private static ScreenButtons Row(ButtonHandler b) => new()
    {
        ButtonSprite = b.GetComponent<Sprite>(),
        ButtonEvent = b,
        DefaultColor = b.GetComponent<Sprite>()?.Color ?? Color.White,
        FocusFrame = b.Transform.Find("Focus Frame")?.GameObject ?? NewFocusFrame(b.GetComponent<Widget>()),
    };

    /// <summary>A button at a new size: its caption and its focus frame follow.</summary>
    private static void Resize(ButtonHandler b, float width, float height, int fontSize)
    {
        // The button must carry a Widget; the caption is optional.
        Widget w = b.GetComponent<Widget>()!;
        w.Width = width;
        w.Height = height;
        if (CaptionOf(b.GameObject) is { } caption)
        {
            caption.FontSize = fontSize;
            caption.Width = width;
            caption.Height = height;
        }
        // Destroyed at once, not at the end of the frame, so that Row's later search by name
        // cannot return the old frame. The new one is made after the widget has its new size.
        if (b.Transform.Find("Focus Frame") is { } old) EngineObject.DestroyImmediate(old.GameObject);
        NewFocusFrame(w);
    }

    /// <summary>
    /// Needs a roster in the context, which BuildGarage has checked. Appends to rows and markers in
    /// truck order, so a marker's index is its truck's index.
    /// </summary>
    private static BikeSelectUpdater BuildTruckList(GameSceneContext ctx, Transform parent, Transform screen, List<ButtonHandler> rows, List<GameObject?> markers)
    {
        int n = Math.Min(ctx.Roster!.Vehicles.Count, TruckRoster.Trucks.Length);
        // 70 for the heading plus 126 a truck: three trucks make a card 448 high.
        float h = 70f + n * (EntryHeight + 8f);
        Sprite card = UIBuilder.RoundedBox("Truck List", parent, ListWidth, h, Look.Hud).Pin(Pivot.TopLeft, 20f, -20f, screen);
        Label head = UIBuilder.Label("Miles Driven Label", card.Transform, "", 18, Look.Text, ListWidth - 24f, 52f).At(0f, h * 0.5f - 34f);
        BikeSelectUpdater updater = card.GameObject.AddComponent<BikeSelectUpdater>(u => u.MilesDrivenLabel = head);
        for (int i = 0; i < n; i++)
        {
            TruckSpec spec = TruckRoster.Trucks[i];
            // Measured from the card's centre. With three trucks: 224 - 70 - 59 = 95, then -31 and
            // -157; the last row ends at -216, 8 above the card's lower edge.
            float y = h * 0.5f - 70f - EntryHeight * 0.5f - i * (EntryHeight + 8f);
            // 382 by 124 behind an entry of 370 by 118, so it shows as a border 6 wide at the
            // sides and 3 above and below.
            Sprite marker = UIBuilder.RoundedBox("Chosen " + i, card.Transform, ListWidth - 8f, EntryHeight + 6f, Look.Accent).At(0f, y);
            marker.GameObject.SetActive(false);
            markers.Add(marker.GameObject);

            // Adding i relies on the selectVehicleMenu values being consecutive in the enum, in
            // the same order as TruckRoster.Trucks.
            ButtonHandler entry = NewButton(card.Transform, "Truck " + (i + 1), "", Action.selectVehicleMenu1 + i, 0f, y, ListWidth - 20f, EntryHeight, fontSize: 20);
            entry.GetComponent<Widget>()!.Depth = 2;
            rows.Add(entry);
            Transform e = entry.Transform;
            // Left margin inside the entry: -185 + 12 = -173. The columns are offsets from it, the
            // furthest ending at x0 + 352 = 179, inside the right edge at 185.
            float x0 = -(ListWidth - 20f) * 0.5f + 12f;
            string tows = spec.CanTow ? TowsTag : "";
            Label name = UIBuilder.Label("Name", e, (i + 1).ToString(CultureInfo.InvariantCulture) + "  " + spec.Name.ToUpperInvariant() + tows, 22, Look.Text, 240f, 28f);
            name.Bold = true;
            name.Alignment = TextAlignment.Left;
            name.Pivot = Pivot.Left;
            name.WithDepth(4).At(x0, 38f);
            Label mileage = SmallLabel(e, "Mileage", x0 + 250f, 38f, 100f, Look.Accent, TextAlignment.Right);
            (Widget speedBar, Label speed) = StatRow(e, "TOP SPEED", x0, 10f);
            (Widget waterBar, Label water) = StatRow(e, "WATER", x0, -14f);
            Label unlock = SmallLabel(e, "Unlock", x0, -40f, 170f, Look.Text, TextAlignment.Left);
            Label bottom = SmallLabel(e, "Bottom", x0 + 180f, -40f, 170f, Look.SubText, TextAlignment.Right);
            // One entry per truck, in list order; the updater reaches the row's labels and bars
            // through it.
            updater.BikeOptions.Add(new BikeSelection
            {
                UnlockMethodLabel = unlock,
                BottomLabel = bottom,
                TopSpeedValue = speed,
                WaterCapacityValue = water,
                MileageValue = mileage,
                TopSpeedInnerBar = speedBar,
                WaterCapacityInnerBar = waterBar,
                BackgroundCar = entry.GameObject,
            });
        }
        return updater;
    }

    /// <summary>
    /// With the left pivot, x is the left edge whatever the alignment, so right-aligned text ends
    /// at x + width.
    /// </summary>
    private static Label SmallLabel(Transform parent, string name, float x, float y, float width, Color color, TextAlignment align)
    {
        Label l = UIBuilder.Label(name, parent, "", 17, color, width, 24f);
        l.Alignment = align;
        l.Pivot = Pivot.Left;
        l.WithDepth(4).At(x, y);
        return l;
    }

    /// <summary>A caption, a bar whose fill the list sets, and the value at its right.</summary>
    private static (Widget fill, Label value) StatRow(Transform parent, string caption, float x0, float y)
    {
        SmallLabel(parent, caption, x0, y, 100f, Look.SubText, TextAlignment.Left).Text = caption;
        Sprite back = UIBuilder.Box(caption + " Bar", parent, 150f, 10f, GaugeBack).WithDepth(4);
        back.Pivot = Pivot.Left;
        // The bar runs from x0 + 104 to x0 + 254, leaving 8 before the value.
        back.At(x0 + 104f, y);
        Sprite fill = UIBuilder.Box(caption + " Fill", back.Transform, 150f, 10f, Look.Accent).WithDepth(5);
        // Stretch ties all sides to the back bar, so it goes first; the right anchor is then
        // pulled to the left edge, giving an empty bar. A relative value of 0.5 would fill 75 of
        // the 150.
        fill.Stretch(back.Transform);
        fill.RightAnchor.Relative = 0f;
        fill.RightAnchor.Absolute = 0f;
        fill.UpdateAnchors();
        Label value = SmallLabel(parent, caption + " Value", x0 + 262f, y, 90f, Look.Text, TextAlignment.Right);
        return (fill, value);
    }

    /// <summary>The garage from a level: the HUD's button opens it over the paused game.</summary>
    private static void BuildGarageHudButton(GameSceneContext ctx)
    {
        // Needs both the driving HUD and the UI root; without either the garage has no button in a
        // level.
        if (ctx.DrivingHud is not { } hud || ctx.UiRoot is not { } ui) return;
        ButtonHandler b = NewButton(hud.Transform, "Garage Button", "GARAGE", Action.ShowBikeSelect, 0f, 0f, 130f, 46f, fontSize: 20);
        b.GetComponent<Widget>()!.Pin(Pivot.TopRight, -394f, -30f, ui.Transform);
        // Listed with the fly button among the objects that controller input disables.
        ctx.ControllerInputDisableObjects.Add(b.GameObject);
    }
}
