/*
 * Checks generated map data as plain data, without building a scene: repeatability, streets,
 * water, colliders, fires, the spawn point and the garage. Map 0 is a city on a square that wraps
 * around, centred on the origin, and map 1 is a town with bounds. Most tests take their map from
 * MapCatalog and judge it through MapQueries and MapColliders, while the seed test runs
 * MapGenerator directly. Positions are in metres with Y up; where a Vector2 describes the ground,
 * its Y holds the world Z.
 */
using System.Numerics;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Maps.Runtime;
using Emberline.World.Maps.Traffic;
namespace Emberline.World.Tests.Maps;

public sealed class MapDataTests
{
    /// <summary>
    /// Map ids for the theories that must hold for both maps; the id is also the index into
    /// MapGenerator.DefaultSeeds.
    /// </summary>
    public static TheoryData<int> Maps => new() { 0, 1 };

    /// <summary>A fingerprint of everything generated: layout, buildings, dressing, fires, lanes and flags.</summary>
    private static ulong Hash(MapData m)
    {
        // The FNV-1a scheme with its usual 64-bit start value and prime, fed 32 bits at a time
        // instead of bytes. Each step depends on the one before, so the order of the lists counts
        // as well as their contents.
        ulong h = 14695981039346656037UL;
        // Hashes the exact bits of the float, so there is no tolerance: the smallest rounding
        // difference, or -0 in place of 0, changes the result.
        void F(float v) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL; }
        void V(Vector3 v) { F(v.X); F(v.Y); F(v.Z); }
        void I(int v) { h = (h ^ (uint)v) * 1099511628211UL; }
        foreach (StreetNode n in m.Nodes) V(n.Position);
        foreach (StreetEdge e in m.Edges) { I(e.A); I(e.B); F(e.Width); I(e.IsBridge ? 1 : 0); }
        // Of the wall colour only the red channel goes in, so a change to green or blue alone
        // would not show up here.
        foreach (BuildingData b in m.Buildings) { V(b.Base); V(b.Size); I((int)b.Kind); F(b.Wall.R); }
        foreach (TreeData t in m.Trees) V(t.Position);
        foreach (PropData p in m.Props) { V(p.Position); I((int)p.Kind); }
        foreach (FireGroupData g in m.FireGroups)
            foreach (FireSiteData f in g.Fires) { V(f.Position); F(f.Difficulty); }
        foreach (RoadLayout r in m.Traffic.Roads)
            foreach (LaneLayout l in r.Lanes) { V(l.Start); V(l.End); I(l.Joints.Count); I(l.WaitForClearIntersection ? 1 : 0); }
        return h;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheSameSeedGivesTheSameMapAndAnotherSeedAnother(int id)
    {
        // Two separate runs in one process, so random state carried over from the first run into
        // the second would make the hashes differ.
        MapData a = MapGenerator.Generate(id), b = MapGenerator.Generate(id);
        Assert.Equal(Hash(a), Hash(b));
        // Guards the check above: a generator that ignored its seed would pass that one and fail
        // here.
        Assert.NotEqual(Hash(a), Hash(MapGenerator.Generate(id, MapGenerator.DefaultSeeds[id] + 1)));
    }

