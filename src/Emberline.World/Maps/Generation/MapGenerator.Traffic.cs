using System.Numerics;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Generation;

public static partial class MapGenerator
{
    /// <summary>
    /// Longest lane (m) on ground that rises and falls: the straight chord of a longer one leaves
    /// the draped road over a hill.
    /// </summary>
    internal const float DrapedLaneLength = 100f;

    /// <summary>
    /// Traffic runs on every street, two lanes each way on the avenues and one on the side
    /// streets: every crossing is an intersection, the street pieces between them are its roads. Pieces across the wrap carry no traffic (a car's body
    /// would sweep across the whole map when its lane wrapped), so the grid is closed at the edges.
    /// Where the streets follow the ground, the roads are cut at every street crossing and at
    /// least every <see cref="DrapedLaneLength"/> and their lanes laid on the road's surface;
    /// bridges stay one straight piece.
    /// </summary>
    private static TrafficLayout BuildTraffic(MapData map, GridPlan plan)
    {
        var builder = new TrafficLayoutBuilder();
        MapTerrain? terrain = map.Terrain;
        if (terrain is not null) builder.Ground = (x, z) => terrain.HeightAt(x, z) + Meshing.MapMesher.RoadLift;
        var nodeOf = new Dictionary<int, int>();
        int Node(int streetNode)
        {
            if (!nodeOf.TryGetValue(streetNode, out int t))
            {
                bool bridgeEnd = false;
                foreach (int id in map.Nodes[streetNode].Edges) bridgeEnd |= map.Edges[id].IsBridge;
                t = builder.AddNode(map.Nodes[streetNode].Position, drape: terrain is not null && !bridgeEnd);
                nodeOf[streetNode] = t;
            }
            return t;
        }

        // Follow each avenue line from one avenue crossing to the next.
        var traffic = new HashSet<int>();
        foreach (StreetEdge e in map.Edges)
            if (!e.CrossesWrap) traffic.Add(e.Id);
        PruneDeadEnds(map, traffic);
        bool IsJunction(int n)
        {
            int count = 0;
            foreach (int id in map.Nodes[n].Edges)
                if (traffic.Contains(id)) count++;
            return count != 2 || !Straight(map, n, traffic);
        }

        var done = new HashSet<int>();
        foreach (StreetEdge first in map.Edges)
        {
            if (!traffic.Contains(first.Id) || done.Contains(first.Id)) continue;
            if (!IsJunction(first.A) && !IsJunction(first.B)) continue;
            int start = IsJunction(first.A) ? first.A : first.B;
            int at = start;
            StreetEdge e = first;
            var chain = new List<StreetEdge>();
            while (true)
            {
                done.Add(e.Id);
                chain.Add(e);
                e.HasTraffic = true;
                at = e.A == at ? e.B : e.A;
                if (IsJunction(at)) break;
                StreetEdge? next = null;
                foreach (int id in map.Nodes[at].Edges)
                    if (traffic.Contains(id) && !done.Contains(id)) next = map.Edges[id];
                if (next is null) break;
                e = next;
            }
            if (at == start) continue;
            StreetEdge head = chain[0];
            string name = head.Name ?? (MathF.Abs(map.Nodes[head.A].Position.X - map.Nodes[head.B].Position.X) < 1f ? "Avenue " : "Street ") + head.Id;
            if (terrain is null)
            {
                builder.AddStreet(Node(start), Node(at), head.LanesPerDirection, head.Median, head.Width * 0.5f, name);
                continue;
            }
            int from = Node(start), cur = start;
            foreach (StreetEdge piece in chain)
            {
                int next = piece.A == cur ? piece.B : piece.A;
                Vector3 pa = map.Nodes[cur].Position, pb = map.Nodes[next].Position;
                int steps = piece.IsBridge ? 1 : Math.Max(1, (int)MathF.Ceiling(new Vector2(pb.X - pa.X, pb.Z - pa.Z).Length() / DrapedLaneLength));
                for (int k = 1; k < steps; k++)
                {
                    Vector3 p = Vector3.Lerp(pa, pb, k / (float)steps);
                    int mid = builder.AddNode(p with { Y = builder.Ground!(p.X, p.Z) }, drape: true);
                    builder.AddStreet(from, mid, head.LanesPerDirection, head.Median, head.Width * 0.5f, name);
                    from = mid;
                }
                builder.AddStreet(from, Node(next), head.LanesPerDirection, head.Median, head.Width * 0.5f, name);
                from = Node(next);
                cur = next;
            }
        }
        return builder.Build();
    }

    /// <summary>Takes away street pieces that lead nowhere, until every node has two or more.</summary>
    private static void PruneDeadEnds(MapData map, HashSet<int> traffic)
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (StreetNode n in map.Nodes)
            {
                int count = 0, last = -1;
                foreach (int id in n.Edges)
                    if (traffic.Contains(id))
                    {
                        count++;
                        last = id;
                    }
                if (count == 1)
                {
                    traffic.Remove(last);
                    changed = true;
                }
            }
        }
    }

    /// <summary>Whether the two traffic edges at a node continue in a straight line (a crossing with a side street).</summary>
    private static bool Straight(MapData map, int n, HashSet<int> traffic)
    {
        Vector3 p = map.Nodes[n].Position;
        Vector3 sum = Vector3.Zero;
        foreach (int id in map.Nodes[n].Edges)
        {
            if (!traffic.Contains(id)) continue;
            StreetEdge e = map.Edges[id];
            Vector3 other = e.A == n ? map.EdgeEnd(e) : map.Nodes[e.A].Position - e.WrapOffset;
            Vector3 d = other - p;
            d.Y = 0;
            sum += Vector3.Normalize(d);
        }
        return sum.Length() < 0.1f;
    }
}
