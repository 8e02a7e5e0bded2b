using Emberline.World.Maps;

namespace Emberline.World.Scene;

// The maps: one built scene per map id, shown one at a time.
public sealed partial class GameSceneContext
{
    public readonly List<MapScene> Maps = new();
    public Engine.Scene.GameObject? Sun;
}
