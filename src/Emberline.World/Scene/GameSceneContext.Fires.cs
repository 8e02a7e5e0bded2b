using Emberline.Game.Firefighting;

namespace Emberline.World.Scene;

// The fire groups of each map.
public sealed partial class GameSceneContext
{
    /// <summary>The fire groups per map (index = map id), in the order the map authors them.</summary>
    public readonly List<List<FireGroupHandler>> FireGroups = new();

    /// <summary>The splash, puddle, steam and push of the fireman's water.</summary>
    public WaterParticleCollisionHandler? WaterHits;
}
