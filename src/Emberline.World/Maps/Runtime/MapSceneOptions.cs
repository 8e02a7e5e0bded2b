
namespace Emberline.World.Maps.Runtime;

/// <summary>Choices for turning map data into scene objects.</summary>
public sealed class MapSceneOptions
{
    /// <summary>Draw the props that can be knocked about as part of the merged scenery; clear it once they are spawned as objects of their own.</summary>
    public bool DrawMovableProps { get; init; } = true;

    /// <summary>Lay out the traffic lanes as scene objects and records.</summary>
    public bool BuildTraffic { get; init; } = true;

    /// <summary>
    /// Lanes made per frame after the scene starts, the network made whole when its map is first
    /// played; 0 makes every network at once.
    /// </summary>
    public int TrafficLanesPerFrame { get; init; }

    /// <summary>Detail (markings, props, trees) is drawn only within this distance of the camera.</summary>
    public float DetailDistance { get; init; } = 260f;

    /// <summary>Beyond the detail, the smaller buildings' stand-ins are drawn out to this distance; only the skyline is drawn further.</summary>
    public float StandInDistance { get; init; } = 1000f;

    public static readonly MapSceneOptions Default = new();
}
