/*
 * Lays out the cards that interrupt play. Each method gets a root from NewScreen, puts a card on
 * it, adds buttons that carry only an action type, and passes them to AddHighlight in the order
 * they are to be stepped through. The two control screens share ControlTiles, and the two tank
 * screens share TankScreen. Parts that are changed later, such as the handed-mode caption and the
 * sensitivity bar, are left on the context.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// Pause, quit, control choice and the tank screens.
public static partial class GameSceneBuilder
{
    /// <summary>
    /// The rows are 74 units apart, from 200 down to -244, and the card's lower edge is at -350. A
    /// further row has to keep that step and needs a taller card, which in turn affects the quit
    /// card that covers this one.
    /// </summary>
    private static void BuildPauseScreen(GameSceneContext ctx)
    {
        GameObject root = NewScreen(ctx, ScreenType.Pause, "Pause", 20, backdrop: true);
        Sprite card = NewCard(root.Transform, 520f, 700f);
        NewTitle(card.Transform, "PAUSED", 285f);
        ButtonHandler resume = NewButton(card.Transform, "Resume", "RESUME", Action.UnPauseGame, 0f, 200f, primary: true);
        ButtonHandler menu = NewButton(card.Transform, "Main Menu", "MAIN MENU", Action.GoMainMenu, 0f, 126f);
        ButtonHandler controls = NewButton(card.Transform, "Change Controls", "CHANGE CONTROLS", Action.ChangeControls, 0f, 52f);
        // The caption is put together from GameManager's two constants around the word, so it
        // keeps the same wording when the label stored below is rewritten after a toggle.
        ButtonHandler handed = NewButton(card.Transform, "Handed Mode", GameManager.HandedModeTextStart + "left" + GameManager.HandedModeTextEnd,
            Action.ToggleHandedMode, 0f, -22f, fontSize: 24);
        ctx.HandedModeLabel = CaptionOf(handed.GameObject);
        ButtonHandler graphics = NewGraphicsButton(card.Transform, 0f, -96f);
        // About and Statistics share one row: 196 wide at -102 and 102, they run from -200 to 200
        // with a gap of 8 between them.
        ButtonHandler about = NewButton(card.Transform, "About", "ABOUT", Action.ShowAboutDialog, -102f, -170f, 196f);
        ButtonHandler stats = NewButton(card.Transform, "Statistics", "STATISTICS", Action.ShowStatistics, 102f, -170f, 196f, fontSize: 24);
        ButtonHandler quit = NewButton(card.Transform, "Quit", "QUIT", Action.BackscreenQuit, 0f, -244f);
        // The card is stored without its root, so it can be switched while the backdrop stays.
        ctx.PauseCard = card.GameObject;
        AddHighlight(root, ScreenType.Pause, resume, menu, controls, handed, graphics, about, stats, quit);
    }

    /// <summary>
    /// The card measures 580 by 712 against the pause card's 520 by 700, so it reaches 30 units
    /// further at each side and 6 at top and bottom. If the pause card grows, this one has to grow
    /// with it.
    /// </summary>
    private static void BuildBackscreen(GameSceneContext ctx)
    {
        GameObject root = NewScreen(ctx, ScreenType.Backscreen, "Backscreen", 40, backdrop: true);
        // Large enough to cover the pause card it usually opens over.
        Sprite card = NewCard(root.Transform, 580f, 712f);
        NewTitle(card.Transform, "LEAVING ALREADY?", 215f, 44);
        UIBuilder.Sprite("Flame", card.Transform, "fire_1f525", 84f, 84f).At(0f, 120f);
        NewBody(card.Transform, "Body", "Your trucks, miles and jobs are saved.", 48f, 480f);
        ButtonHandler resume = NewButton(card.Transform, "Resume", "RESUME", Action.BackscreenResume, 0f, -40f, primary: true);
        ButtonHandler rate = NewButton(card.Transform, "Rate", "RATE THE GAME", Action.BackscreenRate, 0f, -122f);
        ButtonHandler quit = NewButton(card.Transform, "Quit", "QUIT", Action.BackscreenQuit, 0f, -204f);
        AddHighlight(root, ScreenType.Backscreen, resume, rate, quit);
    }

    /// <summary>
    /// Both screens offer the same two tiles, made by separate ControlTiles calls, so each has its
    /// own buttons and its own layout component.
    /// </summary>
    private static void BuildControlScreens(GameSceneContext ctx)
    {
        // First choice, asked at level entry.
        GameObject first = NewScreen(ctx, ScreenType.ControlSelect, "Control Select", 30, backdrop: true);
        Sprite card = NewCard(first.Transform, 760f, 460f);
        NewTitle(card.Transform, "HOW WILL YOU PLAY?", 170f, 40);
        (ButtonHandler keyboard, ButtonHandler controller) = ControlTiles(card.Transform, 10f);
        NewBody(card.Transform, "Note", "You can change this any time from the pause menu.", -180f, 660f);
        AddHighlight(first, ScreenType.ControlSelect, keyboard, controller);

        // Change of method and sensitivity, from the pause menu.
        GameObject advanced = NewScreen(ctx, ScreenType.ControlSelectAdvanced, "Control Select Advanced", 30, backdrop: true);
        Sprite card2 = NewCard(advanced.Transform, 760f, 560f);
        NewTitle(card2.Transform, "CONTROLS", 220f);
        (ButtonHandler keyboard2, ButtonHandler controller2) = ControlTiles(card2.Transform, 70f);
        Label caption = UIBuilder.Label("Sensitivity Caption", card2.Transform, "CAMERA SENSITIVITY", 22, Look.SubText).At(0f, -80f);
        caption.Bold = true;
        ScrollBar bar = UIBuilder.ScrollBar("Sensitivity Bar", card2.Transform, 560f, 36f, 0.5f, 0.12f, Look.Accent, new Color(0f, 0f, 0f, 0.6f));
        bar.GetComponent<Widget>()!.At(0f, -125f);
        // NewBody takes only a height, so At moves each word sideways afterwards, to sit under its
        // end of the bar, which runs from -280 to 280.
        NewBody(card2.Transform, "Low", "LOW", -160f, 80f, 0f, 18).At(-250f, -160f);
        NewBody(card2.Transform, "High", "HIGH", -160f, 80f, 0f, 18).At(250f, -160f);
        ctx.SensitivityBar = bar;
        // Closes with the same action as the pause screen's Resume, so it leads back to the game
        // and not to the pause card.
        ButtonHandler done = NewButton(card2.Transform, "Done", "DONE", Action.UnPauseGame, 0f, -222f, 300f, primary: true);
        ScreenOptionHighlightHandler h = AddHighlight(advanced, ScreenType.ControlSelectAdvanced, keyboard2, controller2, done);
        // The bar has no ButtonHandler, so it cannot go through AddHighlight and is inserted by
        // hand. Index 2 puts it after the two tiles and before Done, matching the layout from top
        // to bottom; the index must change if buttons are added before it.
        h.Buttons.Insert(2, new ScreenButtons { ButtonSprite = bar.GetComponent<Sprite>(), IsTurnSensitivity = true, FocusFrame = NewFocusFrame(bar.GetComponent<Widget>()) });
    }

    /// <summary>
    /// What this desktop has: keyboard and mouse, or a controller (offered only while one is
    /// connected). Both keep the saved control method the touch build knows (the on-screen controls).
    /// </summary>
    private static (ButtonHandler keyboard, ButtonHandler controller) ControlTiles(Transform card, float y)
    {
        // At 300 wide, the tiles at -170 and 170 leave a gap of 40 between them.
        ButtonHandler keyboard = NewButton(card, "Keyboard", "KEYBOARD & MOUSE", Action.SelectJoystickControls, -170f, y, 300f, 150f, primary: true, fontSize: 28);
        ButtonHandler controller = NewButton(card, "Controller", "CONTROLLER", Action.SelectControllerControls, 170f, y, 300f, 150f, primary: true, fontSize: 30);
        NewBody(keyboard.Transform, "Hint", "W/A/S/D or arrows drive, drag to look", -48f, 270f, 0f, 18, Look.Text);
        NewBody(controller.Transform, "Hint", "Sticks, triggers and buttons", -48f, 270f, 0f, 18, Look.Text);
        // The captions move up 14 units to make room for the hints at -48. The null-forgiving
        // marks rely on NewButton giving each button a caption; without one this throws while the
        // scene is built.
        CaptionOf(keyboard.GameObject)!.At(0f, 14f);
        CaptionOf(controller.GameObject)!.At(0f, 14f);
        controller.GameObject.SetActive(false);
        // The layout component sits on the card because the controller tile starts inactive. It
        // holds both places for the keyboard tile: -170 beside the controller tile and 0, centred,
        // when alone. KeyboardXBeside has to match the x given to NewButton above.
        card.GameObject.AddComponent<ControllerChoiceLayout>(l =>
        {
            l.ControllerChoice = controller.GameObject;
            l.KeyboardChoice = keyboard.GetComponent<Widget>();
            l.KeyboardXBeside = -170f;
            l.KeyboardXAlone = 0f;
        });
        // Returned so that each caller can place the tiles in its own screen's highlight list.
        return (keyboard, controller);
    }

    private static void BuildTankScreens(GameSceneContext ctx)
    {
        // Fuel and water never run out; the screens exist for completeness and are never shown.
        TankScreen(ctx, ScreenType.OutOfFuel, "Out Of Fuel", "OUT OF FUEL", "The tank is empty. Find a fuel station to refill.");
        TankScreen(ctx, ScreenType.OutOfWater, "Out Of Water", "OUT OF WATER", "The water tank is empty. Refill at a hydrant or the lake.");
    }

    /// <summary>
    /// The same type goes to NewScreen and AddHighlight, so the screen and its highlight handler
    /// answer to one id. The only way out is the button that resumes the game.
    /// </summary>
    private static void TankScreen(GameSceneContext ctx, ScreenType type, string name, string title, string body)
    {
        GameObject root = NewScreen(ctx, type, name, 30, backdrop: true);
        Sprite card = NewCard(root.Transform, 560f, 320f);
        NewTitle(card.Transform, title, 100f, 44);
        NewBody(card.Transform, "Body", body, 20f, 480f);
        ButtonHandler ok = NewButton(card.Transform, "Resume", "RESUME", Action.UnPauseGame, 0f, -90f, 300f, primary: true);
        AddHighlight(root, type, ok);
    }
}
