using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Generation;

public static partial class MapGenerator
{
    private static readonly Color StationRed = Hex("B0231C");
    private static readonly Color StationTrim = Hex("EDE6DA");

    /// <summary>A plain piece of a landmark (wall, pillar, roof slab): no window bands.</summary>
    private static BuildingData Piece(MapData map, BuildingKind kind, Vector3 min, Vector3 max, Color wall, Color roof, string name)
    {
        var b = new BuildingData
        {
            Kind = kind,
            Base = new Vector3((min.X + max.X) * 0.5f, min.Y, (min.Z + max.Z) * 0.5f),
            Size = max - min,
            Floors = 0,
            Wall = wall,
            Roof = roof,
            Window = wall,
            Name = name,
        };
        map.Buildings.Add(b);
        return b;
    }

    /// <summary>
    /// The fire station on the avenue side of cell (<paramref name="avenue"/>, <paramref name="row"/>): an open
    /// apparatus hall facing the avenue, a hose tower, and the truck's spawn point on the avenue in front.
    /// </summary>
    private static void BuildFireStation(MapData map, GridPlan plan, int avenue, int row, Random rng, bool withGarage)
    {
        (Vector2 kMin, Vector2 kMax) = plan.CellRect(avenue, row);
        float y = FootHeight(map, (kMin + kMax) * 0.5f, new Vector2(40), Kerb);
        float front = kMin.X + GridPlan.Sidewalk + 9f, depth = 26f, width = 34f, height = 9f;
        float zc = kMin.Y + GridPlan.Sidewalk + 4f + width * 0.5f;
        float back = front + depth, z0 = zc - width * 0.5f, z1 = zc + width * 0.5f;
        const string name = "Fire Station";
        // The walls stop under the roof slab, and the slab overhangs them, so no two faces share a plane (they flickered).
        float eaves = y + height - 0.6f;
        Piece(map, BuildingKind.FireStation, new Vector3(back - 1f, y, z0), new Vector3(back, eaves, z1), StationRed, StationTrim, name);
        Piece(map, BuildingKind.FireStation, new Vector3(front, y, z0), new Vector3(back, eaves, z0 + 1f), StationRed, StationTrim, name);
        Piece(map, BuildingKind.FireStation, new Vector3(front, y, z1 - 1f), new Vector3(back, eaves, z1), StationRed, StationTrim, name);
        Piece(map, BuildingKind.FireStation, new Vector3(front - 0.3f, eaves, z0 - 0.3f), new Vector3(back + 0.3f, y + height, z1 + 0.3f), StationRed, Hex("4A4A4A"), name);
        Piece(map, BuildingKind.FireStation, new Vector3(front, y + 6f, z0), new Vector3(front + 1f, y + height - 0.6f, z1), StationTrim, StationTrim, name);
        for (int p = 1; p < 4; p++)
        {
            float pz = z0 + p * width / 4f;
            Piece(map, BuildingKind.FireStation, new Vector3(front, y, pz - 0.5f), new Vector3(front + 1f, y + 6f, pz + 0.5f), StationTrim, StationTrim, name);
        }
        Piece(map, BuildingKind.FireStation, new Vector3(back + 1f, y, z1 - 6f), new Vector3(back + 7f, y + 21f, z1), StationRed, StationTrim, name);
        // Offices behind the hall.
        AddBuilding(map, BuildingKind.Office, new Vector2(back + 18f, zc), new Vector2(20f, width), 10.5f, 3.5f, Hex("C7BBA8"), Hex("55595E"), DarkWindow, y);
        for (int t = 0; t < 6; t++)
            if (z1 + 6f + t * 9f < kMax.Y - 5f) AddTree(map, rng, front - 3f + t * 0.3f, z1 + 6f + t * 9f, y);

        float laneX = plan.LineX(avenue) + 1f + 1.5f * TrafficLayoutBuilder.LaneWidth;
        map.Spawn = new SpawnPoint(new Vector3(laneX, map.GroundHeight(laneX, zc) + 0.5f, zc), 0f);
        if (!withGarage) return;

        // The garage of the menu is the hall: every truck is shown on the middle of its floor, nose to the avenue.
        var spot = new GarageSpot(new Vector3(front + 11f, y + 0.05f, zc), new Vector3(0, 270f, 0));
        var camPos = new Vector3(front - 6.5f, y + 2.6f, zc - 7.5f);
        Vector3 look = spot.Position + new Vector3(0, 1.4f, 0) - camPos;
        map.Garage = new GarageData
        {
            TruckSpots = [spot, spot, spot, spot],
            MenuCameraPosition = camPos,
            MenuCameraEuler = Quat.ToEuler(Quat.LookRotation(look)),
            WaterHeight = WaterSurface,
        };
    }

    /// <summary>The museum: a wide stone hall behind a colonnade, on a plaza with trees.</summary>
    private static void BuildMuseum(MapData map, GridPlan plan, int i, int j, Random rng)
    {
        (Vector2 kMin, Vector2 kMax) = plan.CellRect(i, j);
        Vector2 c = (kMin + kMax) * 0.5f, size = kMax - kMin - new Vector2(2f * GridPlan.Sidewalk);
        float y = FootHeight(map, c, size, Kerb);
        Color stone = Hex("E3DCCB");
        const string name = "Dalorium Museum";
        Vector2 hall = new(size.X * 0.7f, size.Y * 0.5f);
        BuildingData main = AddBuilding(map, BuildingKind.Museum, c + new Vector2(0, size.Y * 0.1f), hall, 15f, 5f, stone, Hex("7A7F82"), Hex("4B5560"), y);
        main.Name = name;
        float frontZ = c.Y + size.Y * 0.1f - hall.Y * 0.5f;
        Piece(map, BuildingKind.Museum, new Vector3(c.X - hall.X * 0.35f, y + 11f, frontZ - 7f), new Vector3(c.X + hall.X * 0.35f, y + 13f, frontZ), stone, Hex("7A7F82"), name);
        for (int k = 0; k < 8; k++)
        {
            float x = c.X - hall.X * 0.32f + k * hall.X * 0.64f / 7f;
            Piece(map, BuildingKind.Museum, new Vector3(x - 0.7f, y, frontZ - 6.3f), new Vector3(x + 0.7f, y + 11f, frontZ - 4.9f), stone, stone, name);
        }
        for (int t = 0; t < 10; t++) AddTree(map, rng, c.X + (t % 5 - 2) * size.X * 0.2f, kMin.Y + GridPlan.Sidewalk + 4f + (t / 5) * 8f, y);
    }
}
