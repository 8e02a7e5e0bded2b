/*
 * Turns the grid plan into street nodes, street edges and ground blocks on the map. A street piece
 * is named by axis, i and j: axis 0 runs along Z on X line i from crossing j to the next, and axis
 * 1 runs along X on Z line j. RemoveOverWater sorts wet pieces into the plan's Bridges and Removed
 * sets, so it has to run before BuildStreetGraph, which reads both. BuildBlocks comes last, as it
 * needs the node table that BuildStreetGraph returns.
 */
using System.Numerics;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Generation;

public static partial class MapGenerator
{
    /// <summary>The paved strip of a street piece between its two crossings' squares.</summary>
    private static (Vector2 Min, Vector2 Max) StripRect(GridPlan plan, int axis, int i, int j)
    {
        // The strip stops at the edge of each crossing square, half the cross street's width from
        // its line. With crossings at 0 and 100 on streets 10 and 20 m wide, it runs from 5 to 90.
        if (axis == 0)
        {
            float x = plan.LineX(i), w = plan.WidthX(i) * 0.5f;
            return (new Vector2(x - w, plan.LineZ(j) + plan.WidthZ(j) * 0.5f), new Vector2(x + w, plan.LineZ(j + 1) - plan.WidthZ(j + 1) * 0.5f));
        }
        float z = plan.LineZ(j), wz = plan.WidthZ(j) * 0.5f;
        return (new Vector2(plan.LineX(i) + plan.WidthX(i) * 0.5f, z - wz), new Vector2(plan.LineX(i + 1) - plan.WidthX(i + 1) * 0.5f, z + wz));
    }

    /// <summary>
    /// Four lines have three pieces between them, or four on a wrapping map, where the last one
    /// leads back to the first line.
    /// </summary>
    private static int PieceCountZ(GridPlan plan) => plan.Wraps ? plan.Z.Length : plan.Z.Length - 1;
    private static int PieceCountX(GridPlan plan) => plan.Wraps ? plan.X.Length : plan.X.Length - 1;

