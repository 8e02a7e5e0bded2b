namespace Emberline.Game.Traffic;

/// <summary>The road network of one map.</summary>
public sealed class MapTrafficData
{
    public int RoadCount;
    public List<Road> RoadData = new();

    /// <summary>Makes the rest of a network still being made over frames; null once it is whole.</summary>
    public Action? FinishBuilding;
}
