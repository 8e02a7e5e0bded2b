namespace Emberline.Game.Traffic;

/// <summary>The road network of one map.</summary>
public sealed class MapTrafficData
{
    public int RoadCount;
    public List<Road> RoadData = new();
}
