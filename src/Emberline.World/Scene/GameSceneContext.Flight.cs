using Emberline.Game.Flight;

namespace Emberline.World.Scene;

// Flight: each truck's flight model, in roster order.
public sealed partial class GameSceneContext
{
    public readonly List<FlightHandler> FlightHandlers = new();
}
