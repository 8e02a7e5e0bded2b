/*
 * Builds the bounded coast map from one seed, with its height field, outlying trees and fire
 * sites. GenerateCoast lays out grid lines and water, gives each cell a district, then turns the
 * plan into terrain, streets, blocks, buildings and props. One Random runs through these steps, so
 * adding, removing or reordering a draw changes what is generated after it. Steps also feed each
 * other through plan and map: CoastTerrain reads the water rectangles, and CoastFires searches the
 * finished blocks, buildings and streets.
 */
using System.Numerics;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Generation;

public static partial class MapGenerator
{
    public const float CoastSize = 2400f;

    /// <summary>
    /// Map 1: a harbour town on a coast that climbs into hills, a river down to the sea crossed by
    /// bridges, a moor on the high ground; walled in on every side, mountains along the land edges.
    /// </summary>
    private static MapData GenerateCoast(int seed)
    {
        // The map's own fixed seed, not the game's: the same streets whatever seed a run is given.
#pragma warning disable RS0030
        var rng = new Random(seed);
#pragma warning restore RS0030
        float h = CoastSize * 0.5f;
        var map = new MapData
        {
            Id = 1,
            Name = "Calloway Bay",
            Seed = seed,
            WrapSize = 0f,
            Min = new Vector2(-h),
            Max = new Vector2(h),
            ChunkSize = CoastSize / 12f,
            WaterHeight = WaterSurface,
        };

        int nx = 21, nz = 16;
        var plan = new GridPlan
        {
            X = GridPlan.MakeLines(rng, nx, -1050f, 2100f, 0.2f, false),
            Z = GridPlan.MakeLines(rng, nz, -600f, 1650f, 0.2f, false),
            AvenueX = new bool[nx],
            AvenueZ = new bool[nz],
            Cells = new District[nx - 1, nz - 1],
        };
        for (int k = 0; k < nx; k++) plan.AvenueX[k] = k % 4 == 2 || k == 0 || k == nx - 1;
        for (int k = 0; k < nz; k++) plan.AvenueZ[k] = k % 4 == 0 || k == nz - 1;

        // The sea south of the coast road; the harbour and the river reach into the town.
        float coast = plan.Z[0] - plan.WidthZ(0) * 0.5f - 24f;
        // The order of these rectangles matters: CoastFires reads the harbour as index 1 and the
        // river as index 2, so the sea has to be added first.
        plan.WaterRects.Add((new Vector2(-h, -h), new Vector2(h, coast)));
        int harbour = 8, river = 14, riverTop = 9;
        (Vector2 hMin, _) = plan.CellRect(harbour, 0);
        (_, Vector2 hMax) = plan.CellRect(harbour + 2, 0);
        plan.WaterRects.Add((new Vector2(hMin.X, coast), hMax));
        (Vector2 rMin, _) = plan.CellRect(river, 0);
        (_, Vector2 rMax) = plan.CellRect(river, riverTop);
        plan.WaterRects.Add((new Vector2(rMin.X, coast), rMax));
        for (int a = 0; a < 3; a++) plan.Cells[harbour + a, 0] = District.Water;
        for (int j = 0; j <= riverTop; j++) plan.Cells[river, j] = District.Water;

        float riverX = (rMin.X + rMax.X) * 0.5f;
        var centre = new Vector2((hMin.X + hMax.X) * 0.5f, plan.Z[1]);
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                if (plan.Cells[i, j] == District.Water) continue;
                Vector2 c = CellCenter(plan, i, j);
                // Noise shifts the distance, so the district borders are not clean circles. A cell
                // at d = 400 misses the 330 limit, passes the 650 one and becomes Apartments.
                float d = Vector2.Distance(c, centre) + 90f * Noise(c.X, c.Y, 2400f, 3);
                District district = d < 330f ? District.Commercial : d < 650f ? District.Apartments : District.Houses;
                if (c.X > riverX && c.Y < plan.Z[4]) district = District.Industry;
                if (j == 0 && district == District.Houses) district = District.Apartments;
                // The pattern covers both kinds, so the draw happens for Houses and Apartments
                // alike and for nothing else; about 7 in 100 of them become parks.
                if (district is District.Houses or District.Apartments && rng.NextDouble() < 0.07) district = District.Park;
                plan.Cells[i, j] = district;
            }
        foreach ((int ci, int cj) in Neighbours(plan, District.Water))
            if (plan.Cells[ci, cj] is District.Commercial or District.Apartments or District.Industry && rng.NextDouble() < 0.5)
                plan.Cells[ci, cj] = District.Harbour;
        // The moor on the high ground to the north-west, between avenues.
        OpenSpace(plan, 2, 12, 4, 3, District.Moor);

