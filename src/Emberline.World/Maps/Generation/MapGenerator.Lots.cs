/*
 * Fills a city block with buildings, trees and props to suit its district, on flat maps and on
 * terrain alike. FillBlock takes the pavement off the block, gives up on lots that are too small
 * and hands the rest to one filler per district. The fillers work out footprints and add the
 * results to the lists of the MapData they are given, mostly through AddBuilding and AddTree. One
 * Random is passed down through all of it, so adding, dropping or reordering a draw changes what
 * is generated after it for the same seed. Where the map has terrain, its height takes the place
 * of the block's flat height.
 */
using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Generation;

public static partial class MapGenerator
{
    private static readonly Color[] TowerWalls = [Hex("7F8C9A"), Hex("5E6E7E"), Hex("9AA7B0"), Hex("4A5A6A"), Hex("B8C4CC"), Hex("8E8472")];
    private static readonly Color[] TowerGlass = [Hex("2E4A66"), Hex("3B5870"), Hex("27384A"), Hex("4B6F8A")];
    private static readonly Color[] OfficeWalls = [Hex("C9B79C"), Hex("A89F91"), Hex("D8CFC0"), Hex("8C9BA5"), Hex("A0522D"), Hex("B5651D")];
    private static readonly Color[] ShopWalls = [Hex("E0C080"), Hex("C96F53"), Hex("7FA7A0"), Hex("D9A7A0"), Hex("E8E0D0"), Hex("9C8AA5")];
    private static readonly Color[] FlatWalls = [Hex("D9C3A5"), Hex("C4A484"), Hex("E5D9C5"), Hex("B38B6D"), Hex("A9A9A4"), Hex("C8B8A8")];
    private static readonly Color[] HouseWalls = [Hex("F2E6D0"), Hex("E8D2B0"), Hex("D6E0E5"), Hex("F0D8D0"), Hex("C9D6B8"), Hex("E6E6E6")];
    private static readonly Color[] HouseRoofs = [Hex("8B3A2E"), Hex("5A4A42"), Hex("6E6E70"), Hex("7A4B3A"), Hex("4F5B66")];
    private static readonly Color[] ShedWalls = [Hex("9A9A94"), Hex("7D8A8F"), Hex("B0A898"), Hex("8F8070"), Hex("6F7F8A")];
    private static readonly Color[] FlatRoofs = [Hex("55595E"), Hex("6B6B6B"), Hex("4C5054"), Hex("77726A")];
    /// <summary>
    /// Used for all windows but those of tower shafts, which pick from TowerGlass, and of chimneys,
    /// which repeat their wall colour.
    /// </summary>
    private static readonly Color DarkWindow = Hex("3A4652");

    /// <summary>
    /// The footprint comes in map axes, X then Z, while Size is kept in the building's own axes,
    /// before Yaw turns it. A non-zero yaw therefore swaps the two sides, which fits a quarter
    /// turn: a 9 by 10 footprint at 90 degrees is stored as 10 by 9.
    /// </summary>
    private static BuildingData AddBuilding(MapData map, BuildingKind kind, Vector2 center, Vector2 footprint, float height, float floorHeight,
        Color wall, Color roof, Color window, float baseY, float yaw = 0f)
    {
        // Floors is the nearest whole number of storeys and at least one: a 10 m podium with 4.2 m
        // floors gives 2.38, so 2.
        var b = new BuildingData
        {
            Kind = kind,
            Base = new Vector3(center.X, baseY, center.Y),
            Size = yaw == 0f ? new Vector3(footprint.X, height, footprint.Y) : new Vector3(footprint.Y, height, footprint.X),
            Yaw = yaw,
            Floors = Math.Max(1, (int)MathF.Round(height / floorHeight)),
            Wall = wall,
            Roof = roof,
            Window = window,
        };
        map.Buildings.Add(b);
        // Handed back so that a caller can set more on the building already in the list, as Houses
        // does with its roof and yaw.
        return b;
    }

    /// <summary>The lowest ground under a footprint, so a building on a slope never floats.</summary>
    private static float FootHeight(MapData map, Vector2 c, Vector2 size, float kerb)
    {
        if (map.Terrain is null) return kerb;
        float h = float.MaxValue;
        // Takes the lowest of nine samples: the corners, the middles of the sides and the centre.
        for (int sx = -1; sx <= 1; sx++)
            for (int sz = -1; sz <= 1; sz++)
                h = MathF.Min(h, map.Terrain.HeightAt(c.X + sx * size.X * 0.5f, c.Y + sz * size.Y * 0.5f));
        return h;
    }

