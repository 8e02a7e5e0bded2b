using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.World.Scene;

// The street props that move: their objects and the batch that draws them.
public sealed partial class GameSceneContext
{
    public DynamicBatch? PropBatch;
    public readonly List<GameObject> PropObjects = new();
}
