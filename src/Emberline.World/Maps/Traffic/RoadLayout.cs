
namespace Emberline.World.Maps.Traffic;

/// <summary>A road of a <see cref="TrafficLayout"/>: lanes side by side (index 0 at the kerb), or all lanes of one intersection.</summary>
public sealed class RoadLayout
{
    public string Name = "";

    /// <summary>Negative for an ordinary road.</summary>
    public int IntersectionId = -1;

    public List<LaneLayout> Lanes = new();

    public bool IsIntersection => IntersectionId >= 0;
}
