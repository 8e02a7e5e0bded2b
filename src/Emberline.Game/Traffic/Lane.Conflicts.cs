namespace Emberline.Game.Traffic;

public sealed partial class Lane
{
    /// <summary>
    /// On an intersection road: the indices of the lanes of the same road that this one crosses or
    /// merges with. When authored, a lane that waits waits only for these (first come, first served),
    /// so lanes that do not cross never hold each other up; when null, it waits for the whole road.
    /// </summary>
    public int[]? ConflictLanes;

    /// <summary>When the car now waiting to enter asked first, and when it last asked (traffic time, s).</summary>
    public float RequestedAt;
    public float RequestSeenAt = float.NegativeInfinity;

    /// <summary>Cars that have moved onto this lane since start (for measurements).</summary>
    public int TotalEntered;
}
