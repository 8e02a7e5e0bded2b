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

    /// <summary>Cars on the lane; setting it keeps its road's count of cars (see <see cref="Road.CarsOnRoad"/>).</summary>
    public int TotalActiveAIVehicles
    {
        get => _totalActive;
        set
        {
            if (OwnerRoad is { } road) road.CarsOnRoad += value - _totalActive;
            _totalActive = value;
        }
    }

    private int _totalActive;

    /// <summary>The road the lane belongs to, once the network is made; it keeps count of the cars on its lanes.</summary>
    public Road? OwnerRoad { get; private set; }

    /// <summary>Joins the lane to its road's count of cars.</summary>
    public void CountOn(Road road)
    {
        if (OwnerRoad is { } old) old.CarsOnRoad -= _totalActive;
        OwnerRoad = road;
        road.CarsOnRoad += _totalActive;
        road.CountsCars = true;
    }

    public List<AIVehicleLaneData> ActiveAIVehicles = new();
    public int TotalInactiveAIVehicles;
}
