using System.Numerics;
using Emberline.Game.Maps;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Data;

/// <summary>
/// Everything a map is made of, as plain data: the street graph and blocks, buildings, water,
/// trees and props, the traffic network, the fire sites, the spawn point and the garage. The
/// scene builder turns it into objects; tests read it directly.
/// </summary>
public sealed class MapData
{
    public int Id;
    public string Name = "";
    public int Seed;

    /// <summary>Side of the square the map wraps in (0 when it does not wrap).</summary>
    public float WrapSize;

    /// <summary>The playable area; outside it the map wraps (map 0) or is walled off.</summary>
    public Vector2 Min;
    public Vector2 Max;

    public bool Wraps => WrapSize > 0f;

    /// <summary>The map's wrap, for every question across its edges.</summary>
    public MapWrap Wrap => new(WrapSize);

    /// <summary>Side of the square areas the static scenery is merged and culled by.</summary>
    public float ChunkSize;

    public float WaterHeight;
    public SpawnPoint Spawn;
    public GarageData? Garage;

    public List<StreetNode> Nodes = new();
    public List<StreetEdge> Edges = new();
    public List<BlockData> Blocks = new();
    public List<BuildingData> Buildings = new();
    public List<WaterVolumeData> Water = new();
    public List<TreeData> Trees = new();
    public List<PropData> Props = new();
    public List<FireGroupData> FireGroups = new();
    /// <summary>
    /// The traffic lanes, made on first use: a worker makes them while the game starts (see
    /// <see cref="Runtime.MapSceneBuilder"/>), so the menu does not wait for every street's lanes.
    /// </summary>
    public TrafficLayout Traffic
    {
        get => _traffic.Value;
        set => _traffic = new Lazy<TrafficLayout>(value);
    }

    private Lazy<TrafficLayout> _traffic = new(new TrafficLayout());

    /// <summary>Makes the traffic lanes with <paramref name="make"/> when they are first wanted (once, on whichever thread asks first).</summary>
    public void MakeTrafficLater(Func<TrafficLayout> make) => _traffic = new Lazy<TrafficLayout>(make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Ground height (the road surface) at a point; flat maps return 0.</summary>
    public MapTerrain? Terrain;

    public float GroundHeight(float x, float z) => Terrain?.HeightAt(x, z) ?? 0f;

    /// <summary>Node B of an edge as seen from node A (shifted across the wrap when the edge crosses it).</summary>
    public Vector3 EdgeEnd(StreetEdge e) => Nodes[e.B].Position + e.WrapOffset;
}
