
namespace Emberline.World.Maps.Traffic;

/// <summary>The traffic network of a map as plain data; the scene builder turns it into lane objects and records.</summary>
public sealed class TrafficLayout
{
    public List<RoadLayout> Roads = new();
    public int IntersectionCount;

    public LaneLayout this[LaneRef r] => Roads[r.Road].Lanes[r.Lane];

    public int LaneCount
    {
        get
        {
            int n = 0;
            foreach (RoadLayout r in Roads) n += r.Lanes.Count;
            return n;
        }
    }
}
