using System.Numerics;

namespace Emberline.World.Maps.Data;

/// <summary>Questions about a map's layout that the game and the tests ask.</summary>
public static class MapQueries
{
    /// <summary>Distance from the kerb to the middle of the lane a truck parks in.</summary>
    public const float ParkingInset = 2.2f;

    /// <summary>
    /// The nearest place to <paramref name="p"/> where a truck can stand parked: on a street (not a
    /// bridge) in the kerb-side lane of the side facing <paramref name="p"/>, between the crossings.
    /// On the wrapping map the answer may lie across the edge (it is returned near <paramref name="p"/>).
    /// </summary>
    public static Vector3 NearestParking(MapData map, Vector3 p, out StreetEdge? edge)
    {
        edge = null;
        Vector3 best = p;
        float bestD = float.MaxValue;
        foreach (StreetEdge e in map.Edges)
        {
            if (e.IsBridge) continue;
            StreetNode na = map.Nodes[e.A], nb = map.Nodes[e.B];
            Vector3 a = na.Position, b = map.EdgeEnd(e);
            if (map.Wraps)
            {
                // Bring the street next to the query point.
                Vector3 mid = (a + b) * 0.5f;
                Vector3 shift = map.Wrap.ShiftToNearest(mid, p);
                a += shift;
                b += shift;
            }
            Vector3 ab = new(b.X - a.X, 0, b.Z - a.Z);
            float len = ab.Length();
            if (len < 1e-3f) continue;
            Vector3 dir = ab / len;
            bool alongX = MathF.Abs(dir.X) > 0.5f;
            float s0 = (alongX ? na.HalfSizeX : na.HalfSizeZ) + 3f, s1 = len - (alongX ? nb.HalfSizeX : nb.HalfSizeZ) - 3f;
            if (s1 <= s0) continue;
            float s = Math.Clamp(Vector3.Dot(new Vector3(p.X - a.X, 0, p.Z - a.Z), dir), s0, s1);
            var right = new Vector3(dir.Z, 0, -dir.X);
            float side = Vector3.Dot(new Vector3(p.X - a.X, 0, p.Z - a.Z), right) >= 0 ? 1f : -1f;
            Vector3 q = a + dir * s + right * side * (e.Width * 0.5f - ParkingInset);
            q.Y = map.GroundHeight(q.X, q.Z);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD)
            {
                bestD = d;
                best = q;
                edge = e;
            }
        }
        return best;
    }
}