    /// <summary>Street pieces over water become bridges where <paramref name="bridge"/> allows, and are left out elsewhere.</summary>
    private static void RemoveOverWater(GridPlan plan, Func<int, int, int, bool> bridge)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            // Along its own direction an axis has pieces, across it lines, so the two bounds
            // change roles with the axis.
            int ni = axis == 0 ? plan.X.Length : PieceCountX(plan);
            int nj = axis == 0 ? PieceCountZ(plan) : plan.Z.Length;
            for (int i = 0; i < ni; i++)
                for (int j = 0; j < nj; j++)
                {
                    (Vector2 min, Vector2 max) = StripRect(plan, axis, i, j);
                    // Dry pieces stay ordinary streets, and the bridge callback is not asked about
                    // them.
                    if (!plan.OverWater(min, max)) continue;
                    if (bridge(axis, i, j)) plan.Bridges.Add((axis, i, j));
                    else plan.Removed.Add((axis, i, j));
                }
        }
    }

    /// <summary>Nodes and edges of the street grid, without the pieces left out; returns the node of each line crossing (-1 for none).</summary>
    private static int[,] BuildStreetGraph(MapData map, GridPlan plan, Func<int, int, string?>? names = null)
    {
        int nx = plan.X.Length, nz = plan.Z.Length;
        var node = new int[nx, nz];
        var pieces = new List<(int Axis, int I, int J)>();
        var degree = new int[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < PieceCountZ(plan); j++)
                if (!plan.Removed.Contains((0, i, j)))
                {
                    pieces.Add((0, i, j));
                    // Both ends of each kept piece are counted, with the far end taken round the
                    // wrap. A crossing on any kept piece thus gets a node, and the edge loop below
                    // can use its ids without checking for -1.
                    degree[i, j]++;
                    degree[i, GridPlan.Mod(j + 1, nz)]++;
                }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < PieceCountX(plan); i++)
                if (!plan.Removed.Contains((1, i, j)))
                {
                    pieces.Add((1, i, j));
                    degree[i, j]++;
                    degree[GridPlan.Mod(i + 1, nx), j]++;
                }

        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                node[i, j] = -1;
                // A crossing that lost all its pieces keeps -1, which BuildBlocks reads as a place
                // to fill.
                if (degree[i, j] == 0) continue;
                var n = new StreetNode
                {
                    Id = map.Nodes.Count,
                    HalfSizeX = plan.WidthX(i) * 0.5f,
                    HalfSizeZ = plan.WidthZ(j) * 0.5f,
                };
                float x = plan.X[i], z = plan.Z[j], hx = plan.WidthX(i) * 0.5f, hz = plan.WidthZ(j) * 0.5f;
                bool wet = plan.OverWater(new Vector2(x - hx, z - hz), new Vector2(x + hx, z + hz));
                // A crossing over water takes the plan's land height if there is one, and the
                // map's ground height otherwise.
                float y = wet && plan.LandHeight is { } land ? land(x, z) : map.GroundHeight(x, z);
                n.Position = new Vector3(x, y, z);
                // Ids are positions in map.Nodes, and edge ids likewise in map.Edges, so neither
                // list may be reordered or have entries removed later.
                node[i, j] = n.Id;
                map.Nodes.Add(n);
            }

        foreach ((int axis, int i, int j) in pieces)
        {
            int bi = axis == 0 ? i : GridPlan.Mod(i + 1, nx), bj = axis == 0 ? GridPlan.Mod(j + 1, nz) : j;
            bool avenue = axis == 0 ? plan.AvenueX[i] : plan.AvenueZ[j];
            var e = new StreetEdge
            {
                Id = map.Edges.Count,
                A = node[i, j],
                B = node[bi, bj],
                Width = axis == 0 ? plan.WidthX(i) : plan.WidthZ(j),
                IsAvenue = avenue,
                LanesPerDirection = avenue ? 2 : 1,
                Median = avenue ? 2f : 0f,
                IsBridge = plan.Bridges.Contains((axis, i, j)),
            };
            // The last piece on a wrapping map ends at the first line's node, on the far side of
            // the map. The offset moves that end to where the piece really leads: from 300 to a
            // node at 0 with a wrap size of 400, it ends at 400.
            if (plan.Wraps)
            {
                if (axis == 0 && j == nz - 1) e.WrapOffset = new Vector3(0, 0, plan.WrapSize);
                if (axis == 1 && i == nx - 1) e.WrapOffset = new Vector3(plan.WrapSize, 0, 0);
            }
            map.Nodes[e.A].Edges.Add(e.Id);
            map.Nodes[e.B].Edges.Add(e.Id);
            map.Edges.Add(e);
        }
        return node;
    }

    /// <summary>A raised block per dry cell, and filler ground where a street piece or crossing was left out on dry land.</summary>
    private static void BuildBlocks(MapData map, GridPlan plan, int[,] node, float kerb)
    {
        for (int j = 0; j < plan.CellsZ; j++)
            for (int i = 0; i < plan.CellsX; i++)
            {
                District d = plan.Cells[i, j];
                if (d == District.Water) continue;
                (Vector2 min, Vector2 max) = plan.CellRect(i, j);
                map.Blocks.Add(new BlockData { Min = min, Max = max, Height = kerb, District = d, CellX = i, CellZ = j });
            }
        foreach ((int axis, int i, int j) in plan.Removed)
        {
            (Vector2 min, Vector2 max) = StripRect(plan, axis, i, j);
            // Pieces that RemoveOverWater took out stop here and stay water.
            if (plan.OverWater(min, max)) continue;
            District d = plan.InGrid(i, j) ? plan.Cell(i, j) : District.Water;
            // Takes the district from the cell on the other side of the street when the first is
            // water or outside the grid. For axis 0 at (3, 2) that is cell (2, 2); if this one is
            // outside too, Park is used.
            if (d == District.Water)
            {
                (int pi, int pj) = axis == 0 ? (i - 1, j) : (i, j - 1);
                d = plan.InGrid(pi, pj) ? plan.Cell(pi, pj) : District.Park;
            }
            // The cell indices of -1 mark filler that belongs to no grid cell.
            map.Blocks.Add(new BlockData { Min = min, Max = max, Height = kerb, District = d, CellX = -1, CellZ = -1 });
        }
        for (int j = 0; j < plan.Z.Length; j++)
            for (int i = 0; i < plan.X.Length; i++)
            {
                if (node[i, j] >= 0) continue;
                // Without wrapping, crossings on the outer lines are left unfilled, since they lie
                // on the rim of the grid.
                if (!plan.Wraps && (i == 0 || j == 0 || i == plan.X.Length - 1 || j == plan.Z.Length - 1)) continue;
                float x = plan.X[i], z = plan.Z[j], hx = plan.WidthX(i) * 0.5f, hz = plan.WidthZ(j) * 0.5f;
                var min = new Vector2(x - hx, z - hz);
                var max = new Vector2(x + hx, z + hz);
                if (plan.OverWater(min, max)) continue;
                map.Blocks.Add(new BlockData { Min = min, Max = max, Height = kerb, District = plan.Cell(i, j), CellX = -1, CellZ = -1 });
            }
    }
}
