using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.World.Fireman;

/// <summary>The fireman, his hose and its water jet, as authored with the game scene.</summary>
public sealed class FiremanTuning
{
    /// <summary>The eye above the fireman's pivot (which walks 1.5 m over the ground), m.</summary>
    public Vector3 EyeOffset { get; init; } = new(0f, 0.15f, 0f);

    /// <summary>The nozzle in the fireman's view space (right, up, forward), m.</summary>
    public Vector3 NozzleOffset { get; init; } = new(0.24f, -0.24f, 0.8f);

    /// <summary>The nozzle tips up a little so the jet carries, degrees.</summary>
    public float NozzleTilt { get; init; } = -6f;

    public float HoseLength { get; init; } = 50f;
    public int HoseJoints { get; init; } = 20;
    /// <summary>The hose drawn as a ribbon this wide, m.</summary>
    public float HoseWidth { get; init; } = 0.13f;
    public Color HoseColor { get; init; } = new(0.72f, 0.16f, 0.09f);
    /// <summary>How far the slack hose snakes sideways, m; it pulls straight near the end of its reach.</summary>
    public float HoseSway { get; init; } = 1.2f;

    /// <summary>The reach ring and the pull of the hose begin this far from the end of the reach, m.</summary>
    public float ReachWarning { get; init; } = 10f;
    public float RingWidth { get; init; } = 0.35f;
    public Color RingColor { get; init; } = new(1f, 0.55f, 0.12f, 0.9f);

    /// <summary>Water particles per second at full flow.</summary>
    public float JetRate { get; init; } = 230f;
    /// <summary>Metres per second out of the nozzle, picked between the two.</summary>
    public float JetSpeed { get; init; } = 19f;
    public float JetSpeedMax { get; init; } = 22f;
    /// <summary>Seconds a droplet flies, picked between the two.</summary>
    public float JetLifetime { get; init; } = 1.1f;
    public float JetLifetimeMax { get; init; } = 1.3f;
    /// <summary>Spread of the jet, degrees from its axis.</summary>
    public float JetCone { get; init; } = 2.4f;
    /// <summary>Multiple of gravity on the full jet; a dying jet droops toward 1.</summary>
    public float JetGravity { get; init; } = 0.5f;
    /// <summary>Fraction of speed lost per second in the air.</summary>
    public float JetDrag { get; init; } = 0.25f;
    /// <summary>Droplet size at the nozzle, m, and its growth as the stream breaks up.</summary>
    public float JetSize { get; init; } = 0.13f;
    public float JetSizeMax { get; init; } = 0.2f;
    public float JetEndSize { get; init; } = 3.5f;
    public Color JetStart { get; init; } = new(0.9f, 0.96f, 1f, 1f);
    public Color JetStartMax { get; init; } = new(0.55f, 0.76f, 1f, 0.95f);
    public Color JetEnd { get; init; } = new(0.72f, 0.86f, 1f, 0.12f);
    public int JetMaxParticles { get; init; } = 300;

    public static FiremanTuning Create() => new();
}