    [Fact]
    public void TheCityFillsTheWrappingSquareAndTheTownIsBounded()
    {
        MapData city = MapCatalog.Get(0), town = MapCatalog.Get(1);
        Assert.Equal(4496f, city.WrapSize);
        // Half of 4496 on either side of the origin, the range that the wrap tests below rely on.
        Assert.Equal(new Vector2(-2248f), city.Min);
        Assert.Equal(new Vector2(2248f), city.Max);
        Assert.False(town.Wraps);
        // Districts that make a city: each kind of building is there in numbers.
        foreach (BuildingKind kind in new[] { BuildingKind.Tower, BuildingKind.Office, BuildingKind.Apartment, BuildingKind.House, BuildingKind.Industry, BuildingKind.Warehouse })
            Assert.True(city.Buildings.Count(b => b.Kind == kind) >= 20, kind + " missing");
        Assert.Contains(city.Buildings, b => b.Kind == BuildingKind.Museum);
        foreach (MapData m in new[] { city, town })
        {
            Assert.NotEmpty(m.Water);
            Assert.Contains(m.Edges, e => e.IsBridge);
            Assert.Contains(m.Buildings, b => b.Kind == BuildingKind.FireStation);
            Assert.All(m.Buildings, b => Assert.True(b.Size.X > 0 && b.Size.Y > 0 && b.Size.Z > 0));
            Assert.Equal(m.WaterHeight, m.Water[0].Surface);
        }
        // Streets do not run through water unless they are bridges.
        foreach (MapData m in new[] { city, town })
            foreach (StreetEdge e in m.Edges.Where(e => !e.IsBridge))
            {
                // EdgeEnd gives the far end as seen from A, past the map edge if the street wraps.
                // With A at 2200 and B at -2200, B counts as 2296 and the middle is 2248;
                // averaging the raw positions would give 0, the middle of the city. Fold then
                // brings the point back into the square.
                Vector3 mid = (m.Nodes[e.A].Position + m.EdgeEnd(e)) * 0.5f;
                Vector3 p = m.Wrap.Fold(mid);
                // Water must contain both this point and one a metre further along X and Z, so a
                // street whose middle only touches the rim of a volume is let through.
                Assert.DoesNotContain(m.Water, w => w.ContainsXZ(p.X, p.Z) && w.ContainsXZ(p.X + 1, p.Z + 1));
            }
    }

    [Fact]
    public void StreetsLeavingTheCityAtOneEdgeArriveAtTheOppositeEdge()
    {
        MapData m = MapCatalog.Get(0);
        float s = m.WrapSize, h = s * 0.5f;
        List<StreetEdge> across = m.Edges.Where(e => e.CrossesWrap).ToList();
        Assert.NotEmpty(across);
        var leavingEast = new List<float>();
        var leavingNorth = new List<float>();
        foreach (StreetEdge e in across)
        {
            Vector3 a = m.Nodes[e.A].Position, b = m.Nodes[e.B].Position, end = m.EdgeEnd(e);
            // Seen from A the street runs on past the edge; B, where it arrives, is just inside the opposite edge.
            if (e.WrapOffset.X != 0)
            {
                // Streets across the edge are stored one way round: A is inside the east edge and
                // the offset is plus one map width, never minus. The branch below holds the same
                // rule for north and Z.
                Assert.Equal(s, e.WrapOffset.X);
                Assert.True(a.X < h && end.X > h && b.X > -h && b.X < -h + 200f, $"edge {e.Id}");
                Assert.Equal(a.Z, b.Z);
                leavingEast.Add(a.Z);
            }
            else
            {
                Assert.True(a.Z < h && end.Z > h && b.Z > -h && b.Z < -h + 200f, $"edge {e.Id}");
                Assert.Equal(a.X, b.X);
                leavingNorth.Add(a.X);
            }
        }
        // Every street that meets the east edge from inside also meets the west edge: they are the same streets.
        int streetsZ = m.Nodes.Select(n => n.Position.Z).Distinct().Count();
        // No two streets cross the east edge at the same Z; a duplicate would make the count below
        // look fuller than it is.
        Assert.Equal(leavingEast.Distinct().Count(), leavingEast.Count);
        // Compares the crossings with the number of distinct street rows and lets at most two rows
        // stop short of the edge.
        Assert.InRange(leavingEast.Count, streetsZ - 2, streetsZ);
        Assert.InRange(leavingNorth.Count, m.Nodes.Select(n => n.Position.X).Distinct().Count() - 2, m.Nodes.Select(n => n.Position.X).Distinct().Count());

        // The kerb-side parking query finds the same street on either side of the edge.
        foreach (StreetEdge e in across.Where(e => e.WrapOffset.X != 0).Take(8))
        {
            float z = m.Nodes[e.A].Position.Z;
            // Asks from 3 m inside the east edge and then from 3 m inside the west edge. Both must
            // return the very same StreetEdge object, so the query has to measure across the wrap
            // and not only within the square.
            MapQueries.NearestParking(m, new Vector3(h - 3f, 0, z), out StreetEdge? east);
            MapQueries.NearestParking(m, new Vector3(-h + 3f, 0, z), out StreetEdge? west);
            Assert.Same(e, east);
            Assert.Same(e, west);
        }
    }

