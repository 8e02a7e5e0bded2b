using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Maps.Runtime;
namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// Both maps under one root, each map's root in the game manager's MapObjects and its spawn
    /// point in SpawnPositions (index = map id). Map 0 shows until a level picks one (the menu's
    /// garage is in its fire station); one sun lights both. The maps are prepared side by side.
    /// </summary>
    // The props that move are objects of their own (see the props step), not part of the scenery.
    internal static readonly MapSceneOptions GameMapOptions = new() { DrawMovableProps = false, TrafficLanesPerFrame = 1200 };

    private static void BuildMaps(GameSceneContext ctx)
    {
        var root = new GameObject("Maps");
        foreach (MapScene map in MapSceneBuilder.BuildAll(GameMapOptions, root.Transform, deferred: true))
        {
            map.Root.SetActive(map.Data.Id == 0);
            ctx.Maps.Add(map);
            if (map.Traffic is not null) ctx.TrafficData.Add(map.Traffic);
            if (ctx.Game is { } game)
            {
                game.MapObjects.Add(map.Root);
                game.SpawnPositions.Add(map.SpawnPoint);
                game.MapWraps.Add(map.Data.Wrap);
            }
        }
        ctx.Garage = MapCatalog.Garage;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(52f, 35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Intensity = 1f;
            l.Ambient = new Color(0.42f, 0.45f, 0.52f);
        });
        ctx.Sun = sun;
    }
}
