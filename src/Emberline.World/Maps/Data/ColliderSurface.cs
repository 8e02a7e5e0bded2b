
namespace Emberline.World.Maps.Data;

/// <summary>What a static collider of a map is: it decides the collider's layer.</summary>
public enum ColliderSurface
{
    /// <summary>Ground the truck drives on: roads, sidewalks, blocks, bridge decks (layer "Road").</summary>
    Road,

    /// <summary>Buildings (layer "Buildings").</summary>
    Building,

    /// <summary>Railings, river beds, the walls round a bounded map (layer "Default").</summary>
    Barrier,

    /// <summary>A water volume: a trigger tagged "Water".</summary>
    Water,
}
