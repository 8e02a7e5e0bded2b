namespace Emberline.Game.Traffic;

/// <summary>A lane that follows another: the road index and the lane index within that road.</summary>
public sealed class JointLaneData
{
    public int RoadID;
    public int LaneID;

    public JointLaneData() { }

    public JointLaneData(int roadId, int laneId)
    {
        RoadID = roadId;
        LaneID = laneId;
    }
}