    /// <summary>
    /// The baseY argument counts only on maps without terrain; otherwise the tree stands on the
    /// ground at its own x and z.
    /// </summary>
    private static void AddTree(MapData map, Random rng, float x, float z, float baseY, bool conifer = false, float scale = 1f)
    {
        float height = Range(rng, 6f, 11f) * scale;
        // The second size is a share of the height, so scale reaches both: a height of 10 gives
        // 2.8 to 3.8.
        map.Trees.Add(new TreeData(new Vector3(x, map.Terrain is null ? baseY : map.Terrain.HeightAt(x, z), z), height, height * Range(rng, 0.28f, 0.38f), conifer));
    }

    /// <summary>Fills a block with the buildings and dressing of its district.</summary>
    private static void FillBlock(MapData map, GridPlan plan, BlockData block, Random rng, float townHeight)
    {
        Vector2 lotMin = block.Min + new Vector2(GridPlan.Sidewalk), lotMax = block.Max - new Vector2(GridPlan.Sidewalk);
        Vector2 size = lotMax - lotMin;
        // The fillers rely on this minimum. Park, for one, draws positions from 3 to size - 3,
        // which on a 12 m side still leaves 3 to 9.
        if (size.X < 12f || size.Y < 12f) return;
        // A district without a case, such as Water, leaves its block empty.
        switch (block.District)
        {
            case District.Downtown: Towers(map, block, lotMin, size, rng, townHeight); break;
            case District.Commercial: Perimeter(map, block, lotMin, size, rng, townHeight); break;
            case District.Apartments: Slabs(map, block, lotMin, size, rng); break;
            case District.Houses: Houses(map, block, lotMin, size, rng); break;
            case District.Industry:
            case District.Harbour: Sheds(map, block, lotMin, size, rng); break;
            case District.Park: Park(map, block, lotMin, size, rng); break;
            case District.Moor: Moor(map, block, lotMin, size, rng); break;
        }
    }

    /// <summary>0 at the edge of the centre, 1 in the middle of it: how tall downtown gets.</summary>
    private static void Towers(MapData map, BlockData block, Vector2 lotMin, Vector2 size, Random rng, float centre)
    {
        // A side is split only above 78 m, so each half is still more than 39 m long.
        int nx = size.X > 78f ? 2 : 1, nz = size.Y > 78f ? 2 : 1;
        Vector2 parcel = new(size.X / nx, size.Y / nz);
        for (int a = 0; a < nx; a++)
            for (int c = 0; c < nz; c++)
            {
                Vector2 pc = lotMin + parcel * new Vector2(a + 0.5f, c + 0.5f);
                float f = centre;
                // Squaring the factor keeps towers low until close to the centre: at 0 the height
                // is 34 to 58 m, at 0.5 about 51 to 95 m, and at 1 about 101 to 208 m.
                float height = 34f + 150f * f * f * Range(rng, 0.45f, 1f) + Range(rng, 0f, 24f);
                Color wall = Pick(rng, TowerWalls), glass = Pick(rng, TowerGlass), roof = Pick(rng, FlatRoofs);
                // Leaves 3 m free on each side of the parcel, so towers on neighbouring parcels
                // stand at least 6 m apart.
                Vector2 full = parcel - new Vector2(6f);
                float baseY = FootHeight(map, pc, full, block.Height);
                if (rng.NextDouble() < 0.35)
                {
                    // The podium is at most 13 m and the total height at least 34 m, so the shaft
                    // above it always has 21 m or more.
                    float podium = Range(rng, 8f, 13f);
                    AddBuilding(map, BuildingKind.Office, pc, full, podium, 4.2f, Pick(rng, OfficeWalls), roof, DarkWindow, baseY);
                    Vector2 top = full * Range(rng, 0.55f, 0.75f);
                    // The shaft starts at the podium's roof and gets only the height that is left,
                    // so the total stays as drawn. Both parts share baseY, sampled under the wider
                    // podium; sampling again under the shaft could pull them apart on a slope.
                    AddBuilding(map, BuildingKind.Tower, pc, top, height - podium, 3.6f, wall, roof, glass, baseY + podium);
                }
                else
                {
                    AddBuilding(map, BuildingKind.Tower, pc, full * Range(rng, 0.72f, 0.92f), height, 3.6f, wall, roof, glass, baseY);
                }
            }
    }

