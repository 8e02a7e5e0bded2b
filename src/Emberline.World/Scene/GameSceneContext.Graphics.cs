using Emberline.Game.Core.Graphics;

namespace Emberline.World.Scene;

// The graphics tier of the run.
public sealed partial class GameSceneContext
{
    public GraphicsTierManager? Graphics;
}
