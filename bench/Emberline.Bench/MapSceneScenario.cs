using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.World.Maps.Generation;
using Emberline.World.Maps.Runtime;
namespace Emberline.Bench;

/// <summary>A frame of the city without a renderer, in steady play: the chunk view following a moving camera, every static collider at rest, the traffic lanes laid.</summary>
public sealed class MapSceneScenario : IQuickScenario
{
    public string Name => "Map 0 scene";

    public void Build()
    {
        MapScene city = MapSceneBuilder.Build(MapCatalog.Get(0));
        // Steady play: every collider group has joined (they come one a frame for the first seconds).
        city.Root.GetComponent<MapChunkView>()!.ActivateAllColliders();
        var cam = new GameObject("Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.AddComponent<Flyer>();
    }

    /// <summary>Drives east along the city at truck speed, so chunks keep changing their detail and wrap.</summary>
    private sealed class Flyer : Component
    {
        protected override void Update()
        {
            Vector3Step(Transform, 30f * Engine.Time.Clock.DeltaTime);
        }

        private static void Vector3Step(Transform t, float dx)
        {
            var p = t.Position;
            p.X += dx;
            if (p.X > 2248f) p.X -= 4496f;
            p.Y = 2f;
            t.Position = p;
        }
    }
}
