using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Traffic;

namespace Emberline.World.Scene;

// Traffic: the lane manager, the car templates and the batches that draw the cars.
public sealed partial class GameSceneContext
{
    public TrafficLaneManager? Traffic;
    public GameObject? TrafficCarsRoot;
    public DynamicBatch? TrafficBodies;
    public DynamicBatch? TrafficLights;
    public readonly List<GameObject> TrafficTemplates = new();
}
