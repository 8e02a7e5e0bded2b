using Emberline.Game.Firefighting;
using Emberline.World.Fires;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Runtime;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// Every fire group of each map under that map's root, inactive until a job switches it on
    /// (so a map's groups show only with their map).
    /// </summary>
    private static void BuildFires(GameSceneContext ctx)
    {
        foreach (MapScene map in ctx.Maps)
        {
            var groups = new List<FireGroupHandler>();
            var holder = new Engine.Scene.GameObject("Fire Groups", map.Root.Transform);
            List<FireGroupData> data = map.Data.FireGroups;
            for (int i = 0; i < data.Count; i++)
                groups.Add(FireSiteBuilder.BuildGroup(data[i], $"Fire Group {i} ({data[i].Place})", holder.Transform, groundHeight: (x, z) => FireSiteBuilder.SurfaceHeight(map.Data, x, z), map: map.Data));
            while (ctx.FireGroups.Count <= map.Data.Id) ctx.FireGroups.Add(new List<FireGroupHandler>());
            ctx.FireGroups[map.Data.Id] = groups;
        }
        PropEffects.AddWreckBursts(ctx);
        // The fireman's hose: what its water does where it lands.
        if (ctx.Player?.WaterSystem is { } jet) ctx.WaterHits = WaterJetBuilder.AddWaterEffects(jet, ctx.Player.Transform);
    }
}