        RemoveOverWater(plan, (axis, i, j) => (axis == 0 ? plan.AvenueX[i] : plan.AvenueZ[j]) || (axis == 1 && i == river && j % 2 == 1));

        // The water rectangles must be complete by now, since they are carved into the heights.
        // The call also sets plan.LandHeight.
        map.Terrain = CoastTerrain(plan, coast, riverX, h);

        int stationAvenue = 6, stationRow = NearestCell(plan.Z, plan.Z[1] + 40f);
        var reserved = new HashSet<(int, int)> { (stationAvenue, stationRow) };
        plan.Cells[stationAvenue, stationRow] = District.Civic;
        int museumX = harbour + 1, museumZ = 2;
        plan.Cells[museumX, museumZ] = District.Civic;
        reserved.Add((museumX, museumZ));

        int[,] node = BuildStreetGraph(map, plan);
        BuildBlocks(map, plan, node, 0f);
        foreach (BlockData block in map.Blocks)
        {
            if (block.CellX < 0 || reserved.Contains((block.CellX, block.CellZ))) continue;
            float c = Math.Clamp(1f - Vector2.Distance(block.Center, centre) / 400f, 0f, 1f) * 0.35f;
            FillBlock(map, plan, block, rng, c);
        }
        // The statement after this loop deepens map.Water[0], so the sea must come out as the
        // first volume.
        foreach (WaterVolumeData w in WaterVolumes(plan, "Calloway Water")) map.Water.Add(w);
        // The sea is deep.
        map.Water[0].Min = map.Water[0].Min with { Y = -30f };

