using Emberline.Engine.Scene;
using Emberline.Game.Core.Graphics;
using Emberline.World.Graphics;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    private static void BuildGraphics(GameSceneContext ctx) => ctx.Graphics = BuildGraphicsTier(ctx.ManagersRoot?.Transform);

    /// <summary>The tier manager with the authored tiers; it puts the platform's tier in force at once, before anything is drawn.</summary>
    public static GraphicsTierManager BuildGraphicsTier(Transform? parent = null)
        => new GameObject("Graphics Tier", parent).AddComponent<GraphicsTierManager>(m => m.Tiers = GraphicsTiers.All);
}
