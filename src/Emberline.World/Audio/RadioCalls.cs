/*
 * Synthesizes radio calls from the parameter records at the top. Render adds static, tones, talk
 * and two squelch bursts into one buffer, then narrows, overdrives, fades and levels the sum. One
 * noise generator seeded by the call is handed by reference through the noisy steps, so a call
 * sounds the same each time, but reordering the steps or drawing one more number changes what
 * follows.
 */
namespace Emberline.World.Audio;

/// <summary>The dispatcher's calls and how a call is rendered.</summary>
internal static class RadioCalls
{
    private const float Sr = SoundBank.SampleRate;

    // Prompts open with alert tones that tell them apart at once.
    public static readonly RadioCall PromptJob1 = new(11, 2.95f, 115f, 0.8f, 1.8f, 0.08f, false,
        [new(0.1f, 0.15f, 1050f), new(0.25f, 0.15f, 760f), new(0.4f, 0.15f, 1050f), new(0.55f, 0.15f, 760f)]);
    public static readonly RadioCall PromptJob2 = new(12, 3.0f, 190f, 0.65f, 2.0f, 0.07f, false,
        [new(0.1f, 0.1f, 800f), new(0.23f, 0.1f, 1000f), new(0.36f, 0.16f, 1250f)]);
    public static readonly RadioCall PromptJob3 = new(13, 3.0f, 130f, 0.95f, 1.7f, 0.09f, false,
        [new(0.1f, 0.5f, 1000f), new(0.68f, 0.1f, 1000f)]);
    /// <summary>
    /// One tone switching between 950 and 1150 Hz; it ends at 0.7 s, before the talk starts at 0.85
    /// s.
    /// </summary>
    public static readonly RadioCall PromptJob4 = new(14, 3.3f, 170f, 0.85f, 2.1f, 0.08f, false,
        [new(0.1f, 0.6f, 950f, 1150f, 14f)]);
    public static readonly RadioCall AcceptJob1 = new(21, 1.55f, 120f, 0.22f, 1.0f, 0.07f, false,
        [new(0.08f, 0.07f, 1300f)]);
    /// <summary>
    /// Here the tones follow the talk, which ends at 1.2 s; the first tone starts at 1.3 s.
    /// </summary>
    public static readonly RadioCall AcceptJob2 = new(22, 1.75f, 180f, 0.1f, 1.1f, 0.07f, false,
        [new(1.3f, 0.06f, 1200f), new(1.37f, 0.08f, 1600f)]);
    public static readonly RadioCall OnScene1 = new(31, 2.0f, 125f, 0.1f, 1.4f, 0.08f, false,
        [new(1.58f, 0.08f, 700f), new(1.68f, 0.1f, 1050f)]);
    public static readonly RadioCall OnScene2 = new(32, 2.1f, 200f, 0.3f, 1.5f, 0.07f, false,
        [new(0.07f, 0.05f, 1500f), new(0.15f, 0.05f, 1500f)]);
    /// <summary>
    /// The only call with dropouts; it has no tones and the strongest static.
    /// </summary>
    public static readonly RadioCall Random1 = new(41, 2.05f, 105f, 0.15f, 1.6f, 0.22f, true, []);
    public static readonly RadioCall Random2 = new(42, 2.1f, 160f, 0.1f, 1.2f, 0.18f, false,
        [new(1.45f, 0.3f, 1200f, 2200f, 30f)]);

    /// <summary>
    /// Start and Length are in seconds, F1 and F2 are formant frequencies in Hz, and Consonant is
    /// the hissed part at the start, 0 for none.
    /// </summary>
    private readonly record struct Syllable(float Start, float Length, float F1, float F2, float Consonant);

    public static float[] Render(RadioCall call)
    {
        int n = SoundBank.Samples(call.Seconds);
        var x = new float[n];
        var noise = new NoiseGenerator(call.Seed * 7919 + 5);

        Static(x, call, ref noise);
        foreach (RadioTone tone in call.Tones) Tone(x, tone);
        Talk(x, call, ref noise);
        Squelch(x, ref noise, 0f, 0.07f, 0.9f);
        // Ends 0.02 s before the call does, leaving a short quiet end.
        Squelch(x, ref noise, call.Seconds - 0.22f, 0.2f, 1.1f);

        // The radio's narrow band, a little overdriven.
        var hp1 = Biquad.HighPass(Sr, 350f);
        // Two equal filters in series double the steepness, here to 24 dB per octave; each needs
        // its own state.
        var hp2 = Biquad.HighPass(Sr, 350f);
        var lp1 = Biquad.LowPass(Sr, 2800f);
        var lp2 = Biquad.LowPass(Sr, 2800f);
        for (int i = 0; i < n; i++)
            x[i] = ClipMath.SoftClip(1.6f * lp2.Process(lp1.Process(hp2.Process(hp1.Process(x[i])))));
        ClipMath.FadeEnds(x, Samples(0.003f), Samples(0.01f));
        // Levelling comes last because filtering, clipping and fading all change the peak.
        return ClipMath.Normalize(x, 0.85f);
    }

    private static int Samples(float s) => SoundBank.Samples(s);

