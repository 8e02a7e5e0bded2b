/*
 * Builds one map with a sun and a camera for looking around, and can measure how fast it draws.
 * BuildMapViewer checks the map number, builds the map and then asks ViewerFire for a camera pose,
 * falling back to ViewerPose when no fire group gives one. With the stats variable set it also
 * adds ViewerStats, which samples the frames and prints a summary when the viewer ends.
 */
using System.Globalization;
using System.Numerics;
using Emberline.Desktop;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.World.Scene;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Maps.Runtime;
using Emberline.World.Maps.Traffic;
namespace Emberline;

public static partial class Scenes
{
    /// <summary>Names a starting view of the map viewer (street, above, edge, worst, overview); read from the environment.</summary>
    public const string ViewVariable = "EMBERLINE_MAP_VIEW";

    /// <summary>When set, the viewer runs unthrottled and prints its frame times and draw calls on quitting.</summary>
    public const string StatsVariable = "EMBERLINE_MAP_STATS";

    /// <summary>
    /// A map number out of range returns false before any object is made, so the caller is left
    /// with an untouched scene.
    /// </summary>
    private static bool BuildMapViewer(int map)
    {
        if (map < 0 || map >= MapCatalog.Count) return false;
        MapData data = MapCatalog.Get(map);
        GameSceneBuilder.BuildGraphicsTier();
        MapSceneBuilder.Build(data);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(52f, 35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Ambient = new Color(0.42f, 0.45f, 0.52f);
        });

        var camObject = new GameObject("Viewer Camera") { Tag = Tags.MainCamera };
        Camera cam = camObject.AddComponent<Camera>();
        // The clip distance lies just beyond the end of the fog at 1950, so distant parts have
        // faded out before the far plane cuts them off.
        cam.FarClip = 2000f;
        cam.NearClip = 0.5f;
        cam.FogStart = 500f;
        cam.FogEnd = 1950f;
        cam.BackgroundColor = new Color(0.62f, 0.76f, 0.9f);
        // Building the pose may also light a fire group and start a water jet, so this comes after
        // the map is built. The names fire-far, fire-near and fire-side take effect only with a
        // valid group; without one they end in ViewerPose's default view.
        string? view = Environment.GetEnvironmentVariable(ViewVariable);
        (Vector3 eye, Vector3 target) = ViewerFire(data, view) ?? ViewerPose(data, view);
        camObject.Transform.Position = eye;
        camObject.Transform.LookAt(target);

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(StatsVariable)))
        {
            Clock.TargetFrameRate = 0;
            camObject.AddComponent<ViewerStats>();
        }
        return true;
    }

    /// <summary>Where the viewer starts: named views around the spawn point and, on the wrapping map, across its edge.</summary>
    private static (Vector3 Eye, Vector3 Target) ViewerPose(MapData data, string? view)
    {
        // The edge views need a wrapping map; on other maps their guards fail and the default view
        // is used.
        Vector3 spawn = data.Spawn.Position;
        Vector3 ahead = Vec3.FromHeading(data.Spawn.Heading);
        switch (view?.Trim().ToLowerInvariant())
        {
            case "above":
                return (spawn + new Vector3(-260f, 320f, -300f), spawn + ahead * 250f);
            case "overview":
                return (spawn + new Vector3(0f, 1300f, -900f), spawn + new Vector3(0f, 0f, 300f));
            case "edge" when data.Wraps:
            {
                // Street level on an avenue close to the east edge, looking across it.
                float h = data.WrapSize * 0.5f;
                // Picks the crossing nearest to a point 90 m inside the east edge at z = 0, by the
                // sum of the x and z offsets. With a wrap size of 2000, h is 1000 and the wanted x
                // is 910, so a node at (900, 40) scores 10 + 40 = 50. At least one node must have
                // three edges, or First throws.
                StreetNode n = data.Nodes.Where(x => x.Edges.Count >= 3).OrderBy(x => MathF.Abs(x.Position.X - (h - 90f)) + MathF.Abs(x.Position.Z)).First();
                Vector3 eye = n.Position + new Vector3(0f, 1.8f, -3f);
                return (eye, eye + new Vector3(200f, 6f, 0f));
            }
            case "edge-above" when data.Wraps:
            {
                float h = data.WrapSize * 0.5f;
                var eye = new Vector3(h - 420f, 260f, -150f);
                // The target lies 120 m past the edge, so the view crosses the seam.
                return (eye, new Vector3(h + 120f, 0f, 80f));
            }
            case "sky":
                // The 1 m in z keeps the line of sight from being exactly vertical, which would
                // leave a look rotation without a definite up direction.
                return (spawn + new Vector3(0f, 2500f, 0f), spawn + new Vector3(0f, 5000f, 1f));
            case "worst":
                // Over downtown, looking through the towers toward the densest part of the city.
                return (spawn + new Vector3(-420f, 90f, -520f), spawn + new Vector3(300f, 0f, 400f));
            default:
                return (spawn + new Vector3(0f, 1.8f, -6f) - ahead * 4f, spawn + ahead * 60f + new Vector3(0f, 1.5f, 0f));
        }
    }

    /// <summary>Frame times and draw calls of the viewer, printed when it quits.</summary>
    private sealed class ViewerStats : Component
    {
        private readonly List<float> _frames = new();
        private readonly List<int> _calls = new();
        private readonly List<int> _triangles = new();

        protected override void LateUpdate()
        {
            // Leaves out the first frames, where loading would distort the figures. The three
            // lists grow together, one entry a frame.
            if (Clock.FrameCount < 40) return;
            _frames.Add(Clock.UnscaledDeltaTime * 1000f);
            // Particles are drawn outside the renderer's own count, so their calls are added; the
            // triangle figure covers the renderer alone.
            _calls.Add((DesktopHost.Renderer?.DrawCallsLastFrame ?? 0) + Desktop.Physics.ParticleLayer.DrawCallsLastFrame);
            _triangles.Add(DesktopHost.Renderer?.TrianglesLastFrame ?? 0);
        }

        protected override void OnApplicationQuit() => Print();

        protected override void OnDestroy() => Print();

        /// <summary>
        /// Quitting and destroying both call Print, and this lets the summary out once.
        /// </summary>
        private bool _printed;

        private void Print()
        {
            if (_printed || _frames.Count == 0) return;
            _printed = true;
            // With 100 frames the median is entry 50 and p95 entry 95, counted from 0. Draw calls
            // are sorted separately, so the printed figures need not belong to the same frame.
            var sorted = _frames.OrderBy(f => f).ToArray();
            CultureInfo inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "map viewer: {0} frames, median {1:F2} ms, p95 {2:F2} ms, max {3:F2} ms, draw calls max {4}, median {5}, triangles max {6}",
                sorted.Length, sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)], sorted[^1], _calls.Max(), _calls.OrderBy(c => c).ElementAt(_calls.Count / 2), _triangles.Max()));
        }
    }
}