    /// <summary>Buildings along the edges of the lot with a yard in the middle.</summary>
    private static void Perimeter(MapData map, BlockData block, Vector2 lotMin, Vector2 size, Random rng, float centre)
    {
        // The cap of 0.45 of the shorter side keeps opposite rows from meeting, as together they
        // take at most 0.9 of it.
        float depth = MathF.Min(Range(rng, 16f, 22f), MathF.Min(size.X, size.Y) * 0.45f);
        // Walks along one edge of the lot and sets buildings side by side. The along vector points
        // down the street and inward points from the street into the lot.
        void Row(Vector2 start, Vector2 along, float length, Vector2 inward)
        {
            float pos = 0f;
            while (pos < length - 8f)
            {
                float front = MathF.Min(Range(rng, 16f, 32f), length - pos);
                // A remainder under 10 m is added to this building. With 29 m left and a draw of
                // 22 m, 7 m would remain, so the front becomes 29 m. A larger remainder is still
                // over 8 m after a gap of up to 1.5 m, so the loop goes on to fill it.
                if (length - pos - front < 10f) front = length - pos;
                bool shop = rng.NextDouble() < 0.35;
                float height = shop ? Range(rng, 6f, 10f) : Range(rng, 12f, 24f) + 26f * centre * (float)rng.NextDouble();
                Vector2 c = start + along * (pos + front * 0.5f) + inward * (depth * 0.5f);
                // Front and depth trade places on rows that run along Z, because footprints are in
                // map axes. The metre taken off the front leaves a gap between neighbours.
                Vector2 fp = along.X != 0 ? new Vector2(front - 1f, depth) : new Vector2(depth, front - 1f);
                AddBuilding(map, shop ? BuildingKind.Shop : BuildingKind.Office, c, fp, height, shop ? 3.4f : 3.6f,
                    Pick(rng, shop ? ShopWalls : OfficeWalls), Pick(rng, FlatRoofs), DarkWindow, FootHeight(map, c, fp, block.Height));
                pos += front + Range(rng, 0f, 1.5f);
            }
        }
        Row(lotMin, Vector2.UnitX, size.X, Vector2.UnitY);
        Row(lotMin + new Vector2(0, size.Y), Vector2.UnitX, size.X, -Vector2.UnitY);
        // The side rows start 1 m behind the first row and stop 1 m short of the second, so the
        // corners belong to the rows along X. On a 30 m square lot the depth is at most 13.5 m; at
        // that depth 1 m is left and Row places nothing.
        Row(lotMin + new Vector2(0, depth + 1f), Vector2.UnitY, size.Y - 2f * depth - 2f, Vector2.UnitX);
        Row(lotMin + new Vector2(size.X, depth + 1f), Vector2.UnitY, size.Y - 2f * depth - 2f, -Vector2.UnitX);
        Vector2 yard = lotMin + size * 0.5f;
        for (int t = 0; t < 3; t++) AddTree(map, rng, yard.X + Range(rng, -8, 8), yard.Y + Range(rng, -8, 8), block.Height);
    }

    /// <summary>Long apartment slabs along the lot's long sides, trees in the courtyard.</summary>
    private static void Slabs(MapData map, BlockData block, Vector2 lotMin, Vector2 size, Random rng)
    {
        bool alongX = size.X >= size.Y;
        float length = alongX ? size.X : size.Y, across = alongX ? size.Y : size.X;
        // Capping the depth at 0.3 of the lot keeps a courtyard open. On a lot 12 m across, slabs
        // 3.6 m deep cover 2 to 5.6 and 6.4 to 10.
        float depth = MathF.Min(Range(rng, 12f, 15f), across * 0.3f);
        int pieces = length > 75f ? 2 : 1;
        // Keeps 3 m free at each end of the lot. A length of 80 m gives two pieces of 37 m, and
        // with 4 m taken off each the slabs run from 5 to 38 and from 42 to 75.
        float piece = (length - 6f) / pieces;
        Color wall = Pick(rng, FlatWalls), roof = Pick(rng, FlatRoofs);
        for (int side = 0; side < 2; side++)
            for (int p = 0; p < pieces; p++)
            {
                float along = 3f + piece * (p + 0.5f);
                float off = side == 0 ? depth * 0.5f + 2f : across - depth * 0.5f - 2f;
                Vector2 c = alongX ? lotMin + new Vector2(along, off) : lotMin + new Vector2(off, along);
                Vector2 fp = alongX ? new Vector2(piece - 4f, depth) : new Vector2(depth, piece - 4f);
                // The upper bound of Next is exclusive, so this gives 5 to 10 storeys of 3 m,
                // which AddBuilding turns back into the same floor count.
                float height = 3f * rng.Next(5, 11);
                AddBuilding(map, BuildingKind.Apartment, c, fp, height, 3f, side == 0 ? wall : Pick(rng, FlatWalls), roof, DarkWindow, FootHeight(map, c, fp, block.Height));
            }
        Vector2 mid = lotMin + size * 0.5f;
        for (int t = 0; t < 5; t++) AddTree(map, rng, mid.X + Range(rng, -0.3f, 0.3f) * size.X, mid.Y + Range(rng, -0.15f, 0.15f) * size.Y, block.Height);
    }

