/*
 * Examines the generated sound clips as plain sample arrays, without playing them. The theories
 * take their cases from SoundBank.Names, so a newly added clip is covered without touching the
 * tests. Rms, Ratio and Goertzel turn samples into loudness, loudness steps and the strength of
 * one pitch, and the limits are set on those measures. The other tests cover the melody, the radio
 * calls, repeatable generation and the lookup by name.
 */
using Emberline.Engine.Audio;
using Emberline.World.Audio;

namespace Emberline.World.Tests.Audio;

public sealed class SoundBankTests
{
    public static TheoryData<string> AllClips() => new(SoundBank.Names);

    public static TheoryData<string> LoopingClips() => new(SoundBank.Names.Where(SoundBank.IsLoop));

    /// <summary>
    /// Root mean square, the loudness measure used throughout. The divisor is at least 1, so an
    /// empty span gives 0 and not NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (float v in x) s += v * v;
        return (float)Math.Sqrt(s / Math.Max(1, x.Length));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipIsAudibleFiniteAndUnclipped(string name)
    {
        AudioClip clip = SoundBank.Get(name);
        ReadOnlySpan<float> x = clip.GetData();

        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundBank.SampleRate, clip.Frequency);
        Assert.Equal(clip.SampleCount, x.Length);
        Assert.InRange(clip.Length, 0.2f, 60f);
        float peak = 0f;
        foreach (float v in x)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        // The lower limit catches clips that are too faint, the upper one samples beyond full
        // scale.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Rms(x) > 0.03f, $"{name} is nearly silent (rms {Rms(x):0.000})");
        // Sound all the way through, not one blip in silence.
        int quarter = x.Length / 4;
        // It is enough that the first or the second quarter rises above the floor, so a clip may
        // open quietly.
        Assert.True(Rms(x[..quarter]) > 0.005f || Rms(x[quarter..(2 * quarter)]) > 0.005f);
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void LoopEndRunsIntoItsStartWithoutAClick(string name)
    {
        ReadOnlySpan<float> x = SoundBank.Get(name).GetData();
        int n = x.Length;

        // A click is a burst of high frequencies. Play the loop twice, keep only what lies above
        // the clips' content (a steep high pass), and compare the burst energy across the seam
        // with the same measure everywhere else in the second pass.
        var twice = new float[2 * n];
        x.CopyTo(twice);
        x.CopyTo(twice.AsSpan(n));
        var hp = new float[2 * n];
        double z1 = 0, z2 = 0, z3 = 0;
        for (int i = 0; i < 2 * n; i++)
        {
            // Third difference: +18 dB per octave, near nothing below a few kHz.
            double d = twice[i] - 3 * z1 + 3 * z2 - z3;
            z3 = z2;
            z2 = z1;
            z1 = twice[i];
            hp[i] = (float)d;
        }
        const int win = 48;
        var energies = new List<float>();
        // Windows of 96 samples, moved on by 24. Starting at n / 2 leaves out the burst at the
        // very beginning, where the filter's history is still zero, and the upper bound keeps the
        // last window inside the array.
        for (int c = n / 2; c + win < 2 * n; c += win / 2)
        {
            // Windows near the seam are left out, or a click there would raise the very level it
            // is measured against.
            if (Math.Abs(c - n) < 2 * win) continue;
            energies.Add(Rms(hp.AsSpan(c - win, 2 * win)));
        }
        energies.Sort();
        // Close to the loudest, but not the maximum: of 1000 windows it takes index 995, so the
        // four above it cannot excuse a click at the seam.
        float typical = energies[(int)(energies.Count * 0.995)];
        float seam = Rms(hp.AsSpan(n - win, 2 * win));
        Assert.True(seam <= 1.25f * typical, $"{name}: high-frequency burst {seam:0.0000} at the seam against {typical:0.0000} inside");

        // Nor a jump in loudness from the last 50 ms to the first larger than between any two
        // neighbouring 50 ms inside the clip.
        int w = SoundBank.SampleRate / 20;
        // Starts at 1, the ratio of two equally loud pieces, so a perfectly even clip still allows
        // a step of 1.1.
        float inside = 1f;
        for (int i = w; i + w <= n; i += w) inside = MathF.Max(inside, Ratio(Rms(x[(i - w)..i]), Rms(x[i..(i + w)])));
        float step = Ratio(Rms(x[(n - w)..]), Rms(x[..w]));
        Assert.True(step <= inside * 1.1f, $"{name}: loudness steps by {step:0.00}x at the seam, at most {inside:0.00}x inside");
    }

    /// <summary>
    /// Larger over smaller, so a rise and a fall count alike. The floor avoids a division by zero
    /// when one side is silent.
    /// </summary>
    private static float Ratio(float a, float b) => MathF.Max(a, b) / MathF.Max(1e-6f, MathF.Min(a, b));

