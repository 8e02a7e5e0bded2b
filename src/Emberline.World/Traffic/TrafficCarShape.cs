namespace Emberline.World.Traffic;

/// <summary>The silhouettes the car builder knows.</summary>
public enum TrafficCarShape
{
    Hatchback,
    Saloon,
    Taxi,
    Van,
    Pickup,
    Bus,
    Lorry,
}
