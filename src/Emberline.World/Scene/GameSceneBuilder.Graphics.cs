using Emberline.Engine.Scene;
using Emberline.Game.Core.Graphics;
using Emberline.World.Graphics;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    private static void BuildGraphics(GameSceneContext ctx) => ctx.Graphics = BuildGraphicsTier(ctx.ManagersRoot?.Transform);

    /// <summary>The graphics setting's button: each press the next tier, its caption naming the tier in force.</summary>
    private static Game.Core.Buttons.ButtonHandler NewGraphicsButton(Transform parent, float x, float y)
    {
        Game.Core.Buttons.ButtonHandler button = NewButton(parent, "Graphics", GraphicsTierCaption.Text(null), Game.Core.Buttons.ButtonHandler.ButtonType.CycleGraphicsTier, x, y, fontSize: 24);
        if (CaptionOf(button.GameObject) is { } label) button.GameObject.AddComponent<GraphicsTierCaption>(c => c.Label = label);
        return button;
    }

    /// <summary>The tier manager with the authored tiers; it puts the platform's tier in force at once, before anything is drawn.</summary>
    public static GraphicsTierManager BuildGraphicsTier(Transform? parent = null)
        => new GameObject("Graphics Tier", parent).AddComponent<GraphicsTierManager>(m => m.Tiers = GraphicsTiers.All);
}
