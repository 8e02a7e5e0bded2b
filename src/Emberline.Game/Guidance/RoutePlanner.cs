using System.Numerics;

namespace Emberline.Game.Guidance;

/// <summary>
/// Shortest way along a <see cref="StreetGraph"/> between two points off the graph: each is joined
/// to the nearest street, then A* runs over the nodes. Its buffers are sized once per graph, so a
/// plan allocates nothing.
/// </summary>
public sealed class RoutePlanner
{
    private readonly StreetGraph _graph;
    private readonly float[] _cost;
    private readonly int[] _prevNode;
    private readonly int[] _prevEdge;
    private readonly Vector3[] _shift;
    private readonly bool[] _closed;
    private readonly int[] _touched;
    private int _touchedCount;
    private readonly float[] _heapKey;
    private readonly int[] _heapNode;
    private int _heapCount;
    private readonly int[] _path;
    private float _turnBack;
    private Vector3 _startPoint;

    public RoutePlanner(StreetGraph graph)
    {
        if (!graph.IsFrozen) graph.Freeze();
        _graph = graph;
        int n = Math.Max(1, graph.NodeCount);
        _cost = new float[n];
        _prevNode = new int[n];
        _prevEdge = new int[n];
        _shift = new Vector3[n];
        _closed = new bool[n];
        _touched = new int[n];
        _path = new int[n];
        int heap = graph.EdgeCount * 2 + 8;
        _heapKey = new float[heap];
        _heapNode = new int[heap];
        Array.Fill(_cost, float.PositiveInfinity);
        Array.Fill(_prevNode, -1);
    }

    public StreetGraph Graph => _graph;

    /// <summary>
    /// Metres a turn of more than 30° counts as, so of two ways about as long the one with fewer
    /// turns wins: a grid would otherwise give a staircase of corners.
    /// </summary>
    public float TurnPenalty { get; set; } = 40f;

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> into <paramref name="route"/>; the
    /// route starts at <paramref name="from"/> as given. False when either point has no street.
    /// </summary>
    public bool Plan(Vector3 from, Vector3 to, Route route) => Plan(from, to, route, Vector3.Zero, 0f);

    /// <summary>
    /// As <see cref="Plan(Vector3, Vector3, Route)"/>, for a truck under way along <paramref name="heading"/>:
    /// setting off back along its street counts <paramref name="turnBack"/> metres more, so that a way on
    /// round the block wins over turning round in the street when the two are about as long.
    /// </summary>
    public bool Plan(Vector3 from, Vector3 to, Route route, Vector3 heading, float turnBack)
    {
        route.Clear();
        StreetGraph g = _graph;
        int es = g.NearestEdge(from, out float ts, out _);
        int eg = g.NearestEdge(to, out float tg, out _);
        if (es < 0 || eg < 0) return false;
        ResetSearch();

        ref readonly StreetGraph.Edge s = ref g.EdgeAt(es);
        ref readonly StreetGraph.Edge ge = ref g.EdgeAt(eg);
        // Everything is measured in the frame of the start edge's node A.
        Vector3 startPoint = g.PointOn(es, ts);
        Vector3 fromHere = g.WrapNear(from, startPoint);
        Vector3 goalBase = g.PointOn(eg, tg);

        float best = float.PositiveInfinity;
        int bestVia = -1; // node through which the goal edge is entered; -1 = along the start edge itself
        Vector3 bestGoal = default;
        // Which end of the start edge lies behind the truck, if it is under way.
        Vector3 along = g.Node(s.B) + s.WrapOffset - g.Node(s.A);
        float ahead = heading.X * along.X + heading.Z * along.Z;
        float backA = turnBack > 0f && ahead > 0f ? turnBack : 0f, backB = turnBack > 0f && ahead < 0f ? turnBack : 0f;
        _turnBack = turnBack;
        _startPoint = startPoint;
        if (es == eg)
        {
            best = MathF.Abs(ts - tg) * s.Length + (tg < ts ? backA : backB);
            bestGoal = goalBase;
        }

        Seed(s.A, ts * s.Length + backA, Vector3.Zero, es, goalBase);
        Seed(s.B, (1f - ts) * s.Length + backB, s.WrapOffset, es, goalBase);

        while (_heapCount > 0)
        {
            int u = Pop(out float key);
            if (_closed[u]) continue;
            if (key >= best) break;
            _closed[u] = true;
            float cu = _cost[u];
            if (u == ge.A || u == ge.B)
            {
                float toGoal = u == ge.A ? tg * ge.Length : (1f - tg) * ge.Length;
                if (_turnBack > 0f) toGoal += TurnBackAt(u, (u == ge.A ? _shift[u] : _shift[u] - ge.WrapOffset) + goalBase);
                if (cu + toGoal < best)
                {
                    best = cu + toGoal;
                    bestVia = u;
                    bestGoal = u == ge.A ? _shift[u] + goalBase : _shift[u] - ge.WrapOffset + goalBase;
                }
            }
            Vector3 inDir = InDirection(u);
            foreach (int e in g.EdgesOf(u))
            {
                int v = g.Other(e, u, out Vector3 offset);
                if (_closed[v]) continue;
                float c = cu + g.EdgeAt(e).Length;
                if (inDir != Vector3.Zero && TurnPenalty > 0f)
                {
                    Vector3 outDir = g.Node(v) + offset - g.Node(u);
                    float len = MathF.Sqrt(outDir.X * outDir.X + outDir.Z * outDir.Z);
                    float cos = len > 1e-3f ? (inDir.X * outDir.X + inDir.Z * outDir.Z) / len : 1f;
                    if (cos < 0.866f) c += TurnPenalty;
                    // Under way, turning back at a crossing is no better than turning back in the street.
                    if (cos < -0.7f) c += _turnBack;
                }
                if (c >= _cost[v]) continue;
                Touch(v);
                _cost[v] = c;
                _prevNode[v] = u;
                _prevEdge[v] = e;
                _shift[v] = _shift[u] + offset;
                Push(c + Heuristic(v, goalBase), v);
            }
        }
        if (float.IsPositiveInfinity(best)) return false;

        // Back from the goal: the nodes in reverse, then written out forwards.
        int count = 0;
        for (int v = bestVia; v >= 0; v = _prevNode[v]) _path[count++] = v;
        route.EnsureCapacity(count + 3);
        route.Add(fromHere, s.TypicalSpeed, s.Side);
        route.Add(startPoint, s.TypicalSpeed, s.Side);
        for (int i = count - 1; i >= 0; i--)
        {
            int v = _path[i];
            ref readonly StreetGraph.Edge into = ref g.EdgeAt(_prevEdge[v] >= 0 ? _prevEdge[v] : es);
            route.Add(g.Node(v) + _shift[v], into.TypicalSpeed, into.Side);
        }
        route.Add(bestGoal, ge.TypicalSpeed, ge.Side);
        return true;
    }

