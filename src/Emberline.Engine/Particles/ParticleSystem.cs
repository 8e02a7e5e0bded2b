using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Particles;

/// <summary>
/// Emits and moves particles: a rate over time and bursts per cycle of <see cref="Duration"/>,
/// start lifetime, speed, size and colour (each from a value up to an optional maximum), colour
/// and size over life, a cone or sphere shape, gravity, local or world simulation, a particle cap,
/// and world collision: each particle's step is ray-cast against <see cref="CollisionLayerMask"/>,
/// then it bounces or dies, and the objects hit are told (see <see cref="IParticleHitListener"/>).
/// Drawn as camera-facing billboards.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    private static int s_nextId;

    /// <summary>Seeds start over with the engine, so a run after a reset emits the same particles.</summary>
    internal static void ResetSeeds() => s_nextId = 0;

    private ParticleState[] _particles = new ParticleState[64];
    private int _count;
    private float _time;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private Random? _random;
    internal int ListIndex = -1;

    // ---- main -------------------------------------------------------------------------------

    /// <summary>Length of one emission cycle, seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing before its first frame.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 5f;
    /// <summary>When above <see cref="StartLifetime"/>, lifetimes are picked between the two.</summary>
    public float StartLifetimeMax { get; set; }
    public float StartSpeed { get; set; } = 5f;
    public float StartSpeedMax { get; set; }
    public float StartSize { get; set; } = 1f;
    public float StartSizeMax { get; set; }
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Multiplies the world's gravity for these particles (0 floats, 1 falls like a stone).</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Emits fewer particles on lower graphics tiers (see <see cref="RenderSettings.ParticleDensity"/>); clear it where the count matters to play.</summary>
    public bool ScalesWithDetail { get; set; } = true;

    private float Density => ScalesWithDetail ? RenderSettings.ParticleDensity : 1f;

    // ---- emission and shape -----------------------------------------------------------------

    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;

    // ---- over lifetime ----------------------------------------------------------------------

    /// <summary>When set, colours fade from their start colour to this one over each particle's life.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Fraction of speed lost per second (air drag on the particles).</summary>
    public float Drag { get; set; }

    // ---- collision --------------------------------------------------------------------------

    public bool CollisionEnabled { get; set; }
    public int CollisionLayerMask { get; set; } = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Fraction of speed kept after a bounce (along the reflected direction).</summary>
    public float Bounce { get; set; }

    /// <summary>Fraction of its whole lifetime a particle loses per hit; 1 kills it on its first hit.</summary>
    public float LifetimeLoss { get; set; } = 1f;

    /// <summary>Whether the objects hit and this system's object are told (see <see cref="IParticleHitListener"/>).</summary>
    public bool SendCollisionMessages { get; set; } = true;

    // ---- drawing ----------------------------------------------------------------------------

    public BlendMode Blend { get; set; } = BlendMode.Additive;

    /// <summary>Draw order among transparent things; higher draws later.</summary>
    public int RenderQueue { get; set; }

    public ParticleAlignment Alignment { get; set; } = ParticleAlignment.View;

    public ParticleTexture Texture { get; set; } = ParticleTexture.Soft;

    /// <summary>Each billboard starts turned at random; off keeps them upright (flames).</summary>
    public bool RandomRotation { get; set; } = true;

    // ---- state ------------------------------------------------------------------------------

    /// <summary>Between <see cref="Play"/> and the end of a non-looping cycle with its last particle gone, or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _count;

    /// <summary>Live particles, in the simulation space.</summary>
    public ReadOnlySpan<ParticleState> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles from the system's shape now.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn(null);
    }

    /// <summary>Emits <paramref name="count"/> particles at a world point, with the shape's directions and the authored start values.</summary>
    public void Emit(int count, Vector3 worldPosition)
    {
        if (!Vec3.IsFinite(worldPosition)) return;
        for (int i = 0; i < count; i++) Spawn(worldPosition);
    }

    protected override void Awake() => _random ??= Rng.Derive(0x5A17 + s_nextId++);

    // Checked before the first frame, so code that builds a system can still turn it off.
    protected override void Start()
    {
        if (PlayOnAwake && !_playing) Play();
    }

    protected override void OnEnable() => ParticleWorld.Add(this);

    protected override void OnDisable()
    {
        ParticleWorld.Remove(this);
        _count = 0;
        _hitCount = 0;
        _events.Clear();
    }

    private float Pick(float min, float max)
        => max > min ? min + (max - min) * _random!.NextSingle() : min;

    private void Spawn(Vector3? worldPosition)
    {
        int cap = Math.Max(0, ScalesWithDetail ? (int)MathF.Ceiling(MaxParticles * RenderSettings.ParticleDensity) : MaxParticles);
        if (_count >= cap) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(cap, _particles.Length * 2));
        _random ??= Rng.Derive(0x5A17 + s_nextId++);

        Vector3 localPos, localDir;
        if (Shape == ParticleShape.Sphere)
        {
            localDir = RandomDirection();
            localPos = localDir * (ShapeRadius * MathF.Cbrt(_random.NextSingle()));
        }
        else
        {
            float a = _random.NextSingle() * MathF.Tau;
            float r = ShapeRadius * MathF.Sqrt(_random.NextSingle());
            localPos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathX.Deg2Rad);
            float b = _random.NextSingle() * MathF.Tau;
            float s = spread * MathF.Sqrt(_random.NextSingle());
            localDir = Vector3.Normalize(new Vector3(MathF.Cos(b) * s, MathF.Sin(b) * s, 1f));
        }
        float speed = Pick(StartSpeed, StartSpeedMax);

        Transform t = Transform;
        Vector3 pos, vel;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = worldPosition ?? t.TransformPoint(localPos);
            vel = t.TransformDirection(localDir) * speed;
        }
        else
        {
            pos = worldPosition is { } w ? t.InverseTransformPoint(w) : localPos;
            vel = localDir * speed;
        }
        Color c = StartColorMax is { } cmax ? Color.Lerp(StartColor, cmax, _random.NextSingle()) : StartColor;
        _particles[_count++] = new ParticleState
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, Pick(StartLifetime, StartLifetimeMax)),
            Size = Pick(StartSize, StartSizeMax),
            Color = c,
            Spin = _random.NextSingle() * (RandomRotation ? 360f : 0f),
        };
    }

    private Vector3 RandomDirection()
    {
        float z = _random!.NextSingle() * 2f - 1f;
        float a = _random.NextSingle() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>World position, size and colour of a particle as it is drawn now.</summary>
    public void GetDrawState(int index, out Vector3 worldPosition, out float size, out Color color)
    {
        ref readonly ParticleState p = ref _particles[index];
        worldPosition = SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);
        float f = p.LifeFraction;
        size = p.Size * (1f + (EndSizeMultiplier - 1f) * f);
        color = EndColor is { } end ? Color.Lerp(p.Color, end, f) : p.Color;
    }
}
