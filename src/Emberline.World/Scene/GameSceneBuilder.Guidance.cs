/*
 * Builds the route guidance and its displays while the scene is assembled. BuildGuidance makes the
 * RouteGuide, puts parking spots on the fire groups and hands the guide to the road ribbon;
 * BuildMinimapHud then passes the same guide to the minimap frames, the big map and the arrival
 * estimate. The guide gets its map, truck and job through delegates evaluated when called, so it
 * follows the live managers instead of values fixed at build time. ctx.Maps and ctx.FireGroups
 * have to be filled before BuildGuidance runs, and WireJobGuidance can later replace the job
 * source set here.
 */
using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Vehicles;
using Emberline.World.Guidance;
using Emberline.World.Maps.Data;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// Guidance to the job: the route, the ribbon on the road, the minimap with its two frames and the
// big map, and the arrival estimate.
public static partial class GameSceneBuilder
{
    /// <summary>The guidance's authored numbers.</summary>
    public static readonly GuidanceTuning GuidanceNumbers = new()
    {
        OffRouteDistance = 30f,
        ReplanInterval = 1f,
        ArrivedDistance = 12f,
        TurnBackSpeed = 4f,
        TurnBackPenalty = 150f,
        RibbonLength = 260f,
        ChevronSpacing = 7f,
        ChevronWidth = 3.2f,
        ChevronLength = 2.2f,
        RibbonLift = 0.12f,
        RibbonRebuildDistance = 1.5f,
        AvenueSpeed = 17f,
        StreetSpeed = 12f,
        MinimapSpan = 420f,
        BigMapSpan = 1500f,
    };

    private static readonly Color MapBack = new(0.12f, 0.14f, 0.17f, 0.82f);

    private static void BuildGuidance(GameSceneContext ctx)
    {
        // One slot per map for graphs built on demand, and still one slot when there are no maps.
        // The length is fixed here, so maps have to be in the context before this point.
        var graphs = new StreetGraph?[Math.Max(1, ctx.Maps.Count)];
        List<Maps.Runtime.MapScene> maps = ctx.Maps;
        StreetGraph? GraphFor(int id)
        {
            // The casts fold two range checks into one: an id of -1 becomes 4294967295 and is
            // refused like an id past the end.
            if ((uint)id >= (uint)maps.Count) return null;
            // The first request for a map builds its graph; later requests return the kept
            // instance.
            return graphs[id] ??= StreetGraphBuilder.Build(maps[id].Data, GuidanceNumbers);
        }

        var holder = new GameObject("Route Guide");
        RouteGuide guide = holder.AddComponent<RouteGuide>(g =>
        {
            g.Tuning = GuidanceNumbers;
            g.GraphForMap = GraphFor;
            // Map 0 is the default without a game manager, matching FallbackGraph in MapView.
            g.MapSource = () => GameManager.Instance?.ActiveMapID ?? 0;
            g.TruckSource = ActiveTruck;
            FireGroupHandler? lastGroup = null;
            ParkingSpot? lastSpot = null;
            g.JobSource = () =>
            {
                FireGroupHandler? job = RunningJob();
                // The component lookup runs when the job changes; otherwise the remembered spot is
                // returned. When a job ends, the null job takes this same branch and clears the
                // spot.
                if (job != lastGroup)
                {
                    lastGroup = job;
                    lastSpot = job?.GetComponent<ParkingSpot>();
                }
                return lastSpot;
            };
        });
        ctx.RouteGuide = guide;

        // Each fire group knows where its truck parks, from the map data of the same index.
        for (int m = 0; m < ctx.FireGroups.Count && m < maps.Count; m++)
        {
            // Groups and data are paired by position, so both lists must keep the same order. With
            // 5 groups and 4 entries the loop stops after index 3 and the fifth group gets no
            // ParkingSpot.
            List<FireGroupData> data = maps[m].Data.FireGroups;
            List<FireGroupHandler> groups = ctx.FireGroups[m];
            for (int i = 0; i < groups.Count && i < data.Count; i++)
            {
                FireGroupHandler group = groups[i];
                Vector3 at = data[i].ParkingPosition;
                group.GameObject.AddComponent<ParkingSpot>(p =>
                {
                    p.Position = at;
                    p.Group = group;
                });
            }
        }

        var ribbonObj = new GameObject("Route Ribbon");
        MeshRenderer ribbonRenderer = ribbonObj.AddComponent<MeshRenderer>(r =>
        {
            r.Material = new Material(Color.White) { Name = "Route Ribbon", Unlit = true, DoubleSided = true };
            r.Enabled = false;
        });
        ribbonObj.AddComponent<RoadRibbon>(r =>
        {
            r.Guide = guide;
            r.Renderer = ribbonRenderer;
            r.GroundMask = Layers.GetMask("Road");
        });

        BuildMinimapHud(ctx, guide);
    }

    private static Transform? ActiveTruck()
    {
        VehicleData? v = VehicleManager.Instance?.GetActiveVehicle();
        // The rigidbody's transform comes first and the container's is the fallback. Without a
        // manager, an active vehicle or either transform the result is null.
        return v?.SelfRigidbody?.Transform ?? v?.Container?.Transform;
    }

