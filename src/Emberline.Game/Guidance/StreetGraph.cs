using System.Numerics;

namespace Emberline.Game.Guidance;

/// <summary>
/// Every drivable street of a map as nodes and straight edges, for route planning and the minimap.
/// On a wrapping map an edge that crosses the edge of the map carries the offset that takes its
/// far node to where it is seen from the near one.
/// </summary>
public sealed class StreetGraph
{
    private Vector3[] _nodes = new Vector3[64];
    private Edge[] _edges = new Edge[64];
    private int[] _adjStart = [];
    private int[] _adjEdge = [];

    /// <summary>A street between two nodes.</summary>
    public struct Edge
    {
        public int A;
        public int B;

        /// <summary>Added to B's position to see B from A.</summary>
        public Vector3 WrapOffset;
        public float Length;

        /// <summary>The speed a truck keeps along it, for arrival estimates (m/s).</summary>
        public float TypicalSpeed;
        public float Width;

        /// <summary>How far right of the middle a vehicle drives along it (m).</summary>
        public float Side;
        public bool IsAvenue;
    }

    public StreetGraph(float wrapSize = 0f) => WrapSize = wrapSize;

    /// <summary>The side of the square the map repeats with; 0 when it does not wrap.</summary>
    public float WrapSize { get; }

    public int NodeCount { get; private set; }

    public int EdgeCount { get; private set; }

    public bool IsFrozen { get; private set; }

    public Vector3 Node(int i) => _nodes[i];

    public ref readonly Edge EdgeAt(int i) => ref _edges[i];

    public int AddNode(Vector3 position)
    {
        ThrowIfFrozen();
        if (NodeCount == _nodes.Length) Array.Resize(ref _nodes, NodeCount * 2);
        _nodes[NodeCount] = position;
        return NodeCount++;
    }

    public int AddEdge(int a, int b, Vector3 wrapOffset, float typicalSpeed, float width = 8f, bool isAvenue = false, float side = 0f)
    {
        ThrowIfFrozen();
        if ((uint)a >= (uint)NodeCount || (uint)b >= (uint)NodeCount) throw new ArgumentOutOfRangeException(nameof(a), "An edge needs two existing nodes.");
        if (EdgeCount == _edges.Length) Array.Resize(ref _edges, EdgeCount * 2);
        Vector3 d = _nodes[b] + wrapOffset - _nodes[a];
        _edges[EdgeCount] = new Edge
        {
            A = a,
            B = b,
            WrapOffset = wrapOffset,
            Length = MathF.Max(0.01f, d.Length()),
            TypicalSpeed = MathF.Max(1f, typicalSpeed),
            Width = width,
            IsAvenue = isAvenue,
            Side = side,
        };
        return EdgeCount++;
    }

    /// <summary>Ends building: the adjacency is laid out once so planning allocates nothing.</summary>
    public void Freeze()
    {
        if (IsFrozen) return;
        _adjStart = new int[NodeCount + 1];
        for (int e = 0; e < EdgeCount; e++)
        {
            _adjStart[_edges[e].A + 1]++;
            _adjStart[_edges[e].B + 1]++;
        }
        for (int i = 0; i < NodeCount; i++) _adjStart[i + 1] += _adjStart[i];
        _adjEdge = new int[EdgeCount * 2];
        var fill = new int[NodeCount];
        for (int e = 0; e < EdgeCount; e++)
        {
            int a = _edges[e].A, b = _edges[e].B;
            _adjEdge[_adjStart[a] + fill[a]++] = e;
            _adjEdge[_adjStart[b] + fill[b]++] = e;
        }
        IsFrozen = true;
    }

    /// <summary>The edges that meet at <paramref name="node"/>.</summary>
    public ReadOnlySpan<int> EdgesOf(int node) => _adjEdge.AsSpan(_adjStart[node], _adjStart[node + 1] - _adjStart[node]);

    /// <summary>The node at the other end of <paramref name="edge"/> and the offset that takes it to where <paramref name="from"/> sees it.</summary>
    public int Other(int edge, int from, out Vector3 offset)
    {
        ref readonly Edge e = ref _edges[edge];
        if (e.A == from)
        {
            offset = e.WrapOffset;
            return e.B;
        }
        offset = -e.WrapOffset;
        return e.A;
    }