    [Fact]
    public void CollidersNearAnEdgeAreRepeatedPastTheOppositeEdge()
    {
        MapData m = MapCatalog.Get(0);
        float s = m.WrapSize, h = s * 0.5f;
        List<ColliderBox> boxes = MapColliders.Collect(m);
        // Boxes are matched by centre, rounded to quarter metres, and by surface. Rounding absorbs
        // the float error of shifting by 4496 m; sizes are not compared.
        var keys = new HashSet<(int, int, int, ColliderSurface)>(boxes.Select(Key));
        static (int, int, int, ColliderSurface) Key(ColliderBox b) => ((int)MathF.Round(b.Center.X * 4), (int)MathF.Round(b.Center.Y * 4), (int)MathF.Round(b.Center.Z * 4), b.Surface);
        int checkedBoxes = 0;
        foreach (ColliderBox b in boxes)
        {
            // Skips boxes that reach past the square, which includes the repeated copies. Without
            // this a copy would be expected to have a further copy of its own.
            if (b.Min.X < -h || b.Max.X > h || b.Min.Z < -h || b.Max.Z > h) continue;
            if (b.Min.X < -h + MapColliders.WrapBand)
            {
                Assert.Contains(Key(b.Shift(new Vector3(s, 0, 0))), keys);
                checkedBoxes++;
            }
            if (b.Max.Z > h - MapColliders.WrapBand) Assert.Contains(Key(b.Shift(new Vector3(0, 0, -s))), keys);
        }
        // Keeps the loop from passing without having compared anything.
        Assert.True(checkedBoxes > 20);
        // Just past the east edge there is ground wherever there is ground just inside the west edge.
        for (float z = -h + 5f; z < h; z += 37f)
        {
            // Samples just below street level. Shifting -2238 by 4496 gives 2258, so both points
            // are the same place in the wrapped city. Both may be without road; they only have to
            // agree.
            bool west = boxes.Any(b => b.Surface == ColliderSurface.Road && Inside(b, new Vector3(-h + 10f, -0.1f, z)));
            bool east = boxes.Any(b => b.Surface == ColliderSurface.Road && Inside(b, new Vector3(h + 10f, -0.1f, z)));
            Assert.Equal(west, east);
        }
    }