    /// <summary>Detached houses facing the streets round the block, with gardens and trees.</summary>
    private static void Houses(MapData map, BlockData block, Vector2 lotMin, Vector2 size, Random rng)
    {
        // At most half the shorter side, so the plots of opposite rows never overlap.
        float depth = MathF.Min(28f, MathF.Min(size.X, size.Y) * 0.5f);
        void Row(Vector2 start, Vector2 along, float length, Vector2 inward)
        {
            float pos = 0f;
            while (pos < length - 14f)
            {
                float front = Range(rng, 17f, 24f);
                // Unlike in Perimeter, a plot that does not fit is dropped rather than stretched,
                // and the rest of the row stays open.
                if (pos + front > length) break;
                float w = Range(rng, 8.5f, 12f), d = Range(rng, 8f, 10f);
                float set = Range(rng, 4f, 6.5f);
                Vector2 c = start + along * (pos + front * 0.5f) + inward * (set + d * 0.5f);
                Vector2 fp = along.X != 0 ? new Vector2(w, d) : new Vector2(d, w);
                float walls = rng.NextDouble() < 0.45 ? 6f : 3.2f;
                BuildingData b = AddBuilding(map, BuildingKind.House, c, fp, walls, 3f, Pick(rng, HouseWalls), Pick(rng, HouseRoofs), DarkWindow, FootHeight(map, c, fp, block.Height));
                b.RoofHeight = Range(rng, 2.2f, 3.4f);
                // The ridge runs along the street.
                b.Yaw = along.X != 0 ? 0f : 90f;
                // AddBuilding ran with yaw 0 and stored the footprint in map axes, so the sides
                // have to be swapped here to match the new yaw. A house 10 m wide and 9 m deep on
                // a street along Z has the footprint 9 by 10 and ends up as 10 by 9, turned by 90
                // degrees.
                if (b.Yaw != 0f) b.Size = new Vector3(fp.Y, walls, fp.X);
                if (rng.NextDouble() < 0.45)
                {
                    // At the full depth of 28 m the tree stands 22 to 26 m in from the street
                    // edge, behind a house that ends by 16.5 m.
                    Vector2 back = start + along * (pos + Range(rng, 3f, front - 3f)) + inward * (depth - Range(rng, 2f, 6f));
                    AddTree(map, rng, back.X, back.Y, block.Height, rng.NextDouble() < 0.2);
                }
                pos += front;
            }
        }
        Row(lotMin, Vector2.UnitX, size.X, Vector2.UnitY);
        Row(lotMin + new Vector2(size.X, size.Y), -Vector2.UnitX, size.X, -Vector2.UnitY);
        // The side rows get the stretch between the two main rows, and only if it is longer than
        // 18 m, enough for at least the narrowest plot of 17 m. A lot 100 m square leaves 44 m for
        // each.
        if (size.Y > 2f * depth + 18f)
        {
            Row(lotMin + new Vector2(0, size.Y - depth), -Vector2.UnitY, size.Y - 2f * depth, Vector2.UnitX);
            Row(lotMin + new Vector2(size.X, depth), Vector2.UnitY, size.Y - 2f * depth, -Vector2.UnitX);
        }
    }

