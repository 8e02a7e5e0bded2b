using Emberline.Game.Core.Graphics;

namespace Emberline.World.Graphics;

/// <summary>
/// The four graphics tiers, lowest first. Each step down draws the 3D view smaller (scaled up to
/// the window), nearer and more simply, with fewer particles; the lowest also runs the coarser
/// physics step and the shorter traffic ranges. Traffic grows with the tier so the avenues stay
/// busy around the player; far cars are parked and cost little.
/// </summary>
public static class GraphicsTiers
{
    public static readonly GraphicsTierSpec Lowest = new()
    {
        Tier = 0,
        Name = "Lowest",
        RenderScale = 0.5f,
        SimpleShading = true,
        DrawDistance = 900f,        // m
        DetailScale = 0.5f,         // detail to 130 m, stand-ins to 500 m
        ParticleDensity = 0.35f,
        PhysicsStep = 0.025f,       // s
        MaxFrameStep = 0.05f,       // s
        RaycastFactor = 1.75f,      // per 100 cars
        TrafficDistanceFactor = 0.333f,
        TrafficCarsCity = 150,  // the lane rules' own counts
        TrafficCarsCoast = 100,
    };

    public static readonly GraphicsTierSpec Low = new()
    {
        Tier = 1,
        Name = "Low",
        RenderScale = 0.7f,
        SimpleShading = true,
        DrawDistance = 1200f,
        DetailScale = 0.7f,
        ParticleDensity = 0.5f,
        PhysicsStep = 0.012f,
        MaxFrameStep = 0.12f,
        FarClip = 2000f,
        SkyScale = 65f,
        QualityLevel = 1,
        RaycastFactor = 2f,
        TrafficDistanceFactor = 1f,
        TrafficCarsCity = 450,
        TrafficCarsCoast = 220,
    };

    public static readonly GraphicsTierSpec Medium = new()
    {
        Tier = 2,
        Name = "Medium",
        RenderScale = 0.85f,
        SimpleShading = false,
        DrawDistance = 1600f,
        DetailScale = 0.85f,
        ParticleDensity = 0.75f,
        PhysicsStep = 0.012f,
        MaxFrameStep = 0.12f,
        FarClip = 2000f,
        SkyScale = 65f,
        QualityLevel = 1,
        RaycastFactor = 2f,
        TrafficDistanceFactor = 1f,
        TrafficCarsCity = 700,
        TrafficCarsCoast = 240,
    };

    public static readonly GraphicsTierSpec High = new()
    {
        Tier = 3,
        Name = "High",
        RenderScale = 1f,
        SimpleShading = false,
        DrawDistance = 0f,          // the camera's far clip
        DetailScale = 1f,
        ParticleDensity = 1f,
        PhysicsStep = 0.012f,
        MaxFrameStep = 0.12f,
        FarClip = 2000f,
        SkyScale = 65f,
        QualityLevel = 1,
        RaycastFactor = 2f,
        TrafficDistanceFactor = 1f,
        TrafficCarsCity = 900,
        TrafficCarsCoast = 260,
    };

    /// <summary>By tier number.</summary>
    public static GraphicsTierSpec[] All => [Lowest, Low, Medium, High];
}