    private static void Static(float[] x, RadioCall call, ref NoiseGenerator noise)
    {
        var band = Biquad.BandPass(Sr, 1800f, 0.5f);
        float end = call.Seconds - 0.05f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Sr;
            // The gate closes at end, 0.05 s before the call is over.
            float gate = Envelope.Gate(t, 0.02f, end - 0.02f, 0.02f);
            // About 15 samples in 10000 get a spike of up to 4, added after the band pass so it
            // stays sharp.
            float crackle = noise.NextUnit() < 0.0015f ? noise.Next() * 4f : 0f;
            x[i] += gate * call.Static * (band.Process(noise.Next()) * 2f + crackle);
        }
    }

    private static void Tone(float[] x, RadioTone tone)
    {
        int start = Samples(tone.At), len = Samples(tone.Length);
        double phase = 0;
        for (int i = 0; i < len && start + i < x.Length; i++)
        {
            float t = i / Sr;
            float hz = tone.WarbleRate > 0f && Wave.Square(tone.WarbleRate * t, 0) < 0f ? tone.WarbleHz : tone.Hz;
            // Phase is summed in cycles, so a warble changes the pitch without a jump in the wave.
            phase += hz / Sr;
            x[start + i] += 0.5f * Envelope.Gate(t, 0f, tone.Length, 0.005f) * (Wave.Sin(phase) + 0.2f * Wave.Sin(phase * 3));
        }
    }

    private static void Squelch(float[] x, ref NoiseGenerator noise, float at, float length, float level)
    {
        var band = Biquad.BandPass(Sr, 2200f, 0.7f);
        int start = Samples(at), len = Samples(length);
        for (int i = 0; i < len && start + i < x.Length; i++)
        {
            // Guards a call shorter than 0.22 s, whose tail squelch would start before the buffer.
            if (start + i < 0) continue;
            float t = i / Sr;
            float env = Envelope.Hit(t, 0.001f, length * 0.4f) * Envelope.Gate(t, 0f, length, 0.003f);
            x[start + i] += level * env * (band.Process(noise.Next()) * 2f + noise.Next() * 0.3f);
        }
    }

    /// <summary>Garbled speech: a buzzing voice shaped into syllables by two moving formants, with hissed consonants.</summary>
    private static void Talk(float[] x, RadioCall call, ref NoiseGenerator noise)
    {
        var syllables = new List<Syllable>();
        float t0 = call.TalkAt, end = call.TalkAt + call.TalkSeconds;
        for (float t = t0; t < end;)
        {
            float len = MathF.Min(noise.Range(0.09f, 0.22f), end - t);
            // A remainder under 40 ms is too short for a syllable and ends the talk.
            if (len < 0.04f) break;
            float consonant = noise.NextUnit() < 0.4f ? noise.Range(0.02f, 0.04f) : 0f;
            syllables.Add(new Syllable(t, len, noise.Range(300f, 800f), noise.Range(900f, 2300f), consonant));
            // Three gaps in ten are long, like pauses between words.
            t += len + (noise.NextUnit() < 0.3f ? noise.Range(0.06f, 0.15f) : noise.Range(0.01f, 0.03f));
        }
        if (syllables.Count == 0) return;

        var f1 = new Biquad();
        var f2 = new Biquad();
        var hiss = Biquad.HighPass(Sr, 2500f);
        float c1 = syllables[0].F1, c2 = syllables[0].F2;
        float drop = 1f;
        double phase = 0;
        int s = 0;
        float lift = noise.Range(0f, 6.28f);
        int startSample = Samples(t0), endSample = Math.Min(x.Length, Samples(end + 0.05f));
        for (int i = startSample; i < endSample; i++)
        {
            float t = i / Sr;
            while (s + 1 < syllables.Count && t >= syllables[s + 1].Start - 0.01f) s++;
            // The loop above moves on 10 ms early, so the formants begin to glide before the
            // syllable is heard.
            Syllable syl = syllables[s];
            // Retunes every 64 samples, moving 35% of the way each time: from 300 towards 800 Hz
            // gives 475, then about 589. The first sample always qualifies, which gives f1 and f2
            // their first coefficients.
            if ((i - startSample) % 64 == 0)
            {
                c1 += (syl.F1 - c1) * 0.35f;
                c2 += (syl.F2 - c2) * 0.35f;
                f1.SetBandPass(Sr, c1, 5f);
                f2.SetBandPass(Sr, c2, 7f);
                // A dropout falls to 0.1 and then recovers through 0.4 and 0.7 to 1, one step per
                // block.
                if (call.Dropouts) drop = noise.NextUnit() < 0.06f ? 0.1f : MathF.Min(1f, drop + 0.3f);
            }
            float voiced = Envelope.Gate(t, syl.Start + syl.Consonant, syl.Length - syl.Consonant, 0.02f);
            // The hiss runs 10 ms into the voiced part so the two overlap without a hole.
            float unvoiced = syl.Consonant > 0f ? Envelope.Gate(t, syl.Start, syl.Consonant + 0.01f, 0.006f) : 0f;
            // The pitch swings by up to 12%, sinks 8% over the talk and jitters by up to 1% per
            // sample.
            double f0 = call.VoiceHz * (1.0 + 0.12 * Wave.Sin(1.3 * t + lift) - 0.08 * (t - t0) / call.TalkSeconds) * (1.0 + 0.01 * noise.Next());
            double dt = f0 / Sr;
            phase += dt;
            float src = Wave.Saw(phase, dt);
            float v = f1.Process(src) * 2.2f + f2.Process(src) * 1.6f;
            x[i] += drop * (v * voiced * 0.9f + hiss.Process(noise.Next()) * unvoiced * 0.5f);
        }
    }
}
