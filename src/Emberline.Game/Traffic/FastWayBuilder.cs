using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Game.Traffic;

/// <summary>
/// Authoring helper that lays a chain of lanes, each starting where the previous one ends. Used
/// only while a network is laid out; the game never runs it.
/// </summary>
public sealed class FastWayBuilder : Component
{
    public bool EditMode = true;
    public bool showGizmos = true;

    /// <summary>The lane objects laid so far, in order.</summary>
    public GameObject[] waypoints = [];

    /// <summary>Template carrying a <see cref="LaneBezierHandler"/>.</summary>
    public GameObject? wayinst;

    public Vector3 posToSpawn;

    /// <summary>The authoring pointer, set by the authoring tool.</summary>
    public Vector3 nowPoint;

    public LaneBezierHandler? laneSpawned;
    public Transform? latestSpawn;
    public Transform? mainpoint;

    /// <summary>Lays the next lane of the chain toward <paramref name="pos"/>.</summary>
    public void checkRay(Vector3 pos)
    {
        if (wayinst is null) return;
        if (waypoints.Length == 0)
        {
            GameObject first = Lay(pos);
            laneSpawned = first.GetComponent<LaneBezierHandler>();
            return;
        }
        if (latestSpawn is null)
        {
            // The chain had no end yet: the previous lane ends here and the next starts here.
            if (laneSpawned?.EndPoint is { } end)
            {
                end.Position = pos;
                laneSpawned.UpdateCachedPoints();
            }
            posToSpawn = pos;
        }
        else
        {
            posToSpawn = latestSpawn.Position;
        }
        GameObject next = Lay(posToSpawn);
        laneSpawned = next.GetComponent<LaneBezierHandler>();
        moveEndPoint(pos);
    }

    private GameObject Lay(Vector3 at)
    {
        GameObject lane = GameObject.Instantiate(wayinst!, at, Transform.Rotation, Transform);
        lane.Name = "w" + (waypoints.Length + 1);
        lane.Transform.LocalRotation = Quaternion.Identity;
        var list = new GameObject[waypoints.Length + 1];
        Array.Copy(waypoints, list, waypoints.Length);
        list[^1] = lane;
        waypoints = list;
        return lane;
    }

    /// <summary>Moves the end of the lane laid last to <paramref name="pos"/>.</summary>
    public void moveEndPoint(Vector3 pos)
    {
        if (laneSpawned?.EndPoint is not { } end) return;
        end.Position = pos;
        laneSpawned.UpdateCachedPoints();
        latestSpawn = end;
    }

    /// <summary>Destroys every laid lane, last first.</summary>
    public void deleteallwaypoints()
    {
        for (int i = waypoints.Length - 1; i >= 0; i--)
            if (!IsNullOrDestroyed(waypoints[i])) DestroyImmediate(waypoints[i]);
        waypoints = [];
        laneSpawned = null;
        latestSpawn = null;
    }

    /// <summary>The authoring display: the chain's open end, and the pointer while editing.</summary>
    public void CollectGizmos(List<WayGizmo> into)
    {
        if (!showGizmos) return;
        if (latestSpawn is not null) into.Add(new WayGizmo(WayGizmoShape.WireSphere, latestSpawn.Position, 2f, Color.Green));
        if (EditMode) into.Add(new WayGizmo(WayGizmoShape.WireCube, nowPoint, 1f, Color.White));
    }
}