    private static void BuildMinimapHud(GameSceneContext ctx, RouteGuide guide)
    {
        GameObject? screenRoot = ctx.ScreenRoot(ScreenType.Ingame);
        // Leaving here keeps ctx.Minimap and ctx.ArrivalEstimate unset, while the guide and the
        // ribbon already exist.
        if (screenRoot is null || ctx.UiRoot is null) return;
        Transform screen = ctx.UiRoot.Transform;

        GameObject hud = UIBuilder.Group("Guidance HUD", screenRoot.Transform);
        // The toggle sits on the group above both maps, so hiding either map leaves the toggle's
        // own object active.
        var toggle = hud.AddComponent<MinimapToggle>();
        GameObject minimap = UIBuilder.Group("Minimap", hud.Transform);

        // Two frames, one for narrow and one for wide screens; the aspect component shows one.
        GameObject narrow = MinimapFrame("Minimap Frame 4x3", minimap.Transform, screen, 220f, 220f, guide, toggle);
        GameObject wide = MinimapFrame("Minimap Frame 16x9", minimap.Transform, screen, 290f, 196f, guide, toggle);
        minimap.AddComponent<minimapCamAspect>(a =>
        {
            a.b4 = narrow;
            a.b16 = wide;
        });
        // Both frames are pinned to the same corner, so one starts hidden to keep them from
        // overlapping before the aspect component chooses.
        wide.SetActive(false);

        // The big map: north up, over the middle of the screen.
        GameObject big = UIBuilder.Group("Big Map", hud.Transform);
        // Depths 40 to 42 lift the big map over the minimap's 5 and 6 and the estimate's 30.
        Sprite bigBack = UIBuilder.RoundedBox("Big Map Back", big.Transform, 720f, 560f, MapBack).WithDepth(40);
        bigBack.Center(screen, 0f, -10f);
        var bigView = MapView("Big Map View", bigBack.Transform, 700f, 540f, guide, GuidanceNumbers.BigMapSpan, turns: false, toggle);
        bigView.Depth = 41;
        Label bigHint = UIBuilder.Label("Big Map Hint", bigBack.Transform, "M or the right stick: close the map", 18, Look.SubText, 600f, 26f).At(0f, -258f);
        bigHint.Depth = 42;
        big.SetActive(false);

        // The views were given toggle.Toggle before these are set; that works because the delegate
        // is bound to the toggle object, not to the maps.
        toggle.Minimap = minimap;
        toggle.BigMap = big;
        ctx.Minimap = minimap;

        // The arrival estimate, on the job clock's card between its caption and the time left.
        GameObject etaRoot = UIBuilder.Group("Arrival Estimate", hud.Transform);
        Label eta = UIBuilder.Label("Arrival Estimate Label", etaRoot.Transform, "ETA 0:00", 18, Look.Text, 96f, 26f).Pin(Pivot.TopLeft, 120f, -244f, screen);
        eta.Bold = true;
        eta.Depth = 30;
        ArrivalEstimate estimate = etaRoot.AddComponent<ArrivalEstimate>(a =>
        {
            a.Guide = guide;
            a.Text = eta;
            // Root is the label's object rather than the group, so hiding the label does not
            // deactivate the object that carries this component.
            a.Root = eta.GameObject;
            a.Normal = Look.SubText;
            // A negative value means no job is running, so overtime is clamped: 90 seconds allowed
            // with 95 used gives 0, not -5.
            a.TimeLeft = () => FireMissionManager.Instance is { IsInMission: true } m ? MathF.Max(0f, m.MissionTotalTime - m.TimeInMission) : -1f;
        });
        ctx.ArrivalEstimate = estimate;
        eta.GameObject.SetActive(false);
    }

    private static GameObject MinimapFrame(string name, Transform parent, Transform screen, float width, float height, RouteGuide guide, MinimapToggle toggle)
    {
        Sprite back = UIBuilder.RoundedBox(name, parent, width, height, MapBack).Pin(Pivot.TopLeft, 24f, -24f, screen);
        back.Depth = 5;
        // The span grows with the frame's width, so the wide frame takes in more of the map
        // instead of enlarging it: 420 at width 220, about 553.6 at width 290.
        MinimapView view = MapView(name + " View", back.Transform, width - 10f, height - 10f, guide, GuidanceNumbers.MinimapSpan * width / 220f, turns: true, toggle);
        view.Depth = 6;
        return back.GameObject;
    }

    private static MinimapView MapView(string name, Transform parent, float width, float height, RouteGuide guide, float span, bool turns, MinimapToggle toggle)
    {
        var obj = new GameObject(name, parent);
        MinimapView view = obj.AddComponent<MinimapView>(v =>
        {
            v.Guide = guide;
            v.Span = span;
            v.TurnsWithTruck = turns;
            v.RaycastTarget = true;
            v.Clicked = toggle.Toggle;
            // Going through the guide's delegate reuses the graphs cached in BuildGuidance, and
            // gives null when the map id is out of range.
            v.FallbackGraph = () => guide.GraphForMap?.Invoke(GameManager.Instance?.ActiveMapID ?? 0);
        });
        view.SetDimensions(width, height);
        return view;
    }
}
