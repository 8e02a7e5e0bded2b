/*
 * Builds the truck picker of the driving HUD as a grid of two columns and up to two rows.
 * BuildDrivingHud calls BuildTruckChoice, which takes the first trucks of the roster, makes a
 * button for each and has DrawTruckPicture compose a small picture from boxes and circles. The
 * TruckChoiceButtons component on the surrounding box receives each button's background and focus
 * frame in roster order.
 */
using System.Globalization;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Vehicles;
using Emberline.World.Vehicles;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;

namespace Emberline.World.Scene;

// The truck choice of the driving HUD: a button per truck with its picture, name and number key.
public static partial class GameSceneBuilder
{
    private const float TruckButtonWidth = 152f, TruckButtonHeight = 64f;

    private static void BuildTruckChoice(GameSceneContext ctx, GameObject hud, Transform screen)
    {
        // The grid and its box have room for four, so further roster entries get no button; a
        // shorter roster leaves cells empty.
        int count = Math.Min(4, TruckRoster.Trucks.Length);
        Sprite box = UIBuilder.RoundedBox("Truck Choice", hud.Transform, 2f * TruckButtonWidth + 16f, 2f * TruckButtonHeight + 16f, Look.Hud)
            .Pin(Pivot.TopRight, -24f, -100f, screen);
        ctx.ControllerInputDisableObjects.Add(box.GameObject);
        TruckChoiceButtons marks = box.GameObject.AddComponent<TruckChoiceButtons>(t =>
        {
            t.IdleColor = Look.Secondary;
            t.ActiveColor = Look.Primary;
        });
        for (int i = 0; i < count; i++)
        {
            TruckSpec spec = TruckRoster.Trucks[i];
            // Even indexes go left and odd ones right, 0 and 1 on top: index 3 lands at x 78, y
            // -34. The added 4 is the gap between neighbouring buttons.
            float x = (i % 2 == 0 ? -0.5f : 0.5f) * (TruckButtonWidth + 4f);
            float y = (i < 2 ? 0.5f : -0.5f) * (TruckButtonHeight + 4f);
            // The action is found by adding the index to SelectBike1, so the enum values following
            // it must stay consecutive and in roster order.
            ButtonHandler b = NewButton(box.Transform, "Select Truck " + (i + 1), "", Action.SelectBike1 + i, x, y, TruckButtonWidth, TruckButtonHeight);
            Widget w = b.GetComponent<Widget>()!;
            w.Depth = 2;
            Transform t = b.Transform;
            Label key = UIBuilder.Label("Key", t, (i + 1).ToString(CultureInfo.InvariantCulture), 14, Look.Accent, 16f, 16f).WithDepth(4)
                .At(-TruckButtonWidth * 0.5f + 12f, TruckButtonHeight * 0.5f - 11f);
            key.Bold = true;
            DrawTruckPicture(t, spec, -TruckButtonWidth * 0.5f + 36f, -4f);
            Label name = UIBuilder.Label("Name", t, spec.Name, 15, Look.Text, 86f, 50f).WithDepth(4).At(28f, 0f);
            name.Bold = true;
            // Both lists grow once per pass, so one index means the same truck in each.
            marks.Backgrounds.Add(b.GetComponent<Sprite>()!);
            marks.ActiveMarks.Add(NewFocusFrame(w)!);
        }
    }

    /// <summary>A side view of the truck in its own colours, nose to the right: body, cab with its window, wheels.</summary>
    private static void DrawTruckPicture(Transform parent, TruckSpec spec, float x, float y)
    {
        var body = spec.BodyColor;
        // The cab is the body colour at 70 percent, which keeps it distinct whatever colour the
        // truck has.
        var dark = new Color(body.R * 0.7f, body.G * 0.7f, body.B * 0.7f);
        UIBuilder.Box("Body", parent, 34f, 16f, body).WithDepth(4).At(x - 6f, y + 2f);
        // The cab starts at x + 10 and the body ends at x + 11, so they overlap by one unit and
        // show no gap.
        UIBuilder.Box("Cab", parent, 14f, 20f, dark).WithDepth(4).At(x + 17f, y + 4f);
        UIBuilder.Box("Window", parent, 7f, 7f, new Color(0.6f, 0.8f, 0.95f)).WithDepth(5).At(x + 19f, y + 9f);
        UIBuilder.Box("Stripe", parent, 34f, 2f, spec.StripeColor).WithDepth(5).At(x - 6f, y);
        UIBuilder.Sprite("Wheel Front", parent, "circle", 10f, 10f, new Color(0.08f, 0.08f, 0.09f)).WithDepth(5).At(x + 14f, y - 7f);
        UIBuilder.Sprite("Wheel Back", parent, "circle", 10f, 10f, new Color(0.08f, 0.08f, 0.09f)).WithDepth(5).At(x - 14f, y - 7f);
    }
}