    /// <summary>
    /// Road metres from the street point <paramref name="t"/> along <paramref name="edge"/> to every node,
    /// into <paramref name="distances"/> (infinity where no street leads). For one-off choices, not per frame.
    /// </summary>
    public void FillDistances(int edge, float t, float[] distances)
    {
        if (!IsFrozen) Freeze();
        Array.Fill(distances, float.PositiveInfinity, 0, NodeCount);
        var open = new PriorityQueue<int, float>();
        ref readonly Edge start = ref _edges[edge];
        distances[start.A] = t * start.Length;
        distances[start.B] = MathF.Min(distances[start.B], (1f - t) * start.Length);
        open.Enqueue(start.A, distances[start.A]);
        open.Enqueue(start.B, distances[start.B]);
        while (open.TryDequeue(out int node, out float cost))
        {
            if (cost > distances[node]) continue;
            foreach (int e in EdgesOf(node))
            {
                int other = Other(e, node, out _);
                float c = cost + _edges[e].Length;
                if (c >= distances[other]) continue;
                distances[other] = c;
                open.Enqueue(other, c);
            }
        }
    }

    /// <summary>
    /// Road metres from every node to each of <paramref name="points"/>, summed into <paramref name="sums"/>
    /// (infinity where some point cannot be reached). For one-off choices, not per frame.
    /// </summary>
    public void SumDistances(IReadOnlyList<Vector3> points, float[] sums)
    {
        Array.Clear(sums, 0, NodeCount);
        var one = new float[NodeCount];
        foreach (Vector3 p in points)
        {
            int e = NearestEdge(p, out float t, out _);
            if (e < 0) continue;
            FillDistances(e, t, one);
            for (int i = 0; i < NodeCount; i++) sums[i] += one[i];
        }
    }

    /// <summary>The copy of <paramref name="p"/> nearest to <paramref name="near"/> on a wrapping map.</summary>
    public Vector3 WrapNear(Vector3 p, Vector3 near)
    {
        if (WrapSize <= 0f) return p;
        p.X += MathF.Round((near.X - p.X) / WrapSize) * WrapSize;
        p.Z += MathF.Round((near.Z - p.Z) / WrapSize) * WrapSize;
        return p;
    }

    /// <summary>
    /// The street point nearest to <paramref name="p"/> on the ground plane: the edge, how far along
    /// it from A (0..1), and the horizontal distance. -1 when the graph has no edges.
    /// </summary>
    public int NearestEdge(Vector3 p, out float t, out float distance)
    {
        int best = -1;
        float bestSq = float.MaxValue;
        t = 0f;
        for (int i = 0; i < EdgeCount; i++)
        {
            ref readonly Edge e = ref _edges[i];
            Vector3 a = _nodes[e.A];
            Vector3 b = _nodes[e.B] + e.WrapOffset;
            Vector3 q = WrapNear(p, (a + b) * 0.5f);
            float s = SegmentParam(a, b, q);
            Vector3 c = Vector3.Lerp(a, b, s);
            float dx = q.X - c.X, dz = q.Z - c.Z;
            float sq = dx * dx + dz * dz;
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
                t = s;
            }
        }
        distance = best < 0 ? float.PositiveInfinity : MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>The point at <paramref name="t"/> along <paramref name="edge"/>, in A's frame.</summary>
    public Vector3 PointOn(int edge, float t)
    {
        ref readonly Edge e = ref _edges[edge];
        return Vector3.Lerp(_nodes[e.A], _nodes[e.B] + e.WrapOffset, t);
    }

    /// <summary>How far along the segment a-b (0..1) the point nearest to <paramref name="p"/> lies, on the ground plane.</summary>
    public static float SegmentParam(Vector3 a, Vector3 b, Vector3 p)
    {
        float ux = b.X - a.X, uz = b.Z - a.Z;
        float len = ux * ux + uz * uz;
        if (len < 1e-6f) return 0f;
        return Math.Clamp(((p.X - a.X) * ux + (p.Z - a.Z) * uz) / len, 0f, 1f);
    }

    private void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException("The street graph is already frozen.");
    }
}
