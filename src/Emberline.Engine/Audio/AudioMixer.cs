namespace Emberline.Engine.Audio;

/// <summary>
/// The mix every source plays through, with two exposed parameters: "MasterVolume" in decibels
/// (0 is full volume, -80 and below is silent) and "MasterPitch", a factor on every source's
/// playback rate (0 holds playback still).
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolumeParameter = "MasterVolume";
    public const string MasterPitchParameter = "MasterPitch";

    /// <summary>The decibel level treated as silence.</summary>
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;
    public const float MaxPitch = 10f;

    private float _volumeDb;
    private float _pitch = 1f;

    public AudioMixer(string name = "Mixer") => Name = name ?? "";

    /// <summary>The mixer sources use when they name none; reset with the engine.</summary>
    public static AudioMixer Main => AudioSystem.MainMixer;

    public string Name { get; }

    /// <summary>"MasterVolume", clamped to -80..20 dB.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            if (!float.IsFinite(value)) return;
            _volumeDb = Math.Clamp(value, SilentDb, MaxDb);
            Gain = DbToGain(_volumeDb);
        }
    }

    /// <summary>"MasterPitch", clamped to 0..10.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value)) return;
            _pitch = Math.Clamp(value, 0f, MaxPitch);
        }
    }

    /// <summary>The linear gain of <see cref="VolumeDb"/>.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Sets an exposed parameter; false for an unknown name or a non-finite value.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!float.IsFinite(value)) return false;
        switch (name)
        {
            case MasterVolumeParameter: VolumeDb = value; return true;
            case MasterPitchParameter: Pitch = value; return true;
            default: return false;
        }
    }

    public bool GetFloat(string name, out float value)
    {
        switch (name)
        {
            case MasterVolumeParameter: value = _volumeDb; return true;
            case MasterPitchParameter: value = _pitch; return true;
            default: value = 0f; return false;
        }
    }

    /// <summary>Returns a parameter to its default (0 dB, pitch 1).</summary>
    public bool ClearFloat(string name) => name switch
    {
        MasterVolumeParameter => SetFloat(name, 0f),
        MasterPitchParameter => SetFloat(name, 1f),
        _ => false,
    };

    /// <summary>Linear gain of a decibel level; -80 dB and below is exactly 0.</summary>
    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    public override string ToString() => $"{Name} ({_volumeDb:0.#} dB, pitch {_pitch:0.##})";
}
