namespace Emberline.Engine.Audio;

/// <summary>
/// Mono sound data: 32-bit float samples in -1..1 at <see cref="Frequency"/> samples a second.
/// A clip may be made from a generator that runs on first use, so a whole bank of clips can be
/// declared at start-up for nothing; its length is known up front either way.
/// </summary>
public sealed class AudioClip
{
    private float[]? _data;
    private Func<float[]>? _generate;

    /// <summary>A clip over ready samples (kept, not copied).</summary>
    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name ?? "";
        Frequency = frequency;
        SampleCount = samples.Length;
        _data = samples;
    }

    /// <summary>A clip whose samples <paramref name="generate"/> makes on first use; it must return exactly <paramref name="sampleCount"/> samples.</summary>
    public AudioClip(string name, int sampleCount, int frequency, Func<float[]> generate)
    {
        ArgumentNullException.ThrowIfNull(generate);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name ?? "";
        Frequency = frequency;
        SampleCount = sampleCount;
        _generate = generate;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels => 1;

    public int SampleCount { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => SampleCount / (float)Frequency;

    public bool IsLoaded => _data is not null;

    /// <summary>Runs the generator now if it has not run yet.</summary>
    public void Load()
    {
        if (_data is not null) return;
        float[] d = _generate!();
        if (d is null || d.Length != SampleCount)
            throw new InvalidOperationException($"Clip '{Name}' generated {d?.Length ?? 0} samples instead of {SampleCount}.");
        _data = d;
        _generate = null;
    }

    /// <summary>The samples, generating them first if needed.</summary>
    public ReadOnlySpan<float> GetData()
    {
        Load();
        return _data;
    }

    public override string ToString() => $"{Name} ({Length:0.00}s)";
}