    /// <summary>
    /// Faces count as inside.
    /// </summary>
    private static bool Inside(ColliderBox b, Vector3 p) => p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y && p.Z >= b.Min.Z && p.Z <= b.Max.Z;

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryFireCanBeReachedWithTheHoseFromAParkingPlaceOnAStreet(int id)
    {
        MapData m = MapCatalog.Get(id);
        Assert.True(m.FireGroups.Count >= 12);
        // The first twelve groups must follow CityPlaces in the same order, on both maps; further
        // groups may come after them.
        Assert.Equal(MapGenerator.CityPlaces, m.FireGroups.Take(12).Select(g => g.Place));
        // Used at the end of the loop, where each box is shrunk by 0.3 m on every side. A fire on
        // a wall face, or less than 0.3 m behind it, therefore still counts as outside.
        List<ColliderBox> buildings = MapColliders.Collect(m).Where(b => b.Surface == ColliderSurface.Building).ToList();
        foreach (FireGroupData g in m.FireGroups)
        {
            Assert.InRange(g.Fires.Count, 1, 5);
            Assert.False(m.Water.Any(w => w.ContainsXZ(g.ParkingPosition.X, g.ParkingPosition.Z)), g.Place + " parks in water");
            foreach (FireSiteData f in g.Fires)
            {
                Assert.InRange(f.Difficulty, 1f, 2.5f);
                Assert.True(Vector3.Distance(f.Position, g.ParkingPosition) <= 40f, $"{g.Place}: a fire is {Vector3.Distance(f.Position, g.ParkingPosition):F1} m from its parking place");
                // The group's own parking place was checked above; this asks the query for the
                // kerb nearest to the fire itself. Both have to be within the same 40 m.
                Vector3 kerb = MapQueries.NearestParking(m, f.Position, out StreetEdge? street);
                Assert.NotNull(street);
                Assert.False(street!.IsBridge);
                Assert.True(Vector3.Distance(f.Position, kerb) <= 40f, g.Place);
                // Fires burn outside walls, where water can reach them.
                Assert.DoesNotContain(buildings, b => Inside(b with { Min = b.Min + new Vector3(0.3f), Max = b.Max - new Vector3(0.3f) }, f.Position));
            }
            Assert.True(g.Target != Vector3.Zero);
        }
        // Each map must have groups with a median position as well as groups where it is left at
        // zero.
        Assert.Contains(m.FireGroups, g => g.MedianPosition != Vector3.Zero);
        Assert.Contains(m.FireGroups, g => g.MedianPosition == Vector3.Zero);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheTruckSpawnsOnTheStreetInFrontOfTheFireStation(int id)
    {
        MapData m = MapCatalog.Get(id);
        SpawnPoint spawn = m.Spawn;
        Vector3 kerb = MapQueries.NearestParking(m, spawn.Position, out StreetEdge? street);
        Assert.NotNull(street);
        // Height is left out, because the spawn point sits above the ground; the next line checks
        // that gap.
        Assert.True(new Vector2(kerb.X - spawn.Position.X, kerb.Z - spawn.Position.Z).Length() < 3f);
        Assert.InRange(spawn.Position.Y - m.GroundHeight(spawn.Position.X, spawn.Position.Z), 0.2f, 1f);
        Assert.True(spawn.Position.Y > m.WaterHeight);
        BuildingData station = m.Buildings.First(b => b.Kind == BuildingKind.FireStation);
        Assert.True(Vector2.Distance(new(station.Base.X, station.Base.Z), new(spawn.Position.X, spawn.Position.Z)) < 60f);
        // Heading along the street it stands on.
        Vector3 along = Vector3.Normalize(m.EdgeEnd(street!) - m.Nodes[street!.A].Position);
        // Local forward is +Z. The absolute value accepts either direction along the street, and
        // 0.99 allows about 8 degrees of deviation.
        Vector3 facing = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
        Assert.True(MathF.Abs(Vector3.Dot(along, facing)) > 0.99f);
        // Tests a point 1 m above the spawn point, so that a building standing over it is noticed.
        Assert.DoesNotContain(MapColliders.Collect(m).Where(b => b.Surface == ColliderSurface.Building), b => Inside(b, spawn.Position + Vector3.UnitY));
    }

    [Fact]
    public void TheGarageHasASpotPerTruckInViewOfTheMenuCameraAboveTheWater()
    {
        GarageData g = MapCatalog.Garage;
        Assert.Equal(4, g.TruckSpots.Length);
        Assert.Equal(MapCatalog.Get(0).WaterHeight, g.WaterHeight);
        // Turns the camera's Euler angles into its view direction, again with +Z as forward.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Engine.Mathematics.Quat.Euler(g.MenuCameraEuler));
        foreach (GarageSpot spot in g.TruckSpots)
        {
            Assert.True(spot.Position.Y > g.WaterHeight);
            Vector3 toTruck = Vector3.Normalize(spot.Position + new Vector3(0, 1.4f, 0) - g.MenuCameraPosition);
            // The direction aims 1.4 m above the spot, not at the floor. A dot product of 0.95
            // keeps it within about 18 degrees of the centre of the view.
            Assert.True(Vector3.Dot(forward, toTruck) > 0.95f);
            float d = Vector3.Distance(spot.Position, g.MenuCameraPosition);
            Assert.InRange(d, 8f, 30f);
        }
    }
}
