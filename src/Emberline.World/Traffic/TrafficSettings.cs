using Emberline.Engine.Rendering;
using Emberline.Game.Traffic;

namespace Emberline.World.Traffic;

/// <summary>The authored traffic: the kinds of car and the rescue lane (car counts per tier are in the graphics tiers).</summary>
public static class TrafficSettings
{
    /// <summary>
    /// The rescue lane: cars up to 120 m ahead of a truck with its siren on move over into gaps of
    /// 22 m, while kerb-lane cars ease down to a third of their speed to open such gaps.
    /// </summary>
    public static readonly TrafficTuning Tuning = new()
    {
        SpawnAttemptsPerCar = 30,
        RescueLaneDistance = 120f,  // m
        RescueLaneHalfWidth = 9f,   // m
        SideRoomBehind = 12f,       // m
        SideRoomAhead = 10f,        // m
        KerbYieldSpeed = 0.35f,     // of full speed
        LaneChangeSpeed = 2.5f,     // m/s
    };

    /// <summary>
    /// Cars the paint and lamp batches have room for from the start (of the average kind): a street
    /// full of traffic in view fits without the batches growing in play. More still draw; the
    /// batches then grow once.
    /// </summary>
    public const int CarsDrawnReserved = 30;

    private static Color C(string hex) => Color.FromHex(hex);

    public static readonly TrafficCarSpec[] Cars =
    [
        new() { Name = "Hatchback", Shape = TrafficCarShape.Hatchback, Length = 3.9f, Width = 1.75f, Height = 1.5f, FrontAxle = 1.25f, RearAxle = -1.2f, Mass = 1100f,
            Colors = [C("C8372D"), C("2E6FBF"), C("E8E4DA"), C("5E8C3A")] },
        new() { Name = "Saloon", Shape = TrafficCarShape.Saloon, Length = 4.6f, Width = 1.82f, Height = 1.45f, FrontAxle = 1.45f, RearAxle = -1.35f, Mass = 1400f,
            Colors = [C("2B2F36"), C("9AA3AD"), C("6B1F2A"), C("1F3A5C")] },
        new() { Name = "Taxi", Shape = TrafficCarShape.Taxi, Length = 4.7f, Width = 1.85f, Height = 1.5f, FrontAxle = 1.5f, RearAxle = -1.4f, Mass = 1450f,
            Colors = [C("F2C12E"), C("EDB21B")] },
        new() { Name = "Van", Shape = TrafficCarShape.Van, Length = 5.0f, Width = 1.98f, Height = 2.35f, FrontAxle = 1.75f, RearAxle = -1.5f, WheelRadius = 0.36f, Mass = 2100f,
            Colors = [C("F4F4F0"), C("3D7FC1"), C("C94C2A")] },
        new() { Name = "Pickup", Shape = TrafficCarShape.Pickup, Length = 5.3f, Width = 1.95f, Height = 1.85f, FrontAxle = 1.8f, RearAxle = -1.6f, WheelRadius = 0.4f, Mass = 2000f,
            Colors = [C("7A1E1E"), C("2F4F3A"), C("B8B2A2"), C("1B1D22")] },
        new() { Name = "City Bus", Shape = TrafficCarShape.Bus, Length = 11.5f, Width = 2.5f, Height = 3.1f, FrontAxle = 3.6f, RearAxle = -3.2f, WheelRadius = 0.5f, Mass = 11000f,
            Colors = [C("D7402B"), C("2C8C6E")] },
        new() { Name = "Box Lorry", Shape = TrafficCarShape.Lorry, Length = 8.2f, Width = 2.45f, Height = 3.4f, FrontAxle = 2.7f, RearAxle = -2.4f, WheelRadius = 0.5f, Mass = 7500f,
            Colors = [C("E9E6DF"), C("24508F")] },
    ];
}
