using Emberline.Engine.Rendering;
using Emberline.Game.Props;

namespace Emberline.World.Scene;

// The street props that move: their objects and the batch that draws them.
public sealed partial class GameSceneContext
{
    public DynamicBatch? PropBatch;
    public readonly List<PropStreamer> PropStreamers = new();
}