    /// <summary>What turning back at <paramref name="node"/> toward <paramref name="next"/> counts for, under way: nothing unless it is a U-turn.</summary>
    private float TurnBackAt(int node, Vector3 next)
    {
        Vector3 inDir = InDirection(node);
        Vector3 outDir = next - (_graph.Node(node) + _shift[node]);
        float len = MathF.Sqrt(outDir.X * outDir.X + outDir.Z * outDir.Z);
        if (inDir == Vector3.Zero || len < 1e-3f) return 0f;
        return (inDir.X * outDir.X + inDir.Z * outDir.Z) / len < -0.7f ? _turnBack + TurnPenalty : 0f;
    }

    /// <summary>The flat unit direction the best way so far arrives at <paramref name="node"/> in; zero at the start.</summary>
    private Vector3 InDirection(int node)
    {
        int from = _prevNode[node];
        // At a start edge's end: the way along it from the start point, when the plan is for a truck under way.
        if (from < 0 && _turnBack <= 0f) return Vector3.Zero;
        Vector3 d = _graph.Node(node) + _shift[node] - (from < 0 ? _startPoint : _graph.Node(from) + _shift[from]);
        d.Y = 0f;
        float len = d.Length();
        return len < 1e-3f ? Vector3.Zero : d / len;
    }

    private void Seed(int node, float cost, Vector3 shift, int edge, Vector3 goal)
    {
        if (cost >= _cost[node]) return;
        Touch(node);
        _cost[node] = cost;
        _prevNode[node] = -1;
        _prevEdge[node] = edge;
        _shift[node] = shift;
        Push(cost + Heuristic(node, goal), node);
    }

    private float Heuristic(int node, Vector3 goal)
    {
        Vector3 p = _graph.Node(node);
        Vector3 q = _graph.WrapNear(goal, p);
        float dx = p.X - q.X, dz = p.Z - q.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private void Touch(int node)
    {
        if (!float.IsPositiveInfinity(_cost[node]) || _closed[node]) return;
        _touched[_touchedCount++] = node;
    }

    private void ResetSearch()
    {
        for (int i = 0; i < _touchedCount; i++)
        {
            int n = _touched[i];
            _cost[n] = float.PositiveInfinity;
            _prevNode[n] = -1;
            _closed[n] = false;
        }
        _touchedCount = 0;
        _heapCount = 0;
    }

    private void Push(float key, int node)
    {
        if (_heapCount == _heapKey.Length) return; // cannot happen: one push per relaxed edge end
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapKey[i] = _heapKey[parent];
            _heapNode[i] = _heapNode[parent];
            i = parent;
        }
        _heapKey[i] = key;
        _heapNode[i] = node;
    }

    private int Pop(out float key)
    {
        key = _heapKey[0];
        int top = _heapNode[0];
        int n = --_heapCount;
        if (n > 0)
        {
            float k = _heapKey[n];
            int node = _heapNode[n];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= n) break;
                if (c + 1 < n && _heapKey[c + 1] < _heapKey[c]) c++;
                if (_heapKey[c] >= k) break;
                _heapKey[i] = _heapKey[c];
                _heapNode[i] = _heapNode[c];
                i = c;
            }
            _heapKey[i] = k;
            _heapNode[i] = node;
        }
        return top;
    }
}
