using System.Numerics;
using Emberline.Game.Guidance;
using Emberline.World.Maps.Data;

namespace Emberline.World.Guidance;

/// <summary>Turns a map's street network, as the generator laid it out, into the graph that routes are planned on.</summary>
public static class StreetGraphBuilder
{
    public static StreetGraph Build(MapData map, GuidanceTuning tuning)
    {
        var g = new StreetGraph(map.Wraps ? map.WrapSize : 0f);
        foreach (StreetNode n in map.Nodes)
        {
            Vector3 p = n.Position;
            if (map.Terrain is not null) p.Y = MathF.Max(p.Y, map.GroundHeight(p.X, p.Z));
            g.AddNode(p);
        }
        foreach (StreetEdge e in map.Edges)
        {
            if ((uint)e.A >= (uint)g.NodeCount || (uint)e.B >= (uint)g.NodeCount || e.A == e.B) continue;
            float speed = e.IsAvenue ? tuning.AvenueSpeed : tuning.StreetSpeed;
            // The middle of the right-hand half, past the median.
            float side = e.Median * 0.5f + MathF.Max(0f, e.Width - e.Median) * 0.25f;
            g.AddEdge(e.A, e.B, e.WrapOffset, speed, e.Width, e.IsAvenue, side);
        }
        g.Freeze();
        return g;
    }
}
