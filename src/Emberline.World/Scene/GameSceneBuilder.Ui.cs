/*
 * Creates the UI root and runs the screen builders, and holds the builders for the loading, menu
 * and in-game screens. BuildUi has to set ctx.UiRoot first, because the in-game screen pins its
 * widgets to it. The builders pass results on through the context: ctx.MenuMain is later swapped
 * with the map choice, and the mode and controller lists collect the objects that are shown or
 * hidden together during play.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Helpers;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// A constant that repeats SetTitleText's, so the texts built here and that component share one
    /// title; change it there.
    /// </summary>
    public const string GameTitle = SetTitleText.GameTitle;

    /// <summary>
    /// The map choice is not among these calls, because it needs the maps' data as well as the menu
    /// screen made here.
    /// </summary>
    private static void BuildUi(GameSceneContext ctx)
    {
        ctx.UiRoot = UIRoot.Create("UI Root").GameObject;
        BuildIngameScreen(ctx);
        BuildMenuScreen(ctx);
        BuildPauseScreen(ctx);
        BuildControlScreens(ctx);
        BuildTankScreens(ctx);
        BuildConsentScreen(ctx);
        BuildRatingScreen(ctx);
        BuildBackscreen(ctx);
        BuildLoadingScreen(ctx);
    }

    private static void BuildLoadingScreen(GameSceneContext ctx)
    {
        GameObject root = NewScreen(ctx, ScreenType.Loading, "Loading", 60, backdrop: false);
        NewFireBackground(ctx, root.Transform);
        UIBuilder.Sprite("Flame", root.Transform, "fire_1f525", 120f, 120f).At(0f, 120f);
        NewTitle(root.Transform, GameTitle, 10f, 64).GameObject.AddComponent<SetTitleText>();
        Label loading = UIBuilder.Label("Loading Label", root.Transform, "LOADING", Look.HeadingSize, Look.Accent).At(0f, -60f);
        loading.Bold = true;
        // The label pulses between full and 0.35 alpha, so it never fades out completely. Nothing
        // disables this tween, unlike the one on the consent panel, so it runs without being
        // started.
        loading.GameObject.AddComponent<AlphaTween>(t =>
        {
            t.From = 1f;
            t.To = 0.35f;
            t.Duration = 0.8f;
            t.Style = TweenStyle.PingPong;
        });
        NewBody(root.Transform, "Tip", "Tip: park close to the fire, get out and spray water until every flame is out.", -250f, 900f);
    }

    private static void BuildMenuScreen(GameSceneContext ctx)
    {
        GameObject root = NewScreen(ctx, ScreenType.Menu, "Menu", 10, backdrop: false);
        NewFireBackground(ctx, root.Transform);
        // Everything but the background; the map choice replaces it while open.
        GameObject main = UIBuilder.Group("Menu Main", root.Transform);
        // Kept so that MapChoicePanel can hide this group; the background hangs on the root and
        // stays visible.
        ctx.MenuMain = main;

        UIBuilder.Sprite("Flame", main.Transform, "fire_1f525", 150f, 150f).At(-330f, 150f);
        Label title = NewTitle(main.Transform, GameTitle, 40f, 84);
        title.GameObject.AddComponent<SetTitleText>();
        // NewTitle centres the label and takes only a height, so At sets the final place and
        // replaces the 40 given above.
        title.At(-330f, 30f);
        Label tagline = NewBody(main.Transform, "Tagline", "Drive the truck. Take the call. Put the fire out.", -40f, 600f, 0f, 22, Look.Accent);
        tagline.At(-330f, -40f);
        NewBody(main.Transform, "Hint", "[b]Esc[/b] opens the quit screen", -300f, 460f, 0f, 20).At(-330f, -300f);

        // At x 300 and 480 wide, the card covers 60 to 540. The tagline, 600 wide at -330, ends at
        // -30 and stays clear of it.
        Sprite card = NewCard(main.Transform, 480f, 600f, 300f, 0f);
        Label heading = NewTitle(card.Transform, "MAIN MENU", 245f, Look.HeadingSize);
        heading.Color = Look.Accent;
        // These two buttons start a map directly, with the same actions the map choice uses for
        // ids 0 and 1, so the city has to be the first map and the coast the second for the
        // captions to hold.
        ButtonHandler city = NewButton(card.Transform, "Play City", "PLAY  -  CITY", Action.StartGameMap1, 0f, 160f, 400f, 74f, primary: true, fontSize: 30);
        ButtonHandler coast = NewButton(card.Transform, "Play Coast", "PLAY  -  COAST", Action.StartGameMap2, 0f, 72f, 400f, 74f, primary: true, fontSize: 30);
        ButtonHandler levels = NewButton(card.Transform, "Level Select", "CHOOSE A MAP", Action.GoLevelSelect, 0f, -18f);
        ButtonHandler about = NewButton(card.Transform, "About", "ABOUT", Action.ShowAboutDialog, 0f, -88f);
        ButtonHandler more = NewButton(card.Transform, "More Games", "MORE GAMES", Action.MoreGames, 0f, -158f);
        ButtonHandler quit = NewButton(card.Transform, "Quit", "QUIT", Action.BackscreenQuit, 0f, -228f);
        // This also gives the menu root the highlight handler that BuildMapChoice later looks up
        // and extends, so it has to run before that.
        AddHighlight(root, ScreenType.Menu, city, coast, levels, about, more, quit);
    }

    private static void BuildIngameScreen(GameSceneContext ctx)
    {
        GameObject root = NewScreen(ctx, ScreenType.Ingame, "Ingame", 0, backdrop: false);
        // The null-forgiving mark relies on BuildUi having created the root. Widgets are pinned to
        // it and not to the screen's own object, so they follow the edges of the whole UI.
        Transform screen = ctx.UiRoot!.Transform;

        ctx.ButtonControlsContainer = UIBuilder.Group("Joystick Controls", root.Transform);
        ctx.TiltControlsContainer = UIBuilder.Group("Tilt Controls", root.Transform);
        // The joystick group is left active and the tilt group hidden, so play starts with one
        // control layout.
        ctx.TiltControlsContainer.SetActive(false);

        // Driving-only and walking-only widgets; the speed and siren labels are the HUD label manager's.
        GameObject driving = UIBuilder.Group("Driving UI", root.Transform);
        // The group is empty here and stays active, while the walking group below is switched off:
        // the screen starts in driving mode. Widgets that belong to one mode go under its group,
        // or into its list.
        ctx.VehicleModeUI.Add(driving);

        // On foot.
        GameObject walking = UIBuilder.Group("Walking UI", root.Transform);
        ctx.WalkingModeUI.Add(walking);
        Sprite footBox = UIBuilder.RoundedBox("On Foot Box", walking.Transform, 220f, 60f, Look.Hud).Pin(Pivot.BottomLeft, 24f, 24f, screen);
        UIBuilder.Label("On Foot Label", footBox.Transform, "[b]ON FOOT[/b]", 26, Look.Accent).At(0f, 0f);
        walking.SetActive(false);

        // Pause, for the touch layout; the controller pauses with its select button.
        ButtonHandler pause = NewButton(root.Transform, "Pause Button", "II", Action.PauseGame, 0f, 0f, 76f, 64f, fontSize: 30);
        // The button is made at 0, 0 and then pinned 24 units in from the top right corner.
        pause.GetComponent<Widget>()!.Pin(Pivot.TopRight, -24f, -24f, screen);
        ctx.PauseButton = pause;
        // The pause button and the hint bar below go into opposite lists: with a controller in use
        // the first is to be hidden and the second shown. The hints start inactive, which matches
        // play without a controller.
        ctx.ControllerInputDisableObjects.Add(pause.GameObject);

        Sprite hints = UIBuilder.RoundedBox("Controller Hints", root.Transform, 760f, 46f, Look.Hud).Pin(Pivot.Top, 0f, -20f, screen);
        UIBuilder.Label("Label", hints.Transform, "[FF7A1A]SELECT[-] Pause    [FF7A1A]TOP[-] Get out / in    [FF7A1A]RIGHT[-] Siren / hose    [FF7A1A]LEFT[-] Camera", 20, Look.Text);
        hints.GameObject.SetActive(false);
        ctx.ControllerInputEnableObjects.Add(hints.GameObject);

        ctx.IngameScreen = root;
    }
}
