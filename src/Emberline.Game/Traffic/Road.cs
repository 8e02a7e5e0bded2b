using Emberline.Engine.Scene;

namespace Emberline.Game.Traffic;

/// <summary>
/// A group of lanes. On an ordinary road the lanes run side by side in one direction, index 0 at
/// the kerb; an intersection road holds every lane through one intersection.
/// </summary>
public sealed class Road
{
    public GameObject? RoadObj;
    public int LaneCount;
    public List<Lane> Lanes = new();

    /// <summary>Negative for an ordinary road; otherwise the intersection this road belongs to.</summary>
    public int IntersectionID = -1;

    public bool RoadClosed;

    /// <summary>
    /// Cars on all its lanes, kept by the lanes when <see cref="CountsCars"/>: the frame update
    /// passes over a road without cars at once, so a city of thousands of empty roads costs little.
    /// </summary>
    public int CarsOnRoad;
    public bool CountsCars;
}