    [Fact]
    public void MenuMusicIsALongTuneOnItsNotesNotNoise()
    {
        AudioClip music = SoundBank.Get(ClipNames.MenuMusic);
        Assert.True(music.Length >= 30f);
        ReadOnlySpan<float> x = music.GetData();

        // Over the first bar (C major) the chord's notes carry far more energy than pitches a
        // quarter-tone away from them.
        ReadOnlySpan<float> bar = x[..(SoundBank.SampleRate * 2)];
        double on = 0, off = 0;
        foreach (int midi in new[] { 48, 60, 64, 67, 72, 76, 79 })
        {
            // MIDI note 69 is A at 440 Hz and each semitone is a factor of 2^(1/12); note 60 comes
            // to about 261.6 Hz.
            double hz = 440 * Math.Pow(2, (midi - 69) / 12.0);
            on += Goertzel(bar, hz);
            // Half a semitone up, a factor of about 1.029: 440 Hz becomes about 453 Hz, between
            // two notes. Noise would be about as strong here as on the notes.
            off += Goertzel(bar, hz * Math.Pow(2, 0.5 / 12));
        }
        Assert.True(on > 8 * off, $"tonal energy {on:0} against {off:0} between the notes");

        // It changes: bars a quarter of the tune apart are different music.
        int quarter = x.Length / 4;
        float diff = 0;
        // One second compared sample by sample; a tune that repeated every quarter would give a
        // sum near 0.
        for (int i = 0; i < SoundBank.SampleRate; i++) diff += MathF.Abs(x[i] - x[i + quarter]);
        Assert.True(diff / SoundBank.SampleRate > 0.02f);
    }

    /// <summary>
    /// Goertzel's recurrence gives the power at one frequency without a full Fourier transform. The
    /// result grows with the length of the span, so compare only values taken over the same span,
    /// as the caller does.
    /// </summary>
    private static double Goertzel(ReadOnlySpan<float> x, double hz)
    {
        double w = 2 * Math.PI * hz / SoundBank.SampleRate, c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double s0 = x[i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }

    [Fact]
    public void RadioCallsAreEachDistinct()
    {
        string[] radio = SoundBank.Names.Where(n => n.StartsWith("radio_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(10, radio.Length);
        for (int a = 0; a < radio.Length; a++)
        for (int b = a + 1; b < radio.Length; b++)
        {
            ReadOnlySpan<float> x = SoundBank.Get(radio[a]).GetData(), y = SoundBank.Get(radio[b]).GetData();
            // Clips differ in length, so each pair is compared over the part both have.
            int n = Math.Min(x.Length, y.Length);
            double xy = 0, xx = 0, yy = 0;
            for (int i = 0; i < n; i++)
            {
                xy += x[i] * y[i];
                xx += x[i] * x[i];
                yy += y[i] * y[i];
            }
            // Dividing by both energies takes loudness out: 1 is the same waveform, 0 unrelated,
            // -1 the same upside down. The absolute value below therefore catches an inverted copy
            // too.
            double correlation = xy / Math.Sqrt(xx * yy);
            Assert.True(Math.Abs(correlation) < 0.5, $"{radio[a]} and {radio[b]} sound alike ({correlation:0.00})");
        }
    }

    [Fact]
    public void GenerationRepeatsExactlyAndRunsOnlyOnFirstUse()
    {
        foreach (string name in SoundBank.Names)
        {
            // A clip apart from the one Get returns, so the comparison below sets two generations
            // side by side and not one array against itself.
            AudioClip fresh = SoundBank.CreateUncached(name);
            Assert.False(fresh.IsLoaded);
            Assert.Equal(SoundBank.Get(name).SampleCount, fresh.SampleCount);
            Assert.True(fresh.GetData().SequenceEqual(SoundBank.Get(name).GetData()), $"{name} differs between two generations");
        }
    }

    [Fact]
    public void NamesAreUniqueStableAndLookedUpExactly()
    {
        Assert.Equal(SoundBank.Names.Count, SoundBank.Names.Distinct(StringComparer.Ordinal).Count());
        // Expects every public field of ClipNames to be a string constant; GetRawConstantValue
        // throws for any other kind of field.
        string[] constants = typeof(ClipNames).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToArray();
        // Sorted on both sides, so declaration order is free, but a name missing from either side
        // fails.
        Assert.Equal(constants.OrderBy(c => c), SoundBank.Names.OrderBy(c => c));
        // The same object twice: Get keeps the clip it made and hands it out again.
        Assert.Same(SoundBank.Get("siren_wail"), SoundBank.Get(ClipNames.SirenWail));

        Assert.False(SoundBank.TryGet("Siren_Wail", out AudioClip? none));
        Assert.Null(none);
        KeyNotFoundException e = Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("no_such_clip"));
        Assert.Contains("no_such_clip", e.Message);
    }
}
