using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Traffic;

/// <summary>A lane of a <see cref="TrafficLayout"/>: the road index and the lane index within it.</summary>
public readonly record struct LaneRef(int Road, int Lane);
