namespace Emberline.World.Maps;

/// <summary>A lane of a <see cref="TrafficLayout"/>: the road index and the lane index within it.</summary>
public readonly record struct LaneRef(int Road, int Lane);
