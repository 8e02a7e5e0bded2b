using Emberline.Engine.Scene;

namespace Emberline.Game.Traffic;

/// <summary>One lane of a road: its curve, the lanes that follow it and the cars on it.</summary>
public sealed partial class Lane
{
    public Transform? StartLane;
    public Transform? EndLane;
    public LaneBezierHandler? Bezier;

    public int JointLaneCount;
    public List<JointLaneData> JointLanes = new();

    public int RoadID;

    /// <summary>On an intersection road: enter only while every other lane not marked <see cref="DontWaitForThisLane"/> is empty.</summary>
    public bool WaitForClearIntersection;

    /// <summary>Never blocks other lanes of its intersection and is never blocked by waiting lanes.</summary>
    public bool DontWaitForThisLane;

    public int TotalActiveAIVehicles;
    public List<AIVehicleLaneData> ActiveAIVehicles = new();
    public int TotalInactiveAIVehicles;
}
