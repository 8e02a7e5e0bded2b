using Emberline.Engine.Scene;
using Emberline.Game.Traffic;

namespace Emberline.World.Maps.Traffic;

/// <summary>
/// Turns a <see cref="TrafficLayout"/> into the scene's lane objects (a start point with its
/// <see cref="LaneBezierHandler"/>, an end point and the control points) and the network records
/// the traffic manager holds, with lengths and direction samples computed once here.
/// </summary>
public static class TrafficNetworkBuilder
{
    public static MapTrafficData Build(TrafficLayout layout, Transform parent)
    {
        var data = new MapTrafficData();
        using IEnumerator<int> steps = Steps(() => layout, parent, data).GetEnumerator();
        while (steps.MoveNext()) { }
        return data;
    }

    /// <summary>
    /// A network made a slice at a time by a <see cref="TrafficNetworkLoader"/> (about
    /// <paramref name="lanesPerFrame"/> lanes a frame), so a city of many thousand lanes does not
    /// hold up the start; whoever needs it whole first calls its <see cref="MapTrafficData.FinishBuilding"/>.
    /// The layout itself is asked for at the first slice, so it may still be in the making now.
    /// </summary>
    public static MapTrafficData BuildOverFrames(Func<TrafficLayout> layout, Transform parent, GameObject loaderHost, int lanesPerFrame)
    {
        var data = new MapTrafficData();
        IEnumerator<int> steps = Steps(layout, parent, data).GetEnumerator();
        TrafficNetworkLoader loader = loaderHost.AddComponent<TrafficNetworkLoader>(l =>
        {
            l.Steps = steps;
            l.LanesPerFrame = lanesPerFrame;
            l.Data = data;
        });
        data.FinishBuilding = loader.Finish;
        return data;
    }

    // Yields the lanes made since the last yield: road by road, then the joints.
    private static IEnumerable<int> Steps(Func<TrafficLayout> makeLayout, Transform parent, MapTrafficData data)
    {
        TrafficLayout layout = makeLayout();
        for (int r = 0; r < layout.Roads.Count; r++)
        {
            RoadLayout src = layout.Roads[r];
            var roadObj = new GameObject(src.Name, parent);
            var road = new Road { RoadObj = roadObj, IntersectionID = src.IntersectionId };
            for (int k = 0; k < src.Lanes.Count; k++)
            {
                LaneLayout l = src.Lanes[k];
                var start = new GameObject("Lane " + k, roadObj.Transform);
                start.Transform.Position = l.Start;
                var end = new GameObject("End", start.Transform);
                end.Transform.Position = l.End;
                var controls = new Transform[l.Controls.Length];
                for (int c = 0; c < controls.Length; c++)
                {
                    var p = new GameObject("Bezier " + c, start.Transform);
                    p.Transform.Position = l.Controls[c];
                    controls[c] = p.Transform;
                }
                LaneBezierHandler handler = start.AddComponent<LaneBezierHandler>(h =>
                {
                    h.IsStartPoint = true;
                    h.EndPoint = end.Transform;
                    h.BezierPoints = controls;
                    h.IsIntersection = src.IsIntersection;
                    h.WaitForClearIntersection = l.WaitForClearIntersection;
                    h.DontWaitForThisLane = l.DontWaitForThisLane;
                });
                handler.UpdateCachedDirections();
                handler.GetLength(10, false);
                road.Lanes.Add(new Lane
                {
                    StartLane = start.Transform,
                    EndLane = end.Transform,
                    Bezier = handler,
                    RoadID = r,
                    WaitForClearIntersection = l.WaitForClearIntersection,
                    DontWaitForThisLane = l.DontWaitForThisLane,
                    ConflictLanes = l.Conflicts is null ? null : (int[])l.Conflicts.Clone(),
                });
                road.Lanes[^1].CountOn(road);
            }
            road.LaneCount = road.Lanes.Count;
            data.RoadData.Add(road);
            data.RoadCount = data.RoadData.Count;
            yield return road.LaneCount;
        }

        for (int r = 0; r < layout.Roads.Count; r++)
        {
            for (int k = 0; k < layout.Roads[r].Lanes.Count; k++)
            {
                Lane lane = data.RoadData[r].Lanes[k];
                foreach (LaneRef j in layout.Roads[r].Lanes[k].Joints)
                {
                    lane.JointLanes.Add(new JointLaneData(j.Road, j.Lane));
                    lane.Bezier!.JointLanes.Add(data.RoadData[j.Road].Lanes[j.Lane].StartLane!);
                }
                lane.JointLaneCount = lane.JointLanes.Count;
            }
            // Joining is cheap beside making the lanes.
            yield return layout.Roads[r].Lanes.Count / 8;
        }
    }
}
