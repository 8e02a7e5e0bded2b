/*
 * Lines the streets with lamps, hydrants, bins, bus stops, trees and roadworks. DressStreets walks
 * the finished street edges and, for each side, probes the ground beside the road with CellAt to
 * learn the district, which decides what is set out there. It needs the street graph, the
 * districts and any terrain in place first, because positions and heights are read from them.
 */
using System.Numerics;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Generation;

public static partial class MapGenerator
{
    /// <summary>The cell a point lies in (or its nearest cell on a bounded map).</summary>
    private static (int I, int J) CellAt(GridPlan plan, float x, float z)
    {
        static int Find(float[] lines, float v, bool wraps, float size)
        {
            if (wraps)
            {
                v -= size * MathF.Floor((v - lines[0]) / size);
            }
            int k = Array.BinarySearch(lines, v);
            if (k < 0) k = ~k - 1;
            // A wrapped map has a cell after its last line too; a bounded one has one cell fewer
            // than lines, hence the clamp to Length - 2.
            return wraps ? GridPlan.Mod(k, lines.Length) : Math.Clamp(k, 0, lines.Length - 2);
        }
        return (Find(plan.X, x, plan.Wraps, plan.WrapSize), Find(plan.Z, z, plan.Wraps, plan.WrapSize));
    }

    /// <summary>Street lamps, bus stops, hydrants, bins and street trees along both sidewalks of every street.</summary>
    private static void DressStreets(MapData map, GridPlan plan, Random rng)
    {
        foreach (StreetEdge e in map.Edges)
        {
            if (e.IsBridge) continue;
            StreetNode na = map.Nodes[e.A], nb = map.Nodes[e.B];
            Vector3 a = na.Position, b = map.EdgeEnd(e);
            Vector3 dir = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
            var right = new Vector3(dir.Z, 0, -dir.X);
            bool alongX = MathF.Abs(dir.X) > 0.5f;
            float startOff = alongX ? na.HalfSizeX : na.HalfSizeZ, endOff = alongX ? nb.HalfSizeX : nb.HalfSizeZ;
            float length = new Vector2(b.X - a.X, b.Z - a.Z).Length() - startOff - endOff;
            if (length < 10f) continue;
            Vector3 start = a + dir * startOff;
            for (int side = -1; side <= 1; side += 2)
            {
                // Aims 12 m beyond the road's edge at mid-length, into the block on this side.
                // Past the outermost street of a bounded map CellAt clamps, so the outer cell's
                // district is used.
                Vector3 probe = start + dir * (length * 0.5f) + right * side * (e.Width * 0.5f + 12f);
                (int ci, int cj) = CellAt(plan, probe.X, probe.Z);
                District d = plan.InGrid(ci, cj) ? plan.Cell(ci, cj) : District.Park;
                if (d is District.Water) continue;
                bool urban = d is District.Downtown or District.Commercial or District.Civic;
                // Side streets are lit on one side only, the positive one.
                float lampGap = e.IsAvenue ? 48f : side < 0 ? 0f : urban ? 60f : 85f;
                float off = e.Width * 0.5f + 0.7f;
                // A positive inset moves away from the road, a negative one onto it: the cones'
                // -1.2 ends 0.5 m inside the road's edge.
                Vector3 Place(float along, float inset)
                {
                    Vector3 p = start + dir * along + right * side * (off + inset);
                    p.Y = map.GroundHeight(p.X, p.Z) + (map.Terrain is null ? Kerb : 0f);
                    return p;
                }
                float faceRoad = side > 0 ? Vec3Heading(-right) : Vec3Heading(right);
                if (lampGap > 0f)
                    for (float s = 8f; s < length - 4f; s += lampGap)
                        map.Props.Add(new PropData(PropKind.StreetLamp, Place(s, 0f), faceRoad, PropBehaviour.Frozen));
                if (side > 0 && d is not District.Park and not District.Moor)
                    for (float s = 24f; s < length - 10f; s += 95f)
                        map.Props.Add(new PropData(PropKind.Hydrant, Place(s, 0.4f), faceRoad, PropBehaviour.Frozen));
                if (urban)
                    for (float s = 18f; s < length - 10f; s += 55f)
                        map.Props.Add(new PropData(PropKind.Bin, Place(s, 0.2f), faceRoad, PropBehaviour.KnockLoose));
                if (e.IsAvenue && side > 0 && e.Id % 3 == 0 && length > 60f)
                {
                    map.Props.Add(new PropData(PropKind.BusStop, Place(length * 0.5f, 1.6f), faceRoad, PropBehaviour.Static));
                    map.Props.Add(new PropData(PropKind.Bench, Place(length * 0.5f + 5f, 1.8f), faceRoad, PropBehaviour.KnockLoose));
                }
                // IsAvenue is required for all four districts, as the ors belong to the pattern.
                if (e.IsAvenue && d is District.Apartments or District.Houses or District.Commercial or District.Park)
                    for (float s = 27f; s < length - 6f; s += 40f)
                    {
                        Vector3 p = Place(s, 1.9f);
                        AddTree(map, rng, p.X, p.Z, p.Y, false, 0.85f);
                    }
                if (d is District.Industry && rng.NextDouble() < 0.3)
                    for (int k = 0; k < 3; k++)
                        map.Props.Add(new PropData(k == 1 ? PropKind.Barrier : PropKind.TrafficCone, Place(length * 0.3f + k * 2.5f, -1.2f), faceRoad, PropBehaviour.KnockLoose));
            }
        }
    }

    private static float Vec3Heading(Vector3 v) => Engine.Mathematics.Vec3.Heading(v);
}
