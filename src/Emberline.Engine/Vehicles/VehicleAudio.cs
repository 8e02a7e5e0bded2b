using Emberline.Engine.Audio;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Vehicles;

/// <summary>
/// The engine loop of a vehicle, its pitch and volume following the speed, and the optional
/// siren sources (stinger, wail, yelp) that the game switches.
/// </summary>
public sealed class VehicleAudio : Component
{
    private VehicleController? _car;

    public AudioSource? EngineSource { get; set; }
    public AudioSource? StingerSource { get; set; }
    public AudioSource? WailSource { get; set; }
    public AudioSource? YelpSource { get; set; }

    /// <summary>Engine pitch at standstill and at the top speed figure.</summary>
    public float MinPitch { get; set; } = 0.6f;
    public float MaxPitch { get; set; } = 1.7f;

    /// <summary>Engine volume at standstill and at full throttle.</summary>
    public float IdleVolume { get; set; } = 0.35f;
    public float FullVolume { get; set; } = 0.8f;

    /// <summary>How quickly pitch and volume follow, per second.</summary>
    public float Response { get; set; } = 6f;

    public VehicleController? Vehicle => _car;

    protected override void Awake() => _car = GetComponent<VehicleController>();

    protected override void OnEnable()
    {
        if (EngineSource is { IsActiveAndEnabled: true } e)
        {
            e.Loop = true;
            if (!e.IsPlaying) e.Play();
        }
    }

    protected override void Update()
    {
        VehicleController? car = _car ??= GetComponent<VehicleController>();
        AudioSource? e = EngineSource;
        if (car is null || e is null) return;
        float top = car.MaxForwardSpeedMetresPerSecond;
        float speed = top > 0f ? Math.Clamp(MathF.Abs(car.CurrentSpeed) / top, 0f, 1f) : 0f;
        float throttle = MathF.Abs(car.ThrottleInput);
        float pitch = MinPitch + (MaxPitch - MinPitch) * speed;
        float volume = IdleVolume + (FullVolume - IdleVolume) * MathF.Max(throttle, speed * 0.5f);
        float k = Math.Clamp(Time.Clock.DeltaTime * Response, 0f, 1f);
        e.Pitch += (pitch - e.Pitch) * k;
        e.Volume += (volume - e.Volume) * k;
        if (!e.IsPlaying && e.IsActiveAndEnabled) e.Play();
    }
}
