using System.Numerics;

namespace Emberline.World.Maps.Traffic;

/// <summary>One traffic lane as laid out by the generator, before it becomes scene objects.</summary>
public sealed class LaneLayout
{
    public Vector3 Start;
    public Vector3 End;

    /// <summary>None for a straight lane, two for a turn.</summary>
    public Vector3[] Controls = [];

    public List<LaneRef> Joints = new();
    public bool WaitForClearIntersection;
    public bool DontWaitForThisLane;

    /// <summary>On a crossing: the lanes of the same crossing this one crosses or merges with.</summary>
    public int[]? Conflicts;

    /// <summary>Point on the lane's curve at <paramref name="t"/> (0..1).</summary>
    public Vector3 PointAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Controls.Length >= 2)
        {
            float u = 1f - t;
            return u * u * u * Start + 3f * u * u * t * Controls[0] + 3f * u * t * t * Controls[1] + t * t * t * End;
        }
        if (Controls.Length == 1)
        {
            float u = 1f - t;
            return u * u * Start + 2f * u * t * Controls[0] + t * t * End;
        }
        return Vector3.Lerp(Start, End, t);
    }
}
