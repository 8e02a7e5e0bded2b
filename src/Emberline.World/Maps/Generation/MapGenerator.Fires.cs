/*
 * Places a map's fires as groups, each with a name, its burning points and a parking position for
 * the truck. There is a builder for each kind of site: a building's face, a wreck, a row of skips,
 * open heath or a quay. Each ends in Settle, which chooses the parking and drops fires beyond
 * reach. The callers pass shared sets of used buildings and streets so that a chosen one is not
 * picked again, which makes the order of calls matter. Streets, buildings, blocks and water
 * rectangles must already exist.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Generation;

public static partial class MapGenerator
{
    /// <summary>The hose reaches 50 m from the truck; fires are kept well inside that.</summary>
    public const float FireReach = 38f;

    /// <summary>
    /// CoastFires and CityFires address these by position, and the position fixes the kind of site:
    /// 1 and 11 are quays, 2 is the museum and 7 the moor. Reordering would put names on the wrong
    /// sites.
    /// </summary>
    public static readonly string[] CityPlaces =
    [
        "Westhill Road", "Downtown Bay", "Dalorium Museum", "Holsten Apartment Complex", "Kesslington Lane", "Wellington Way",
        "Callo Close", "Meville Moor", "Rosebank Road", "Catsburg Close", "Raffles Road", "Brighton Bay",
    ];

    private static float FlatDistance(MapData map, Vector3 a, Vector3 b)
        => new Vector2(map.Wrap.Nearest(a.X - b.X), map.Wrap.Nearest(a.Z - b.Z)).Length();

    /// <summary>Away from the map's edges, so that a job's distance never runs across the wrap.</summary>
    private static bool Inland(MapData map, Vector3 p, float margin = 160f)
        => p.X > map.Min.X + margin && p.X < map.Max.X - margin && p.Z > map.Min.Y + margin && p.Z < map.Max.Y - margin;

    /// <summary>
    /// Scans the buildings for the closest one that passes ok, is unused and lies clear of the
    /// map's edges; on a tie the first in the list stays. The winner is entered in used, and
    /// finding none is an error rather than an empty result.
    /// </summary>
    private static BuildingData NearestBuilding(MapData map, Vector2 target, Func<BuildingData, bool> ok, HashSet<BuildingData> used)
    {
        BuildingData? best = null;
        float bestD = float.MaxValue;
        var t = new Vector3(target.X, 0, target.Y);
        foreach (BuildingData b in map.Buildings)
        {
            if (!ok(b) || used.Contains(b) || !Inland(map, b.Base)) continue;
            float d = FlatDistance(map, b.Base, t);
            if (d < bestD)
            {
                bestD = d;
                best = b;
            }
        }
        if (best is null) throw new InvalidOperationException("No building for a fire near " + target);
        used.Add(best);
        return best;
    }

    /// <summary>Fires on the face of a building that looks onto the nearest street, at staggered floors.</summary>
    private static FireGroupData BuildingFire(MapData map, string place, BuildingData b, int count, Random rng)
    {
        Vector3 park = MapQueries.NearestParking(map, b.Base, out StreetEdge? edge);
        // Only an unnamed street takes the name; VehicleFire, by contrast, overwrites it.
        if (edge is not null) edge.Name ??= place;
        Vector2 half = b.Footprint * 0.5f;
        Vector2 toStreet = new(park.X - b.Base.X, park.Z - b.Base.Z);
        // Offsets are measured in half-widths, so a long building is not judged by raw distance.
        // With half = (20, 5) and the street at (15, 10), 0.75 against 2 selects the Z face.
        bool xFace = MathF.Abs(toStreet.X) / half.X > MathF.Abs(toStreet.Y) / half.Y;
        Vector3 normal = xFace ? new Vector3(MathF.Sign(toStreet.X), 0, 0) : new Vector3(0, 0, MathF.Sign(toStreet.Y));
        Vector3 along = new(normal.Z, 0, -normal.X);
        float faceHalf = xFace ? half.Y : half.X;
        Vector3 face = b.Base + normal * ((xFace ? half.X : half.Y) + 0.8f);
        var group = new FireGroupData { Place = place };
        float top = b.Base.Y + b.Size.Y + b.RoofHeight * 0.5f;
        for (int k = 0; k < count; k++)
        {
            // Spreads the fires evenly about the middle of the face: three with faceHalf = 10
            // stand at -7, 0 and 7. A single fire is handled apart, as count - 1 would be zero.
            float u = count == 1 ? 0f : (k / (count - 1f) - 0.5f) * MathF.Min(1.4f * faceHalf, 22f);
            // Heights repeat every three fires, at 1.6, 5.0 and 8.4 m above the base, and are
            // capped 1 m below top on low buildings.
            float y = MathF.Min(b.Base.Y + 1.6f + 3.4f * (k % 3), top - 1f);
            group.Fires.Add(new FireSiteData(face + along * u + new Vector3(0, y - face.Y, 0), Difficulty(rng)));
        }
        return Settle(map, group);
    }

    /// <summary>Parks the truck nearest the fires and keeps only fires the hose can reach from there.</summary>
    private static FireGroupData Settle(MapData map, FireGroupData group)
    {
        group.ParkingPosition = MapQueries.NearestParking(map, group.MeanFirePosition, out _);
        // Distance is taken in three dimensions, so height uses up reach as well. A group with a
        // single fire is left as it is.
        group.Fires.RemoveAll(f => Vector3.Distance(f.Position, group.ParkingPosition) > FireReach && group.Fires.Count > 1);
        // Dropping fires moves the mean, so the parking is looked up again.
        group.ParkingPosition = MapQueries.NearestParking(map, group.MeanFirePosition, out _);
        return group;
    }

    /// <summary>
    /// Rounds to quarter steps: 1.87 * 4 = 7.48 becomes 7, giving 1.75.
    /// </summary>
    private static float Difficulty(Random rng) => MathF.Round(Range(rng, 1f, 2.5f) * 4f) / 4f;

    /// <summary>A wrecked car on the kerb of a side street, burning at its engine and its cabin.</summary>
    private static FireGroupData VehicleFire(MapData map, string place, Vector2 target, HashSet<StreetEdge> used, Random rng, int fires)
    {
        StreetEdge? best = null;
        float bestD = float.MaxValue;
        var t = new Vector3(target.X, 0, target.Y);
        foreach (StreetEdge e in map.Edges)
        {
            if (e.IsAvenue || e.IsBridge || e.CrossesWrap || used.Contains(e)) continue;
            Vector3 mid = (map.Nodes[e.A].Position + map.EdgeEnd(e)) * 0.5f;
            float d = FlatDistance(map, mid, t);
            if (d < bestD && Inland(map, mid))
            {
                bestD = d;
                best = e;
            }
        }
        StreetEdge edge = best ?? throw new InvalidOperationException("No street for " + place);
        used.Add(edge);
        edge.Name = place;
        Vector3 a = map.Nodes[edge.A].Position, b = map.EdgeEnd(edge);
        Vector3 dir = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
        var right = new Vector3(dir.Z, 0, -dir.X);
        // Between 35 and 65 percent of the way along, clear of both junctions, and 1.6 m in from
        // the road's right edge.
        Vector3 car = Vector3.Lerp(a, b, Range(rng, 0.35f, 0.65f)) + right * (edge.Width * 0.5f - 1.6f);
        car.Y = map.GroundHeight(car.X, car.Z);
        // Must stay the last prop added here: StreetFire takes it back from the end of map.Props.
        map.Props.Add(new PropData(PropKind.WreckedCar, car, Vec3.Heading(dir), PropBehaviour.Static));
        var group = new FireGroupData { Place = place };
        group.Fires.Add(new FireSiteData(car + dir * 1.5f + new Vector3(0, 1.0f, 0), Difficulty(rng)));
        if (fires > 1) group.Fires.Add(new FireSiteData(car - dir * 0.8f + new Vector3(0, 1.3f, 0), Difficulty(rng)));
        return Settle(map, group);
    }

    /// <summary>Skips burning along a sidewalk.</summary>
    private static FireGroupData StreetFire(MapData map, string place, Vector2 target, HashSet<StreetEdge> used, Random rng)
    {
        // Borrows VehicleFire for choosing, reserving and naming the street; of its result only
        // the group and the wreck's position and heading are used.
        FireGroupData g = VehicleFire(map, place, target, used, rng, 1);
        // Turn the wreck into a row of skips on the sidewalk beside it.
        PropData wreck = map.Props[^1];
        map.Props.RemoveAt(map.Props.Count - 1);
        Vector3 dir = Vec3.FromHeading(wreck.Yaw), right = new(dir.Z, 0, -dir.X);
        g.Fires.Clear();
        for (int k = 0; k < 3; k++)
        {
            // The wreck stands 1.6 m inside the road's edge, so 3.2 m more puts the skips 1.6 m
            // beyond it, at -7, 0 and 7 m along the street.
            Vector3 p = wreck.Position + right * 3.2f + dir * (k * 7f - 7f);
            p.Y = map.GroundHeight(p.X, p.Z) + (map.Terrain is null ? Kerb : 0f);
            map.Props.Add(new PropData(PropKind.Dumpster, p, wreck.Yaw, PropBehaviour.Static));
            g.Fires.Add(new FireSiteData(p + new Vector3(0, 1.4f, 0), Difficulty(rng)));
        }
        // The fires have moved since VehicleFire settled the group, so parking and reach are
        // worked out anew.
        return Settle(map, g);
    }

    /// <summary>Fires in the heath along the edge of an open space, near its street.</summary>
    private static FireGroupData OpenGroundFire(MapData map, string place, BlockData block, Random rng, int count)
    {
        var group = new FireGroupData { Place = place };
        for (int k = 0; k < count; k++)
        {
            // Steps are at most 12 m, and smaller on a narrow block so the row keeps clear of the
            // far side: a width of 100 with 5 fires gives 10.
            float x = block.Min.X + 25f + k * MathF.Min(12f, (block.Size.X - 50f) / count);
            float z = block.Min.Y + GridPlan.Sidewalk + Range(rng, 6f, 20f);
            group.Fires.Add(new FireSiteData(new Vector3(x, Ground(map, x, z, block.Height) + 0.4f, z), Difficulty(rng)));
        }
        group.MedianPosition = group.MeanFirePosition + new Vector3(0, 0, -6f);
        return Settle(map, group);
    }

    /// <summary>A burning boat at a quay and the stacked cargo beside it.</summary>
    private static FireGroupData QuayFire(MapData map, string place, (Vector2 Min, Vector2 Max) water, bool westShore, float shoreStreetWidth, Random rng)
    {
        float z = (water.Min.Y + water.Max.Y) * 0.5f;
        // outward points from the shore to the water: the west shore has its water towards larger
        // X, the east shore towards smaller X.
        float shore = westShore ? water.Min.X : water.Max.X, outward = westShore ? 1f : -1f;
        var group = new FireGroupData { Place = place };
        var boat = new Vector3(shore + outward * 7f, WaterSurface, z);
        // Where the shore stands high over the water a fireman could never reach a boat moored below it,
        // so there the boat is laid up on the quay between the cargo.
        float quay = Ground(map, shore - outward * (shoreStreetWidth + 2.5f), z, Kerb);
        // A quay 4 m above the water, for example, lays the boat up. The cargo then stands 9 m to
        // either side instead of 6, as the boat lies in the same line.
        bool laidUp = quay - WaterSurface > 3f;
        if (laidUp) boat = new Vector3(shore - outward * (shoreStreetWidth + 2.5f), quay, z);
        map.Props.Add(new PropData(PropKind.Boat, boat, 0f, PropBehaviour.Static));
        group.Fires.Add(new FireSiteData(boat + new Vector3(0, 2.2f, 0), Difficulty(rng)));
        for (int k = 0; k < 2; k++)
        {
            // Cargo on the quay side of the shore street.
            var p = new Vector3(shore - outward * (shoreStreetWidth + 2.5f), 0f, z + (k * 2 - 1) * (laidUp ? 9f : 6f));
            p.Y = Ground(map, p.X, p.Z, Kerb);
            map.Props.Add(new PropData(PropKind.Crate, p, 0f, PropBehaviour.Static));
            group.Fires.Add(new FireSiteData(p + new Vector3(0, 1f, 0), Difficulty(rng)));
        }
        return Settle(map, group);
    }

    private static void CityFires(MapData map, GridPlan plan, Random rng, int river, int downtownBay, int brightonBay, (int X, int Z) moor)
    {
        var usedB = new HashSet<BuildingData>();
        var usedE = new HashSet<StreetEdge>();
        bool Office(BuildingData b) => b.Kind == BuildingKind.Office && b.Size.Y > 14f;
        bool House(BuildingData b) => b.Kind == BuildingKind.House;
        // The bays on the next line are read from plan.WaterRects by position, right after as many
        // rectangles as there are X lines, so the caller must have added them in that order.
        BlockData moorBlock = map.Blocks.First(b => b.CellX == moor.X && b.CellZ == moor.Z);
        (Vector2 Min, Vector2 Max) bayA = plan.WaterRects[plan.X.Length], bayB = plan.WaterRects[plan.X.Length + 1];

        map.FireGroups.Add(BuildingFire(map, CityPlaces[0], NearestBuilding(map, new Vector2(-650, -950), Office, usedB), 3, rng));
        map.FireGroups.Add(QuayFire(map, CityPlaces[1], bayA, westShore: true, plan.WidthX(downtownBay), rng));
        BuildingData museum = map.Buildings.First(b => b.Kind == BuildingKind.Museum && b.Floors > 0);
        FireGroupData museumFire = BuildingFire(map, CityPlaces[2], museum, 4, rng);
        museumFire.MedianPosition = museum.Base + new Vector3(0, 2f, 0);
        map.FireGroups.Add(museumFire);
        // A lookup throws if nothing matches, so a change to districts or building heights can
        // stop generation here; this one needs an apartment building at least 21 m high.
        map.FireGroups.Add(BuildingFire(map, CityPlaces[3], NearestBuilding(map, new Vector2(1100, 900), b => b.Kind == BuildingKind.Apartment && b.Size.Y >= 21f, usedB), 4, rng));
        map.FireGroups.Add(BuildingFire(map, CityPlaces[4], NearestBuilding(map, new Vector2(-1700, -1500), House, usedB), 2, rng));
        map.FireGroups.Add(StreetFire(map, CityPlaces[5], new Vector2(250, 300), usedE, rng));
        map.FireGroups.Add(BuildingFire(map, CityPlaces[6], NearestBuilding(map, new Vector2(1800, 1700), House, usedB), 3, rng));
        map.FireGroups.Add(OpenGroundFire(map, CityPlaces[7], moorBlock, rng, 5));
        map.FireGroups.Add(VehicleFire(map, CityPlaces[8], new Vector2(-1200, 600 - 300), usedE, rng, 2));
        map.FireGroups.Add(VehicleFire(map, CityPlaces[9], new Vector2(700, -1700), usedE, rng, 1));
        map.FireGroups.Add(VehicleFire(map, CityPlaces[10], new Vector2(-300, 1300), usedE, rng, 2));
        map.FireGroups.Add(QuayFire(map, CityPlaces[11], bayB, westShore: false, plan.WidthX(brightonBay + 2), rng));
        // A few more sites, so the job list runs longer before it repeats.
        map.FireGroups.Add(BuildingFire(map, "Harbour Warehouse", NearestBuilding(map, new Vector2(-900, 450), b => b.Kind == BuildingKind.Warehouse, usedB), 3, rng));
        map.FireGroups.Add(BuildingFire(map, "Downtown Tower", NearestBuilding(map, new Vector2(150, -250), b => b.Kind == BuildingKind.Tower, usedB), 3, rng));
        map.FireGroups.Add(BuildingFire(map, "Eastside Works", NearestBuilding(map, new Vector2(1450, -1350), b => b.Kind == BuildingKind.Industry && b.Size.X > 10f, usedB), 2, rng));
    }
}
