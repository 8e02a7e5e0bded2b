using Emberline.Game.Traffic;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Runtime;
namespace Emberline.World.Scene;

// The maps: one built scene per map id, shown one at a time.
public sealed partial class GameSceneContext
{
    /// <summary>The built maps by id: data, root object, spawn point, traffic network.</summary>
    public readonly List<MapScene> Maps = new();
    public Engine.Scene.GameObject? Sun;

    /// <summary>The road network per map (index = map id), for the traffic manager.</summary>
    public readonly List<MapTrafficData> TrafficData = new();

    /// <summary>Guidance to the job: the route, the minimap and the arrival estimate.</summary>
    public Game.Guidance.RouteGuide? RouteGuide;
    public Engine.Scene.GameObject? Minimap;
    public Game.Guidance.ArrivalEstimate? ArrivalEstimate;

    /// <summary>Plays whole jobs through the player's inputs when engaged.</summary>
    public Game.Autopilot.Autopilot? Autopilot;

    /// <summary>The garage of the selection menu.</summary>
    public GarageData? Garage;
}
