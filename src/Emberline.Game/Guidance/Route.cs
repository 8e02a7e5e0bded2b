using System.Numerics;

namespace Emberline.Game.Guidance;

/// <summary>
/// A planned way along the streets as a line of points. The points run on without a jump across
/// the edge of a wrapping map, so a point may lie outside the map; <see cref="StreetGraph.WrapNear"/>
/// brings the truck's position next to them.
/// </summary>
public sealed class Route
{
    private Vector3[] _points;
    private float[] _along;
    private float[] _speeds;
    private float[] _sides;

    public Route(int capacity = 64)
    {
        _points = new Vector3[Math.Max(2, capacity)];
        _along = new float[_points.Length];
        _speeds = new float[_points.Length];
        _sides = new float[_points.Length];
    }

    public int Count { get; private set; }

    public float Length => Count == 0 ? 0f : _along[Count - 1];

    public bool IsEmpty => Count < 2;

    public Vector3 Point(int i) => _points[i];

    /// <summary>Distance along the route from its start to point <paramref name="i"/>.</summary>
    public float AlongAt(int i) => _along[i];

    /// <summary>Typical speed on the segment from point <paramref name="i"/> to the next (m/s).</summary>
    public float SpeedAt(int i) => _speeds[i];

    /// <summary>How far right of the street's middle the traffic of the segment from point <paramref name="i"/> drives (m).</summary>
    public float SideAt(int i) => _sides[i];

    public void Clear() => Count = 0;

    internal void EnsureCapacity(int n)
    {
        if (n <= _points.Length) return;
        int size = Math.Max(n, _points.Length * 2);
        Array.Resize(ref _points, size);
        Array.Resize(ref _along, size);
        Array.Resize(ref _speeds, size);
        Array.Resize(ref _sides, size);
    }

    /// <summary>Adds a point; <paramref name="speed"/> is the typical speed from the previous point to this one.</summary>
    public void Add(Vector3 p, float speed, float side = 0f)
    {
        EnsureCapacity(Count + 1);
        if (Count > 0)
        {
            Vector3 q = _points[Count - 1];
            float step = Horizontal(p - q);
            if (step < 0.05f) return;
            _along[Count] = _along[Count - 1] + step;
            _speeds[Count - 1] = MathF.Max(1f, speed);
            _sides[Count - 1] = side;
        }
        else
        {
            _along[0] = 0f;
        }
        _speeds[Count] = MathF.Max(1f, speed);
        _sides[Count] = side;
        _points[Count++] = p;
    }

    /// <summary>The point <paramref name="distance"/> along the route (clamped to its ends) and the direction there.</summary>
    public Vector3 PointAt(float distance, out Vector3 direction, int hint = 0) => PointAt(distance, out direction, out _, hint);

    public Vector3 PointAt(float distance, out Vector3 direction, out int segment, int hint = 0)
    {
        direction = Vector3.UnitZ;
        segment = 0;
        if (Count == 0) return Vector3.Zero;
        if (Count == 1) return _points[0];
        int i = Math.Clamp(hint, 0, Count - 2);
        while (i > 0 && _along[i] > distance) i--;
        while (i < Count - 2 && _along[i + 1] < distance) i++;
        segment = i;
        float seg = _along[i + 1] - _along[i];
        float t = seg <= 0f ? 0f : Math.Clamp((distance - _along[i]) / seg, 0f, 1f);
        Vector3 d = _points[i + 1] - _points[i];
        float len = Horizontal(d);
        if (len > 1e-4f) direction = new Vector3(d.X / len, 0f, d.Z / len);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>
    /// Where <paramref name="p"/> (already brought next to the route) is nearest to the route: the
    /// distance along it, the horizontal distance from it and the segment.
    /// </summary>
    public float Project(Vector3 p, out float offRoute, out int segment)
    {
        offRoute = float.PositiveInfinity;
        segment = 0;
        float along = 0f;
        for (int i = 0; i + 1 < Count; i++)
        {
            Vector3 a = _points[i], b = _points[i + 1];
            float t = StreetGraph.SegmentParam(a, b, p);
            Vector3 c = Vector3.Lerp(a, b, t);
            float d = Horizontal(p - c);
            if (d < offRoute)
            {
                offRoute = d;
                segment = i;
                along = _along[i] + t * (_along[i + 1] - _along[i]);
            }
        }
        return along;
    }

    /// <summary>
    /// Where <paramref name="position"/> is along the route, looked for near <paramref name="along"/> (its last
    /// place) so that on a wrapping map the copy of it next to the route is taken: the new distance along, the
    /// position brought next to the route and the horizontal distance off it.
    /// </summary>
    public float Follow(StreetGraph graph, Vector3 position, float along, out Vector3 framed, out float offRoute)
    {
        framed = graph.WrapNear(position, PointAt(along, out _));
        return Project(framed, out offRoute, out _);
    }

    /// <summary>Seconds to drive from <paramref name="distance"/> along the route to its end at each segment's typical speed.</summary>
    public float SecondsFrom(float distance)
    {
        float s = 0f;
        for (int i = 0; i + 1 < Count; i++)
        {
            float a = MathF.Max(_along[i], distance), b = _along[i + 1];
            if (b > a) s += (b - a) / _speeds[i];
        }
        return s;
    }

    public void CopyFrom(Route other)
    {
        EnsureCapacity(other.Count);
        Array.Copy(other._points, _points, other.Count);
        Array.Copy(other._along, _along, other.Count);
        Array.Copy(other._speeds, _speeds, other.Count);
        Array.Copy(other._sides, _sides, other.Count);
        Count = other.Count;
    }

    private static float Horizontal(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
