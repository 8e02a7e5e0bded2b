/*
 * Sets up the analytics sink, the services manager, the rating prompt, the statistics panel and
 * the developer tools. BuildServices creates the sink first, because the services manager and the
 * statistics panel both depend on it. Screen reports and mission events are then routed to
 * AnalyticsManager, and the statistics panel reads its figures back from the same sink. Parts
 * whose screen or manager is missing from the context are skipped.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Debug;
using Emberline.Game.Core.Screens;
using Emberline.Game.Services;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>Analytics kept on this machine, the screen views and job events sent to it, the rating prompt and the statistics panel.</summary>
    private static void BuildServices(GameSceneContext ctx)
    {
        // Folder and consent are passed as functions, not values, so the sink can ask for the
        // current answer when it needs one.
        var sink = new LocalAnalyticsSink(() => DataPaths.DataFolder, PersonalisationManager.HasStoredAgreement);
        // The sink is static and is set before the ServicesManager component exists, so the
        // manager never starts without it.
        ServicesManager.Sink = sink;
        ctx.AnalyticsSink = sink;
        var root = new GameObject("Services", ctx.ManagersRoot?.Transform);
        ctx.Services = root.AddComponent<ServicesManager>(s =>
        {
            s.debugMode = false;
            s.uniqueGameIdentifier = "games.emberline.firetruck";
        });
        root.AddComponent<PlayStatisticsReporter>();

        // Screen views are added as one more subscriber, while the mission hook below is a plain
        // assignment that replaces a previous handler.
        if (ctx.Screens is { } screens) screens.ScreenReported += s => AnalyticsManager.LogScreen(ScreenManager.GetScreenViewName(s));
        if (ctx.Missions is { } missions) missions.LogEvent = AnalyticsManager.LogEvent;

        ctx.Rating = root.AddComponent<RatingPopupManager>(r =>
        {
            // Stops at the shorter of the two lists: with five slots and three stars built, slots
            // 0 to 2 are filled and the rest keep what they had.
            for (int i = 0; i < r.starSprites.Length && i < ctx.RatingStars.Count; i++) r.starSprites[i] = ctx.RatingStars[i];
            r.ratingLabel = ctx.RatingLabel;
            r.submitRatingButton = ctx.RatingSubmitButton;
            r.ProductName = GameTitle;
            // The game is looked up when the player acts, not now, so it may be set after this
            // runs. With no game, nothing is opened and the result is false.
            r.OpenStorePage = () => ctx.Game is { } g && App.OpenUrl(g.RateUrl);
            r.StorePageAddress = () => ctx.Game?.RateUrl ?? "";
        });

        BuildStatisticsPanel(ctx, sink);
        BuildDeveloperTools(ctx);
    }

    /// <summary>The console and the developer prompt, both hidden from players.</summary>
    private static void BuildDeveloperTools(GameSceneContext ctx)
    {
        var tools = new GameObject("Developer Tools", ctx.ManagersRoot?.Transform);
        ctx.Console = tools.AddComponent<DebugLogger>(l => l.Settings = new LoggerSettings { StartHidden = true });
        ctx.DeveloperPrompt = tools.AddComponent<DebugActivator>();

        // An invisible button over the menu's title.
        GameObject? menu = ctx.ScreenRoot(ScreenType.Menu);
        // The console and the prompt already exist at this point, so without a menu or UI root
        // only the button is left out.
        if (menu is null || ctx.UiRoot is null) return;
        // A child of the menu, so it hides with that screen, but pinned to the top edge of the
        // whole UI root.
        Sprite spot = UIBuilder.Sprite("Developer Button", menu.Transform, "white", 240f, 80f, new Engine.Rendering.Color(1f, 1f, 1f, 0f))
            .Pin(Pivot.Top, 0f, 0f, ctx.UiRoot.Transform);
        spot.GameObject.AddComponent<Button>();
        spot.GameObject.AddComponent<ButtonHandler>(h => h.ButtonActionType = Action.mediationsuite);
    }

    private static void BuildStatisticsPanel(GameSceneContext ctx, LocalAnalyticsSink sink)
    {
        GameObject? pause = ctx.ScreenRoot(ScreenType.Pause);
        if (pause is null) return;
        Sprite card = NewCard(pause.Transform, 900f, 560f);
        GameObject panel = card.GameObject;
        panel.Name = "Statistics";
        Label heading = NewTitle(card.Transform, "STATISTICS", 225f, Look.HeadingSize);
        heading.Color = Look.Accent;
        // Three columns 270 wide at -290, 0 and 290 leave gaps of 20 between them and 25 to each
        // side of the 900 wide card.
        Label jobs = StatColumn(card.Transform, "Jobs", -290f);
        Label trucks = StatColumn(card.Transform, "Trucks", 0f);
        Label cams = StatColumn(card.Transform, "Cameras", 290f);
        NewBody(card.Transform, "Note", "Kept on this computer only, from the moment you agreed on the first screen.", -175f, 820f, 0f, 18, Look.SubText);
        ButtonHandler back = NewButton(card.Transform, "Back", "BACK", Action.CloseStatistics, 0f, -230f, 240f, 54f, primary: true);
        panel.SetActive(false);

        if (pause.GetComponent<ScreenOptionHighlightHandler>() is { } highlight)
        {
            Sprite? sprite = back.GetComponent<Sprite>();
            // Adds Back to the pause screen's own highlight list, with its present colour as the
            // one to return to, or white if it has no sprite.
            highlight.Buttons.Add(new ScreenButtons
            {
                ButtonSprite = sprite,
                ButtonEvent = back,
                DefaultColor = sprite?.Color ?? Engine.Rendering.Color.White,
                FocusFrame = NewFocusFrame(back.GetComponent<Widget>()),
            });
        }

        // The component sits on the pause screen, not on the card, because the card starts
        // inactive and has to be opened from outside.
        ctx.Statistics = pause.AddComponent<StatisticsPanel>(p =>
        {
            p.Panel = panel;
            p.PauseCard = ctx.PauseCard;
            p.JobsLabel = jobs;
            p.TrucksLabel = trucks;
            p.CamerasLabel = cams;
            // Each call reads the sink again, so the figures include events logged since the last
            // opening.
            p.Read = () => PlayStatistics.From(sink.ReadBack());
            p.HasConsent = PersonalisationManager.HasStoredAgreement;
        });
    }

    private static Label StatColumn(Transform card, string name, float x)
    {
        Label l = UIBuilder.Label(name, card, "", 22, Look.Text, 270f, 300f).At(x, 20f);
        l.SpacingY = 6f;
        return l;
    }
}
