namespace Emberline.Game.Core.Graphics;

/// <summary>
/// What one graphics tier is: the drawing work it allows and the start-up settings the traffic
/// manager ties to it. Tier 0 is the lowest. The values are authored in Emberline.World.
/// </summary>
public sealed class GraphicsTierSpec
{
    public required int Tier { get; init; }

    /// <summary>As the settings show it ("High").</summary>
    public required string Name { get; init; }

    // ---- drawing ----

    /// <summary>Fraction of the window's size the 3D view is drawn at (the UI is always full size).</summary>
    public required float RenderScale { get; init; }

    /// <summary>Light and fog per vertex instead of per pixel.</summary>
    public required bool SimpleShading { get; init; }

    /// <summary>Nothing further is drawn (metres; 0 leaves the camera's far clip).</summary>
    public required float DrawDistance { get; init; }

    /// <summary>Factor on the distances of the scenery's detail and stand-ins (1 = as authored: 260 m and 1000 m).</summary>
    public required float DetailScale { get; init; }

    /// <summary>Share of the particles that effects emit (0..1).</summary>
    public required float ParticleDensity { get; init; }

    // ---- set by the traffic manager at start-up ----

    /// <summary>Seconds of game time per physics step.</summary>
    public required float PhysicsStep { get; init; }

    /// <summary>The largest frame time simulated (seconds); longer frames slow the game down.</summary>
    public required float MaxFrameStep { get; init; }

    /// <summary>The driving camera's far clip (metres); null leaves it as built.</summary>
    public float? FarClip { get; init; }

    /// <summary>Scale of the sky dome on each axis; null leaves it as built.</summary>
    public float? SkyScale { get; init; }

    /// <summary>The platform quality level; null leaves it.</summary>
    public int? QualityLevel { get; init; }

    /// <summary>Ground ray casts allowed per frame per 100 traffic cars.</summary>
    public required float RaycastFactor { get; init; }

    /// <summary>Factor on the squared distances that choose a traffic car's level of detail.</summary>
    public required float TrafficDistanceFactor { get; init; }

    /// <summary>Traffic cars spawned at level entry on the city (map 0) and the coast (map 1).</summary>
    public int TrafficCarsCity { get; init; } = 150;
    public int TrafficCarsCoast { get; init; } = 100;
}
