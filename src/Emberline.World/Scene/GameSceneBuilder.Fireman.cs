/*
 * Builds the fireman with his nozzle and water jet, the hose that joins him to the truck, and the
 * HUD used on foot. BuildFireman runs the sequence: the player comes first, because the hose
 * joints and the water icon need him, then BuildHose and BuildFiremanHud, and last the links to
 * the game. BuildFiremanHud ends with BuildFirePointers. BuildFireDrill is a separate, later step
 * that needs the fire groups, the maps and, if they exist, the pointers. The parts find each other
 * through the context.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Helpers;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.World.Audio;
using Emberline.World.Fireman;
using Emberline.World.Maps.Runtime;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Move = Emberline.Game.Firefighting.PlayerMovementButtonHandler.Type;

namespace Emberline.World.Scene;

// The fireman: his eye, nozzle, water jet and hose sound; the hose chain from the truck to him;
// and what the HUD shows on foot (hose length, water and walk buttons, fire pointers, reach ring).
public static partial class GameSceneBuilder
{
    /// <summary>Fire pointers that can show at once (more fires than this point with the first ones).</summary>
    private const int FirePointerCount = 12;

    /// <summary>
    /// Both the fireman and the hose are left inactive here, so whoever starts the walking mode has
    /// to switch them on.
    /// </summary>
    private static void BuildFireman(GameSceneContext ctx)
    {
        FiremanTuning tune = FiremanTuning.Create();
        // Turns layer names into a bit mask: layers 3 and 8 give 8 + 256 = 264. Unknown names are
        // skipped, because C# would take a shift by -1 as a shift by 31 and set the top bit.
        int Mask(params string[] names)
        {
            int m = 0;
            foreach (string n in names)
                if (Layers.NameToLayer(n) is var l && l >= 0) m |= 1 << l;
            return m;
        }

        var fireman = new GameObject("Fireman");
        fireman.SetActive(false);
        var eye = new GameObject("Eye", fireman.Transform, tune.EyeOffset);
        var nozzle = new GameObject("Nozzle", fireman.Transform, tune.NozzleOffset);
        nozzle.Transform.LocalEulerAngles = new Vector3(tune.NozzleTilt, 0f, 0f);
        // The brass branch pipe, lying along the view.
        var pipe = new GameObject("Branch Pipe", nozzle.Transform);
        // A quarter turn about X takes the mesh's Y axis to Z, the direction the nozzle points in.
        pipe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        pipe.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Meshes.Cylinder(0.04f, 0.4f, 10, new Color(0.78f, 0.62f, 0.22f));
            m.Material = new Material(Color.White) { Name = "Nozzle" };
        });
        // The last hose joint connects to this point. As a child of the nozzle it moves and tilts
        // with it.
        var hoseEnd = new GameObject("Hose End", nozzle.Transform, new Vector3(0f, -0.05f, -0.25f));

        var jetObj = new GameObject("Water Jet", nozzle.Transform, new Vector3(0f, 0f, 0.2f));
        ParticleSystem jet = jetObj.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = tune.JetRate;
            p.StartSpeed = tune.JetSpeed;
            p.StartSpeedMax = tune.JetSpeedMax;
            p.StartLifetime = tune.JetLifetime;
            p.StartLifetimeMax = tune.JetLifetimeMax;
            p.StartSize = tune.JetSize;
            p.StartSizeMax = tune.JetSizeMax;
            p.EndSizeMultiplier = tune.JetEndSize;
            p.StartColor = tune.JetStart;
            p.StartColorMax = tune.JetStartMax;
            p.EndColor = tune.JetEnd;
            p.ConeAngle = tune.JetCone;
            p.ShapeRadius = 0.03f;
            p.GravityModifier = tune.JetGravity;
            p.Drag = tune.JetDrag;
            // In world space, water already in the air keeps its path when the fireman turns; in
            // local space the whole jet would swing with the nozzle.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.MaxParticles = tune.JetMaxParticles;
            // The jet's hits put fires out, so every tier emits all of it.
            p.ScalesWithDetail = false;
            p.CollisionEnabled = true;
            // Fire has to be in this mask, since it is the jet's hits that put fires out. Layers
            // left out are passed through.
            p.CollisionLayerMask = Mask("Default", "Road", "Buildings", "AIVehicles", "Fire", "Bike");
            p.LifetimeLoss = 1f;
            p.Blend = BlendMode.Alpha;
        });
        AudioSource hoseSound = fireman.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundBank.Get(ClipNames.HoseWaterLoop);
            s.Loop = true;
            // The loop starts silent; the player handler receives the source and can raise the
            // volume.
            s.Volume = 0f;
        });

        PlayerHandler player = fireman.AddComponent<PlayerHandler>(h =>
        {
            h.WaterSystem = jet;
            h.FireHose = nozzle.Transform;
            h.CameraTransform = eye.Transform;
            h.WaterHoseSound = hoseSound;
            h.GroundLayers = Mask("Road", "Default");
            h.ObstacleLayers = Mask("Buildings", "Default", "Bike", "AIVehicles");
            // Narrower than ObstacleLayers: Default and Bike are left out, so objects on those
            // layers do not count when he gets out of the vehicle.
            h.ExitVehicleObstacleLayers = Mask("Buildings", "AIVehicles");
        });
        ctx.Player = player;

        BuildHose(ctx, tune, player, hoseEnd.Transform);
        BuildFiremanHud(ctx, tune);

        // Has to follow BuildHose, which is what sets ctx.Hose.
        if (ctx.Game is { } game)
        {
            game.Player = player;
            game.Hose = ctx.Hose;
        }
    }

    /// <summary>With --fire-drill: the level starts parked beside that group of the city, burning (after the jobs are built).</summary>
    private static void BuildFireDrill(GameSceneContext ctx)
    {
        // Needs a chosen group, at least one list of built fire groups and at least one map. An
        // index past the end of the first list is dropped without a message.
        if (GameScenes.FireDrillGroup is not int g || ctx.FireGroups.Count == 0 || ctx.Maps.Count == 0) return;
        List<FireGroupHandler> groups = ctx.FireGroups[0];
        if (g >= groups.Count) return;
        Transform managers = (ctx.ManagersRoot ?? new GameObject("Managers")).Transform;
        FireDrill drill = new GameObject("Fire Drill", managers).AddComponent<FireDrill>(d =>
        {
            d.Group = groups[g];
            // The same index is used for the built group and for its map data, so both lists must
            // keep the same order.
            d.Data = ctx.Maps[0].Data.FireGroups[g];
            // Takes the pointers' present targets before they are replaced below. In the other
            // order the drill would be given itself as the source of the job targets.
            d.JobTargets = ctx.FirePointers?.Targets;
        });
        if (ctx.FirePointers is { } pointers) pointers.Targets = drill;
    }

    /// <summary>
    /// Builds the hose as a chain of joints drawn by one line, with a handler over the chain and a
    /// ring that guides the player's reach. The hose object is the parent of it all, so switching
    /// it on or off covers the joints and the ring too.
    /// </summary>
    private static void BuildHose(GameSceneContext ctx, FiremanTuning tune, PlayerHandler player, Transform hoseEnd)
    {
        var hose = new GameObject("Hose");
        hose.SetActive(false);
        LineRenderer line = hose.AddComponent<LineRenderer>(l =>
        {
            l.Width = tune.HoseWidth;
            l.Color = tune.HoseColor;
        });
        var joints = new List<RopeJoint>(tune.HoseJoints);
        for (int i = 0; i < tune.HoseJoints; i++)
        {
            var go = new GameObject("Joint " + i, hose.Transform);
            go.AddComponent<Rigidbody>(b =>
            {
                // Kinematic, so gravity and collisions do not move the joints; their positions
                // have to be set by code.
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            // A copy for the lambda: a captured loop variable would show its later value if the
            // lambda ran after the loop had moved on.
            int id = i;
            joints.Add(go.AddComponent<RopeJoint>(j =>
            {
                j.RopeID = id;
                j.Player = player;
                // Marks the two ends of the chain. With 20 joints, joint 0 is fixed towards its
                // previous side and joint 19 towards its next.
                j.IsFixedJointPrev = id == 0;
                j.IsFixedJointNext = id == tune.HoseJoints - 1;
            }));
        }
        // A second pass, because a joint's successor does not exist yet while the first loop runs.
        // Three joints link as 0 to 1, 1 to 2 and 2 to the nozzle's hose end. Joint 0 gets no
        // previous transform here.
        for (int i = 0; i < joints.Count; i++)
        {
            if (i > 0) joints[i].ConnectedTransformPrev = joints[i - 1].Transform;
            joints[i].ConnectedTransformNext = i < joints.Count - 1 ? joints[i + 1].Transform : hoseEnd;
        }
        RopeHandler chain = hose.AddComponent<RopeHandler>(r =>
        {
            r.RopeJoints.AddRange(joints);
            r.RopeRenderer = line;
            r.MaxRopeDistance = tune.HoseLength;
            r.SlackSway = tune.HoseSway;
            // Uses the same ReachWarning as the ring's ShowWithin below, so changing that number
            // moves both thresholds together.
            r.StraightenWithin = tune.ReachWarning;
        });

        var ringObj = new GameObject("Reach Ring", hose.Transform);
        LineRenderer ring = ringObj.AddComponent<LineRenderer>(l =>
        {
            l.Width = tune.RingWidth;
            l.Color = tune.RingColor;
        });
        ring.Enabled = false;
        ctx.ReachGuide = hose.AddComponent<RopeReachGuide>(g =>
        {
            g.Hose = chain;
            g.Player = player;
            g.Ring = ring;
            g.ShowWithin = tune.ReachWarning;
        });
        ctx.Hose = hose;
        ctx.HoseChain = chain;
    }

    private static void BuildFiremanHud(GameSceneContext ctx, FiremanTuning tune)
    {
        Transform managers = (ctx.ManagersRoot ?? new GameObject("Managers")).Transform;
        // Made before the check for a screen, so the desktop controls exist even without a HUD.
        // The camera drag is linked only if it is already on the context.
        ctx.FootControls = new GameObject("Foot Controls", managers).AddComponent<PlayerDesktopControls>();
        if (ctx.CameraDrag is { } drag) drag.DesktopControls = ctx.FootControls;

        GameObject? screenRoot = ctx.ScreenRoot(ScreenManager.ScreenType.Ingame);
        if (screenRoot is null || ctx.UiRoot is null) return;
        Transform screen = ctx.UiRoot.Transform;
        GameObject hud = UIBuilder.Group("Fireman HUD", screenRoot.Transform);
        // The whole foot HUD hangs under this one group, so registering the group covers all that
        // is added to it below.
        ctx.WalkingModeUI.Add(hud);

        // The hose gauge where the speedometer is while driving.
        Sprite gauge = UIBuilder.RoundedBox("Hose Gauge", hud.Transform, 300f, 128f, Look.Hud).Pin(Pivot.BottomRight, -24f, 24f, screen);
        Label caption = UIBuilder.Label("Hose Caption", gauge.Transform, "HOSE", 20, Look.SubText, 120f, 28f).At(-70f, 30f);
        caption.Alignment = TextAlignment.Left;
        Label length = UIBuilder.Label("Hose Length", gauge.Transform, "0m", 44, Look.Text, 160f, 52f).At(50f, 28f);
        length.Bold = true;
        length.Alignment = TextAlignment.Right;
        Sprite barBack = UIBuilder.Box("Hose Bar", gauge.Transform, 260f, 12f, GaugeBack).At(0f, -8f);
        Sprite fill = UIBuilder.Box("Hose Bar Fill", barBack.Transform, 260f, 12f, Look.Accent).WithDepth(1);
        fill.Stretch(barBack.Transform);
        // Puts the fill's right edge on the bar's left edge, so the gauge starts empty. A relative
        // value of 0.5 would show 130 of the 260 units. UpdateAnchors applies the change.
        fill.RightAnchor.Relative = 0f;
        fill.RightAnchor.Absolute = 0f;
        fill.UpdateAnchors();
        // Rounds to whole metres in the invariant culture, so the text does not depend on the
        // player's locale.
        string most = tune.HoseLength.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        UIBuilder.Label("Hose Reach", gauge.Transform, "of " + most + "m", 18, Look.SubText, 200f, 28f).At(0f, -40f);
        ctx.HoseLengthLabel = length;
        ctx.HoseLengthFill = fill;
        // The roster gets the same label and bar as the context, so it must have been built before
        // this HUD.
        if (ctx.Roster is { } roster)
        {
            roster.IngameHoseLengthLabel = length;
            roster.IngameHoseLengthInnerBar = fill;
        }

        // The water switch above the get-in button (the driving column's siren place).
        ButtonHandler water = NewButton(hud.Transform, "Hose Button", "WATER", Action.ToggleHose, 0f, 0f, 150f, 54f, fontSize: 22);
        // Replaces the zero position passed to NewButton. The gauge ends at 24 + 128 = 152, which
        // leaves 80 units below this button.
        water.GetComponent<Widget>()!.Pin(Pivot.BottomRight, -24f, 232f, screen);
        Sprite drop = UIBuilder.Sprite("Flow Icon", water.Transform, "water_0", 32f, 32f).At(-50f, 0f);
        drop.Depth = water.GetComponent<Widget>()!.Depth + 2;
        if (CaptionOf(water.GameObject) is { } waterCaption)
        {
            // Moves the caption's left edge in to clear the icon, which is 32 wide and centred at
            // -50, so it spans -66 to -34.
            waterCaption.LeftAnchor.Absolute += 28f;
            waterCaption.UpdateAnchors();
        }
        UISpriteAnimationList flow = drop.GameObject.AddComponent<UISpriteAnimationList>(a =>
        {
            a.SpriteNames.AddRange(["water_0", "water_1", "water_2", "water_3"]);
            a.mFPS = 8;
            a.mSnap = false;
            // The icon rests on its first picture until it is activated. Four pictures at 8 a
            // second then make a loop of half a second.
            a.mActive = false;
        });
        // Works only because BuildFireman sets ctx.Player before it builds the HUD.
        if (ctx.Player is { } p) p.FlowIcon = flow;
        ctx.ControllerInputDisableObjects.Add(water.GameObject);

        // Walk buttons for touch, a cross at the lower left.
        GameObject pad = UIBuilder.Group("Walk Buttons", hud.Transform);
        ctx.ControllerInputDisableObjects.Add(pad);
        (string name, float turn, Move type, float x, float y)[] walk =
        [
            ("Walk Forward", 0f, Move.MoveForward, 0f, 64f),
            ("Walk Back", 180f, Move.MoveBackward, 0f, -64f),
            ("Walk Left", 90f, Move.MoveLeft, -64f, 0f),
            ("Walk Right", -90f, Move.MoveRight, 64f, 0f),
        ];
        foreach ((string name, float turn, Move type, float x, float y) in walk)
        {
            Button b = UIBuilder.IconButton(name, pad.Transform, "arrow", 60f, null, Look.Hud);
            // The cross has its centre at 88, 174 from the corner. Walk Left lands at x 24 and
            // Walk Right at 152; Walk Back lands at y 110 and Walk Forward at 238.
            b.GetComponent<Widget>()!.Pin(Pivot.BottomLeft, 24f + 64f + x, 110f + 64f + y, screen);
            // The arrow picture points up when unturned. Positive angles about Z turn it
            // anticlockwise, so 90 points left and -90 right.
            if (b.Transform.Find("Icon") is { } icon) icon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
            b.GameObject.AddComponent<PlayerMovementButtonHandler>(h => h.ButtonType = type);
        }

        // What the keys do on foot, for the desktop.
        Label hint = UIBuilder.Label("Foot Keys Hint", hud.Transform,
            "[FFB060]W/A/S/D[-] walk   [FFB060]Q[-]/[FFB060]Space[-] water   [FFB060]C[-] get in   [FFB060]J/L I/K[-] or click the view: look ([FFB060]Esc[-] frees the mouse)",
            18, Look.Text, 900f, 28f).Pin(Pivot.Bottom, 0f, 14f, screen);
        hint.Effect = TextEffect.Shadow;
        ctx.ControllerInputDisableObjects.Add(hint.GameObject);

        BuildFirePointers(ctx, hud, screen);
    }

    /// <summary>
    /// Makes the counter box and a fixed set of arrows, all hidden, and hands them to the pointer
    /// component that shows them. What they point at is its Targets, which is not set here.
    /// </summary>
    private static void BuildFirePointers(GameSceneContext ctx, GameObject hud, Transform screen)
    {
        GameObject holder = UIBuilder.Group("Fire Pointers", hud.Transform);
        Sprite box = UIBuilder.RoundedBox("Fires Left", holder.Transform, 220f, 50f, Look.Hud).Pin(Pivot.Top, 0f, -92f, screen);
        Label count = UIBuilder.Label("Fires Left Label", box.Transform, PlayerFirePointers.FiresLeftPrefix + "0", 24, Look.Text, 200f, 40f);
        count.Bold = true;
        box.GameObject.SetActive(false);
        PlayerFirePointers pointers = holder.AddComponent<PlayerFirePointers>(p =>
        {
            p.CounterLabel = count;
            p.Panel = box.GameObject;
        });
        for (int i = 0; i < FirePointerCount; i++)
        {
            Sprite arrow = UIBuilder.Sprite("Fire Pointer " + i, holder.Transform, "arrow", 46f, 46f, Look.Accent);
            // Each arrow pulses from the moment it shows.
            arrow.GameObject.AddComponent<AlphaTween>(t =>
            {
                // Fades from 1 to 0.45 and back, 0.6 seconds each way, so one pulse takes 1.2
                // seconds.
                t.From = 1f;
                t.To = 0.45f;
                t.Duration = 0.6f;
                t.Style = TweenStyle.PingPong;
                t.TargetWidget = arrow;
            });
            arrow.GameObject.AddComponent<TweenOnEnable>();
            // Hidden only after the tweens are attached, so showing the arrow enables
            // TweenOnEnable anew.
            arrow.GameObject.SetActive(false);
            pointers.Arrows.Add(arrow);
        }
        // BuildFireDrill reads this to redirect the targets, so the drill has to be built after
        // the HUD.
        ctx.FirePointers = pointers;
    }
}
