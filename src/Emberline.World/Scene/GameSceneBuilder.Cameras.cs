/*
 * Builds the main camera on its carrier, with its water probe, sky dome and underwater tint, and
 * the manager that drives them. BuildCameras makes the parts first and the CameraManager last,
 * because the manager's initialiser reads the sky and overlay from the context. WireDriving then
 * connects the speed and siren labels to the vehicle roster, so both must be on the context before
 * BuildCameras runs if the labels are to work.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Firefighting;
using Emberline.World.Cameras;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>Radius of the sky mesh at scale 1; the camera manager scales it.</summary>
    private const float SkyRadius = 15f;
    /// <summary>
    /// Brings the dome to a radius of 15 × 60 = 900, inside the camera's far clip of 1500. A scale
    /// of 100 or more would put it at or beyond the clip distance.
    /// </summary>
    private const float SkyScale = 60f;

    /// <summary>
    /// The dome's upper colour; BuildSky blends to it from SkyHorizon, which is also the camera's
    /// background, so the area below the dome's rim matches its lowest ring.
    /// </summary>
    private static readonly Color SkyZenith = new(0.24f, 0.45f, 0.78f);
    private static readonly Color SkyHorizon = new(0.62f, 0.76f, 0.9f);

    private static void BuildCameras(GameSceneContext ctx)
    {
        var carrier = new GameObject("cameraHandler", null, new Vector3(0f, 12f, -20f));
        ctx.CameraCarrier = carrier.Transform;

        var camObj = new GameObject("Main Camera", carrier.Transform) { Tag = Tags.MainCamera };
        camObj.Layer = WaterProbeLayer();
        Camera cam = camObj.AddComponent<Camera>(c =>
        {
            c.FarClip = 1500f;
            c.BackgroundColor = SkyHorizon;
            c.FogStart = 350f;
            c.FogEnd = 1400f;
        });
        ctx.MainCamera = cam;
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<Rigidbody>(b =>
        {
            // Kinematic and without gravity, so the camera goes where its transform is put and
            // physics does not push or drop it.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        camObj.AddComponent<SphereCollider>(s =>
        {
            s.Radius = 0.2f;
            s.IsTrigger = true;
        });
        WaterDetectionHandler water = camObj.AddComponent<WaterDetectionHandler>();

        ctx.Sky = BuildSky(camObj.Transform);
        ctx.UnderwaterOverlay = BuildUnderwaterOverlay(ctx);

        ctx.Cameras = new GameObject("Camera Manager", (ctx.ManagersRoot ?? new GameObject("Managers")).Transform).AddComponent<CameraManager>(m =>
        {
            m.MainCamera = cam;
            m.cameraHandler = carrier.Transform;
            m.glassMat = ctx.CabGlass;
            m.SkyboxTransform = ctx.Sky?.Transform;
            m.UnderwaterUIOverlay = ctx.UnderwaterOverlay;
            m.MainCameraWaterDetectionHandler = water;
            m.Tuning = DrivingCameraTuning.Create();
        });

        WireDriving(ctx);
    }

    /// <summary>
    /// The layer of the camera's water detector: it meets only water volumes, so the trigger on a
    /// camera that moves every step is not tested against the buildings and roads it passes.
    /// </summary>
    private static int WaterProbeLayer()
    {
        // Pairs the probe with each other layer, and with itself, as ignored, leaving only the
        // water pair. A layer defined after this loop has run is not covered by it.
        int probe = Layers.Define("Camera Water Probe");
        int water = Layers.NameToLayer("Water");
        for (int l = 0; l < Layers.Count; l++)
            if (l != water) PhysicsWorld.IgnoreLayerCollision(probe, l, true);
        return probe;
    }

    /// <summary>
    /// Does nothing unless both the labels and the roster exist. The siren label is blanked so that
    /// it starts empty.
    /// </summary>
    private static void WireDriving(GameSceneContext ctx)
    {
        if (ctx.Labels is { } labels && ctx.Roster is { } roster)
        {
            // The speedometer refreshes every other frame; the label shows its value, not a fresher one.
            labels.SpeedSource = () => roster.ShownSpeed;
            labels.SirenSource = roster.ActiveSirenName;
            labels.UpdateLabel(IngameLabelManager.LabelType.Siren, "");
        }
    }

    /// <summary>A dome in vertex colours from the horizon haze up to a deeper blue, drawn without light or fog.</summary>
    private static GameObject BuildSky(Transform follow)
    {
        var b = new MeshBuilder();
        // Gives 9 × 25 vertices and 8 × 24 × 2 = 384 triangles. The last column repeats the first
        // one's positions, so the triangle loop can use s + 1 without wrapping round.
        const int rings = 8, segments = 24;
        int[,] idx = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            // From a little below the horizon to the zenith.
            float lat = MathX.Lerp(-12f, 90f, r / (float)rings) * MathX.Deg2Rad;
            // Rings below the horizon keep the pure horizon colour because the latitude is held at
            // zero. The factor 1.4 completes the blend at about 46 degrees: ring 4, at 39 degrees,
            // gives 0.88, and ring 5, at 51.75 degrees, is clamped to 1.
            float t = MathX.Clamp01(MathF.Sin(MathF.Max(0f, lat)) * 1.4f);
            Color c = new(MathX.Lerp(SkyHorizon.R, SkyZenith.R, t), MathX.Lerp(SkyHorizon.G, SkyZenith.G, t), MathX.Lerp(SkyHorizon.B, SkyZenith.B, t));
            for (int s = 0; s <= segments; s++)
            {
                float lon = s / (float)segments * MathF.PI * 2f;
                var p = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)) * SkyRadius;
                // The normal points inward because the dome is seen from inside.
                idx[r, s] = b.AddVertex(p, -Vector3.Normalize(p), c);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Splits each grid cell into two triangles. In the top row the vertices of ring r
                // + 1 all meet at the zenith, so this first triangle has practically no area and
                // the second one closes the dome.
                b.AddTriangle(idx[r, s], idx[r + 1, s], idx[r + 1, s + 1]);
                b.AddTriangle(idx[r, s], idx[r + 1, s + 1], idx[r, s + 1]);
            }
        var sky = new GameObject("Sky");
        sky.Transform.LocalScale = new Vector3(SkyScale);
        sky.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = b.ToMesh("sky dome");
            m.Material = new Material(Color.White) { Name = "Sky", Unlit = true, DoubleSided = true };
        });
        // The dome is not made a child of the camera, so it does not inherit the camera's
        // rotation; it gets the camera only as a target.
        sky.AddComponent<SkyDome>(d => d.Target = follow);
        return sky;
    }

    /// <summary>
    /// Returns null when there is no UI root. Otherwise the panel is handed over inactive, with its
    /// tint stretched over the whole UI.
    /// </summary>
    private static GameObject? BuildUnderwaterOverlay(GameSceneContext ctx)
    {
        if (ctx.UiRoot is not { } ui) return null;
        Panel panel = UIBuilder.Panel("Underwater Overlay", ui.Transform, 400);
        Sprite tint = UIBuilder.Box("Tint", panel.Transform, 1280f, 720f, new Color(0.05f, 0.25f, 0.45f, 0.55f));
        tint.Stretch(ui.Transform);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