    /// <summary>Warehouses and sheds with yards of crates and skips.</summary>
    private static void Sheds(MapData map, BlockData block, Vector2 lotMin, Vector2 size, Random rng)
    {
        bool alongX = size.X >= size.Y;
        int count = (alongX ? size.X : size.Y) > 80f ? 2 : 1;
        for (int k = 0; k < count; k++)
        {
            Vector2 part = alongX ? new Vector2(size.X / count, size.Y) : new Vector2(size.X, size.Y / count);
            Vector2 c = lotMin + (alongX ? new Vector2(part.X * (k + 0.5f), size.Y * 0.5f) : new Vector2(size.X * 0.5f, part.Y * (k + 0.5f)));
            Vector2 fp = part - new Vector2(Range(rng, 10f, 18f), Range(rng, 10f, 18f));
            // The yard takes 10 to 18 m off each side, so small parts can end up too narrow; such
            // a part gets neither shed nor props.
            if (fp.X < 10f || fp.Y < 10f) continue;
            bool harbour = block.District == District.Harbour;
            AddBuilding(map, harbour ? BuildingKind.Warehouse : BuildingKind.Industry, c, fp, Range(rng, 8f, 15f), 5f,
                Pick(rng, ShedWalls), Pick(rng, FlatRoofs), DarkWindow, FootHeight(map, c, fp, block.Height));
            if (!harbour && rng.NextDouble() < 0.3)
            {
                // Sets the chimney 3 m in from the shed's far corner on both axes. Its floor
                // height of 40 m is more than it can reach, so it counts as a single floor.
                Vector2 chimney = c + fp * 0.5f - new Vector2(3f);
                AddBuilding(map, BuildingKind.Industry, chimney, new Vector2(2.6f), Range(rng, 22f, 34f), 40f, Hex("8A4A3A"), Hex("3A3A3A"), Hex("8A4A3A"), FootHeight(map, chimney, new Vector2(3), block.Height));
            }
            // The row of props starts 3 m outside the near corner and runs along X at 0, 2.2 and
            // 4.4 m: two crates, then a dumpster.
            Vector2 yard = c - fp * 0.5f - new Vector2(3f, 3f);
            for (int p = 0; p < 3; p++)
            {
                var pos = new Vector3(yard.X + p * 2.2f, block.Height, yard.Y + Range(rng, -1f, 1f));
                pos.Y = map.Terrain?.HeightAt(pos.X, pos.Z) ?? pos.Y;
                map.Props.Add(new PropData(p == 2 ? PropKind.Dumpster : PropKind.Crate, pos, Range(rng, 0, 360), PropBehaviour.KnockLoose));
            }
        }
    }

    private static void Park(MapData map, BlockData block, Vector2 lotMin, Vector2 size, Random rng)
    {
        // One tree for each 520 square metres, rounded down: 50 by 50 m gives 4.
        int trees = (int)(size.X * size.Y / 520f);
        for (int t = 0; t < trees; t++)
            AddTree(map, rng, lotMin.X + Range(rng, 3, size.X - 3), lotMin.Y + Range(rng, 3, size.Y - 3), block.Height, rng.NextDouble() < 0.15, Range(rng, 0.8f, 1.3f));
        Vector2 mid = lotMin + size * 0.5f;
        // The benches stand in a row at -9, -3, 3 and 9 m from the middle.
        for (int k = 0; k < 4; k++)
            map.Props.Add(new PropData(PropKind.Bench, new Vector3(mid.X + (k - 1.5f) * 6f, Ground(map, mid.X, mid.Y, block.Height), mid.Y + 3f), 0f, PropBehaviour.KnockLoose));
    }

    private static void Moor(MapData map, BlockData block, Vector2 lotMin, Vector2 size, Random rng)
    {
        int bushes = (int)(size.X * size.Y / 420f);
        for (int t = 0; t < bushes; t++)
        {
            float x = lotMin.X + Range(rng, 2, size.X - 2), z = lotMin.Y + Range(rng, 2, size.Y - 2);
            map.Props.Add(new PropData(rng.NextDouble() < 0.2 ? PropKind.Rock : PropKind.Bush, new Vector3(x, Ground(map, x, z, block.Height), z), Range(rng, 0, 360), PropBehaviour.Static));
        }
        // Integer division gives one conifer for ten full bushes: 100 by 100 m has 23 bushes and 2
        // trees, while 60 by 60 m has 8 and none.
        for (int t = 0; t < bushes / 10; t++)
            AddTree(map, rng, lotMin.X + Range(rng, 3, size.X - 3), lotMin.Y + Range(rng, 3, size.Y - 3), block.Height, true, Range(rng, 0.7f, 1.1f));
    }

    private static float Ground(MapData map, float x, float z, float flat) => map.Terrain?.HeightAt(x, z) ?? flat;
}
