/*
 * Builds the interface of the fire jobs and the FireMissionManager that drives it. BuildMissions
 * first has the card builders create their widgets, hidden, and leave references in the context;
 * it then copies those references into the new manager. WireJobGuidance is a separate step that
 * points the route guide at the manager's active fire group, so it needs both the guide and the
 * manager to exist.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Emberline.World.Tuning;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using PromptType = Emberline.Game.Input.ControllerButtonPromptTutorial.PromptType;

namespace Emberline.World.Scene;

// The fire jobs: the radio call with its answers, the job's time, arrow and brief, the tutorial hints.
public static partial class GameSceneBuilder
{
    private static readonly Color HintBack = new(0.06f, 0.07f, 0.09f, 0.9f);
    private static readonly Color TimeBack = new(0.16f, 0.17f, 0.2f, 0.95f);

    /// <summary>The call and the brief sit above the on-foot key line at the bottom edge.</summary>
    private const float BottomRow = 56f;

    /// <summary>The hints by index; the one for landing names no button (flight brings its own controls).</summary>
    private static readonly (string Name, string Text, PromptType? Key)[] s_hints =
    [
        ("Hint Call", "A fire is called in over the radio! Press [FFD84A][KEY][-] or click Accept to take the job.", PromptType.AcceptJob),
        ("Hint Get Out", "You are at the fire. Stop the truck and press [FFD84A][KEY][-] to get out.", PromptType.GetOut),
        ("Hint Hose", "Point the hose at the flames and press [FFD84A][KEY][-] to turn the water on.", PromptType.TurnOnHose),
        ("Hint Back In Pass", "Well done! Press [FFD84A][KEY][-] to get back into the truck for the next call.", PromptType.GetBackInPass),
        ("Hint Back In Fail", "The fire got away this time. Press [FFD84A][KEY][-] to get back into the truck and try the next call.", PromptType.GetBackInFail),
        ("Hint Land", "Bring the truck down onto the ground near the fire.", null),
    ];

    private static void BuildMissions(GameSceneContext ctx)
    {
        // Without the ingame screen or the UI root no manager is made either. ctx.Missions then
        // stays unset by this method, and WireJobGuidance has nothing to connect.
        if (ctx.IngameScreen is not { } ingame || ctx.UiRoot is null) return;
        Transform screen = ctx.UiRoot.Transform;
        GameObject hud = UIBuilder.Group("Job HUD", ingame.Transform);

        // These calls must come before the manager is created, because its setup reads the context
        // fields they fill.
        BuildJobPrompt(ctx, hud.Transform, screen);
        BuildJobTime(ctx, hud.Transform, screen);
        BuildJobArrow(ctx, hud.Transform, screen);
        BuildJobBrief(ctx, hud.Transform, screen);
        // The hints keep the order of s_hints here and again in TutorialsTouch, so moving an entry
        // in the table changes the index it has in the manager.
        foreach ((string name, string text, PromptType? key) in s_hints) ctx.JobHints.Add(BuildHint(hud.Transform, screen, name, text, key));

        var managers = ctx.ManagersRoot?.Transform;
        ctx.Missions = new GameObject("Fire Mission Manager", managers).AddComponent<FireMissionManager>(m =>
        {
            m.Tuning = MissionTunings.Standard;
            // The position in this list is the map index, as in ctx.FireGroups. The inner lists
            // are shared, not copied.
            foreach (List<FireGroupHandler> groups in ctx.FireGroups) m.FireGroupsByMap.Add(groups);
            // Map 0 is the starting choice, matching BuildMaps, which leaves that map showing.
            if (ctx.FireGroups.Count > 0) m.FireGroups = ctx.FireGroups[0];
            m.MissionPromptContainer = ctx.JobPrompt;
            m.MissionPromptLabel = ctx.JobPromptLabel;
            // The icon is found by its object name, so the "Icon" child made in BuildJobPrompt
            // must keep that name; after a rename this would quietly become null. The brief's icon
            // and the arrow below depend on their names in the same way.
            m.MissionPromptIcon = ctx.JobPrompt?.Transform.Find("Icon")?.GameObject.GetComponent<Sprite>();
            m.MissionTimeContainer = ctx.JobTime;
            m.MissionTimeRemainingLabel = ctx.JobTimeLabel;
            m.MissionTimeRemainingInner = ctx.JobTimeFill;
            m.MissionArrowContainer = ctx.JobArrow;
            m.MissionArrowTransform = ctx.JobArrow?.Transform.Find("Arrow");
            m.MissionDistanceLabel = ctx.JobDistanceLabel;
            m.MissionBriefContainer = ctx.JobBrief;
            m.MissionBriefLabel = ctx.JobBriefLabel;
            m.MissionBriefIcon = ctx.JobBrief?.Transform.Find("Icon")?.GameObject.GetComponent<Sprite>();
            m.TutorialsTouch.AddRange(ctx.JobHints);
            // A job's end is a moment worth keeping the miles driven to it.
            m.FlushMiles = () => VehicleManager.Instance?.SaveDriveDistance();
        });
        // The pointers are connected if they are already in the context at this moment; ones
        // created later would not get their targets here.
        if (ctx.FirePointers is { } pointers) pointers.Targets = ctx.Missions;
    }

    /// <summary>The route leads to the parking spot of the job being run.</summary>
    private static void WireJobGuidance(GameSceneContext ctx)
    {
        // BuildGuidance sets ctx.RouteGuide and BuildMissions sets ctx.Missions, so this does
        // nothing until both have run.
        if (ctx.RouteGuide is not { } guide || ctx.Missions is not { } missions) return;
        // This replaces the job source given in BuildGuidance. It yields null outside a mission,
        // without an active group, or for a group that got no ParkingSpot.
        guide.JobSource = () => missions.IsInMission ? missions.ActiveFireGroup?.GetComponent<ParkingSpot>() : null;
    }

    /// <summary>The radio call at the bottom middle: icon, text, and the two big answers.</summary>
    private static void BuildJobPrompt(GameSceneContext ctx, Transform hud, Transform screen)
    {
        // Children are placed from the card's centre: half the height is 103, so the rule at 93
        // lies 10 units below the top edge.
        Sprite card = UIBuilder.RoundedBox("Job Prompt", hud, 620f, 206f, Look.Card).Pin(Pivot.Bottom, 0f, BottomRow, screen);
        UIBuilder.Box("Rule", card.Transform, 572f, 4f, Look.CardEdge).WithDepth(1).At(0f, 93f);
        UIBuilder.Sprite("Icon", card.Transform, FireMissionManager.PromptIconSprite, 76f, 76f).WithDepth(1).At(-250f, 38f);
        Label caption = UIBuilder.Label("Caption", card.Transform, "[b]RADIO CALL[/b]", 18, Look.Accent, 460f, 24f).WithDepth(1).At(50f, 72f);
        caption.Alignment = TextAlignment.Left;
        Label text = UIBuilder.Label("Text", card.Transform, "", 24, Look.Text, 460f, 68f).WithDepth(1).At(50f, 30f);
        text.Alignment = TextAlignment.Left;
        // Long calls shrink to fit. The text box ends at -4 and the buttons begin at -14, so
        // overflowing text would soon run into them.
        text.Overflow = TextOverflow.ShrinkContent;
        text.SpacingY = 3f;

        // With centres at -148 and 148 and a width of 284, the two answers leave a gap of 12
        // between them.
        ButtonHandler accept = NewButton(card.Transform, "Accept Button", "Accept", Action.AcceptMission, -148f, -52f, 284f, 76f, primary: true, fontSize: 25);
        ButtonHandler decline = NewButton(card.Transform, "Decline Button", "Decline", Action.DeclineMission, 148f, -52f, 284f, 76f, fontSize: 25);
        // Both answers get the same treatment: the button goes over the card's decorations at
        // depth 1, its caption over the button. The prompt component goes on the caption's object,
        // paired with the matching controller action.
        foreach ((ButtonHandler b, ControllerPrompt.ButtonAction a) in new[] { (accept, ControllerPrompt.ButtonAction.AcceptMission), (decline, ControllerPrompt.ButtonAction.DeclineMission) })
        {
            b.GetComponent<Widget>()!.Depth = 2;
            Label label = CaptionOf(b.GameObject)!;
            label.Depth = 3;
            label.GameObject.AddComponent<ControllerPrompt>(p => p.Action = a);
        }

        ctx.JobPrompt = card.GameObject;
        ctx.JobPromptLabel = text;
        ctx.AcceptJobButton = accept;
        ctx.DeclineJobButton = decline;
        card.GameObject.SetActive(false);
    }

    /// <summary>Left, under the minimap: the time left and a bar that shrinks from the right.</summary>
    private static void BuildJobTime(GameSceneContext ctx, Transform hud, Transform screen)
    {
        // The card covers 232 to 316 units below the top edge; the arrow card starts at 326, so a
        // change of height here has to move that one too.
        Sprite card = UIBuilder.RoundedBox("Job Time", hud, 290f, 84f, Look.Hud).Pin(Pivot.TopLeft, 24f, -232f, screen);
        Label caption = UIBuilder.Label("Caption", card.Transform, "TIME LEFT", 16, Look.SubText, 130f, 24f).WithDepth(1).At(-66f, 20f);
        caption.Alignment = TextAlignment.Left;
        Label time = UIBuilder.Label("Time", card.Transform, "00:00", 34, Look.Text, 150f, 40f).WithDepth(1).At(57f, 16f);
        time.Alignment = TextAlignment.Right;
        time.Bold = true;
        Sprite back = UIBuilder.Box("Bar", card.Transform, 254f, 14f, TimeBack).WithDepth(1).At(0f, -22f);
        Sprite fill = UIBuilder.Box("Bar Fill", back.Transform, 254f, 14f, Look.Accent).WithDepth(2);
        // The fill is anchored to the whole bar and so starts full, unlike the speed bar in
        // BuildDrivingHud, whose right anchor is moved to the left edge to start empty.
        fill.Stretch(back.Transform);
        ctx.JobTime = card.GameObject;
        ctx.JobTimeLabel = time;
        ctx.JobTimeFill = fill;
        card.GameObject.SetActive(false);
    }

    /// <summary>Under the time: the arrow toward the fire and the distance to it.</summary>
    private static void BuildJobArrow(GameSceneContext ctx, Transform hud, Transform screen)
    {
        Sprite card = UIBuilder.RoundedBox("Job Arrow", hud, 290f, 92f, Look.Hud).Pin(Pivot.TopLeft, 24f, -326f, screen);
        // BuildMissions looks this child up as "Arrow" and gives the manager its transform, so the
        // picture can turn without the card and its texts.
        UIBuilder.Sprite("Arrow", card.Transform, "arrow", 70f, 70f, Look.Accent).WithDepth(1).At(-95f, 0f);
        Label caption = UIBuilder.Label("Caption", card.Transform, "TO THE FIRE", 16, Look.SubText, 180f, 24f).WithDepth(1).At(45f, 20f);
        caption.Alignment = TextAlignment.Left;
        Label distance = UIBuilder.Label("Distance", card.Transform, "", 32, Look.Text, 180f, 40f).WithDepth(1).At(45f, -12f);
        distance.Alignment = TextAlignment.Left;
        distance.Bold = true;
        ctx.JobArrow = card.GameObject;
        ctx.JobDistanceLabel = distance;
        card.GameObject.SetActive(false);
    }

    /// <summary>Bottom middle: what to do now.</summary>
    private static void BuildJobBrief(GameSceneContext ctx, Transform hud, Transform screen)
    {
        // The brief has the same pin as the radio call, so the two would cover each other if both
        // were active.
        Sprite card = UIBuilder.RoundedBox("Job Brief", hud, 600f, 66f, Look.Hud).Pin(Pivot.Bottom, 0f, BottomRow, screen);
        UIBuilder.Sprite("Icon", card.Transform, FireMissionManager.PromptIconSprite, 46f, 46f).WithDepth(1).At(-262f, 0f);
        Label text = UIBuilder.Label("Text", card.Transform, "", 24, Look.Text, 510f, 50f).WithDepth(1).At(25f, 0f);
        text.Alignment = TextAlignment.Left;
        text.Bold = true;
        ctx.JobBrief = card.GameObject;
        ctx.JobBriefLabel = text;
        card.GameObject.SetActive(false);
    }

    /// <summary>A tutorial hint under the message line; its text names this device's key or button.</summary>
    private static GameObject BuildHint(Transform hud, Transform screen, string name, string text, PromptType? key)
    {
        // The hints share this one position, so they start hidden and two active at once would
        // overlap.
        Sprite card = UIBuilder.RoundedBox(name, hud, 640f, 92f, HintBack).Pin(Pivot.Top, 0f, -226f, screen);
        UIBuilder.Box("Accent", card.Transform, 6f, 64f, Look.Accent).WithDepth(1).At(-302f, 0f);
        Label caption = UIBuilder.Label("Caption", card.Transform, "[b]TIP[/b]", 16, Look.Accent, 570f, 22f).WithDepth(1).At(12f, 28f);
        caption.Alignment = TextAlignment.Left;
        Label label = UIBuilder.Label("Text", card.Transform, text, 23, Look.Text, 570f, 54f).WithDepth(1).At(12f, -10f);
        label.Alignment = TextAlignment.Left;
        label.SpacingY = 2f;
        // A hint without a key, such as the landing one, keeps its fixed text and gets no
        // component; its text has no [KEY] mark to fill.
        if (key is { } type)
            label.GameObject.AddComponent<ControllerButtonPromptTutorial>(t =>
            {
                t.Type = type;
                // The template holds the raw text with its [KEY] mark, so the mark is still there
                // for a later change of device even after the label shows a key's name.
                t.Template = text;
            });
        card.GameObject.SetActive(false);
        return card.GameObject;
    }
}