        BuildFireStation(map, plan, stationAvenue, stationRow, rng, withGarage: false);
        BuildMuseum(map, plan, museumX, museumZ, rng);
        DressStreets(map, plan, rng);
        CountryTrees(map, plan, rng, coast);
        // Has to follow BuildMuseum, because CoastFires looks the museum up in map.Buildings and
        // throws if it is absent.
        CoastFires(map, plan, rng, harbour, river);
        map.MakeTrafficLater(() => BuildTraffic(map, plan));
        return map;
    }

    /// <summary>
    /// Heights: a beach at the coast, the town climbing gently northwards with rolling hills (kept
    /// level near the river so the bridges run flat), valleys under the water, mountains at the
    /// land edges of the map.
    /// </summary>
    private static MapTerrain CoastTerrain(GridPlan plan, float coast, float riverX, float h)
    {
        const float cell = 20f;
        int n = (int)(2f * h / cell);
        var t = new MapTerrain(new Vector2(-h, -h), cell, n, n);
        float Land(float px, float pz)
        {
            float inland = MathF.Max(0f, pz - coast);
            // Two slopes: 2 cm per metre over the first 60 m, then 2.8 cm. At 560 m inland that
            // makes 1.2 + 1.2 + 14 = 16.4 m before hills and mountains.
            float height = 1.2f + MathF.Min(inland, 60f) * 0.02f + MathF.Max(0f, inland - 60f) * 0.028f;
            float hills = 15f * MathF.Sin(px / 230f + 0.7f) * MathF.Cos(pz / 280f) + 6f * MathF.Sin((px + pz) / 160f);
            // Zero within 90 m of the river's centre line and 1 from 310 m on; the second factor
            // fades the hills out over the last 250 m before the coast.
            float level = Math.Clamp((MathF.Abs(px - riverX) - 90f) / 220f, 0f, 1f) * Math.Clamp(inland / 250f, 0f, 1f);
            height += hills * level;
            // Mountains rise along the three land edges.
            float edge = MathF.Min(MathF.Min(px + h, h - px), h - pz);
            // The rise starts 170 m from an edge and adds 170 * 0.55 = 93.5 m on it. The south
            // side is left out of edge because the sea lies there.
            return height + MathF.Max(0f, 170f - edge) * 0.55f;
        }
        // This is the bare land formula, without the sea, harbour and river beds that are cut in
        // below.
        plan.LandHeight = Land;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float px = -h + x * cell, pz = -h + z * cell;
                float height = Land(px, pz);
                // Replaces the land height offshore, mountains included. The bed starts at 1.2 m,
                // where the land formula begins, and reaches the -14 m floor about 61 m out.
                if (pz < coast) height = MathF.Max(-14f, 1.2f - (coast - pz) * 0.25f);
                foreach ((Vector2 a, Vector2 b) in plan.WaterRects)
                {
                    // Leaves out the sea, whose rectangle starts at the map's south edge and whose
                    // bed is already sloped above. The other beds begin 30 m seaward of the coast,
                    // so the beach slope is cut away at their mouths.
                    if (a.Y < -h + 1f) continue;
                    // Kept a full grid cell inside the water, so the slope down to the bed never reaches a street.
                    if (px > a.X + cell && px < b.X - cell && pz > a.Y - 30f && pz < b.Y - cell) height = WaterBed;
                }
                t[x, z] = height;
            }
        return t;
    }

    /// <summary>Woods between the town and the mountains.</summary>
    private static void CountryTrees(MapData map, GridPlan plan, Random rng, float coast)
    {
        // 2600 is the number of tries, not of trees: a point in the town or within 20 m of it is
        // dropped. The south needs no test because z already starts 40 m inland of the coast.
        for (int k = 0; k < 2600; k++)
        {
            float x = Range(rng, map.Min.X + 20f, map.Max.X - 20f), z = Range(rng, coast + 40f, map.Max.Y - 20f);
            bool outside = x < plan.X[0] - 20f || x > plan.X[^1] + 20f || z > plan.Z[^1] + 20f;
            if (!outside) continue;
            AddTree(map, rng, x, z, 0f, rng.NextDouble() < 0.6, Range(rng, 0.9f, 1.5f));
        }
    }

    private static void CoastFires(MapData map, GridPlan plan, Random rng, int harbour, int river)
    {
        var usedB = new HashSet<BuildingData>();
        var usedE = new HashSet<StreetEdge>();
        bool Office(BuildingData b) => b.Kind is BuildingKind.Office or BuildingKind.Shop && b.Size.Y > 8f;
        bool House(BuildingData b) => b.Kind == BuildingKind.House;
        BlockData moorBlock = map.Blocks.First(b => b.CellX == 3 && b.CellZ == 12);
        (Vector2 Min, Vector2 Max) harbourRect = plan.WaterRects[1], riverRect = plan.WaterRects[2];
        Vector2 town = new((plan.X[harbour] + plan.X[harbour + 3]) * 0.5f, plan.Z[2]);

        // usedB and usedE make the order of these calls matter: an earlier site takes its building
        // or street away from later ones.
        map.FireGroups.Add(BuildingFire(map, CityPlaces[0], NearestBuilding(map, town + new Vector2(-250, 60), Office, usedB), 3, rng));
        // The lower edge is moved from the coast to the first Z line, so the middle of the quay
        // falls within the harbour and not towards its mouth.
        map.FireGroups.Add(QuayFire(map, CityPlaces[1], (harbourRect.Min with { Y = plan.Z[0] }, harbourRect.Max), westShore: true, plan.WidthX(harbour), rng));
        // The pillars and the portico are of the Museum kind too but have no floors; the Floors
        // test picks the hall.
        BuildingData museum = map.Buildings.First(b => b.Kind == BuildingKind.Museum && b.Floors > 0);
        map.FireGroups.Add(BuildingFire(map, CityPlaces[2], museum, 3, rng));
        map.FireGroups.Add(BuildingFire(map, CityPlaces[3], NearestBuilding(map, town + new Vector2(300, 250), b => b.Kind == BuildingKind.Apartment, usedB), 4, rng));
        map.FireGroups.Add(BuildingFire(map, CityPlaces[4], NearestBuilding(map, new Vector2(-700, 500), House, usedB), 2, rng));
        map.FireGroups.Add(StreetFire(map, CityPlaces[5], town + new Vector2(80, 120), usedE, rng));
        map.FireGroups.Add(BuildingFire(map, CityPlaces[6], NearestBuilding(map, new Vector2(700, 800), House, usedB), 3, rng));
        map.FireGroups.Add(OpenGroundFire(map, CityPlaces[7], moorBlock, rng, 5));
        map.FireGroups.Add(VehicleFire(map, CityPlaces[8], new Vector2(-400, 200), usedE, rng, 2));
        map.FireGroups.Add(VehicleFire(map, CityPlaces[9], new Vector2(500, 300), usedE, rng, 1));
        map.FireGroups.Add(VehicleFire(map, CityPlaces[10], new Vector2(100, 900), usedE, rng, 2));
        map.FireGroups.Add(QuayFire(map, CityPlaces[11], (riverRect.Min with { Y = plan.Z[1] }, riverRect.Min with { X = riverRect.Max.X, Y = plan.Z[3] }), westShore: false, plan.WidthX(river + 1), rng));
        map.FireGroups.Add(BuildingFire(map, "Harbour Sheds", NearestBuilding(map, town + new Vector2(0, -40), b => b.Kind is BuildingKind.Warehouse or BuildingKind.Industry, usedB), 3, rng));
    }
}
