namespace Emberline.World.Audio;

// The menu tune: sixteen bars in C at 120 beats a minute, pads, bass, arpeggio, lead and drums.
public static partial class SoundBank
{
    private const float Beat = 0.5f;
    private const int Bars = 16;
    private const float MusicSeconds = Bars * 4 * Beat;

    // Chord of each bar as (bass root, pad voicing).
    private static readonly (int Root, int[] Pad)[] s_chords = BuildChords("C G Am F C G F G Am F C G F G C G");

    // The melody, bar by bar: "note:beats", r for a rest; each bar holds four beats.
    private static readonly string[] s_melody =
    [
        "76:1 74:.5 76:.5 79:1 76:1", "74:1.5 71:.5 74:1 79:1", "72:1 76:1 81:1.5 79:.5", "77:1 76:.5 74:.5 72:2",
        "76:1 79:1 84:1 83:.5 81:.5", "79:2 74:1 76:.5 77:.5", "81:1 79:.5 77:.5 76:1 72:1", "74:3 r:1",
        "69:.5 72:.5 76:1 81:1 79:1", "77:1.5 76:.5 72:1 69:1", "67:.5 72:.5 76:1 79:1.5 76:.5", "74:2 71:1 67:1",
        "81:1 84:1 81:1 77:1", "79:1 83:1 86:1 83:1", "84:2 79:1 76:1", "74:1 76:1 74:1 71:1",
    ];

    private static (int, int[])[] BuildChords(string names) => Array.ConvertAll(names.Split(' '), n => n switch
    {
        "C" => (48, new[] { 60, 64, 67 }),
        "G" => (43, new[] { 59, 62, 67 }),
        "Am" => (45, new[] { 57, 60, 64 }),
        "F" => (41, new[] { 57, 60, 65 }),
        _ => throw new ArgumentException("Unknown chord " + n),
    });

    /// <summary>
    /// Every note is written into a circular buffer (a tail past the end wraps to the start) and
    /// the echo is circular too, so the tune loops without a seam.
    /// </summary>
    private static float[] MenuMusicClip()
    {
        int length = Samples(MusicSeconds);
        var mix = new float[length];
        var lead = new float[length];
        var noise = new NoiseGenerator(1212);
        var rendered = new Dictionary<NoteSpec, float[]>();

        var padTone = new Wavetable(1f, 0.5f, 0.33f, 0.2f, 0.12f, 0.08f);
        var bassTone = new Wavetable(1f, 0.35f, 0.12f, 0.05f);
        var bellTone = new Wavetable(1f, 0.0f, 0.18f, 0.0f, 0.05f);
        var leadTone = new Wavetable(1f, 0.15f, 0.33f, 0.05f, 0.16f, 0.02f, 0.07f);

        for (int bar = 0; bar < Bars; bar++)
        {
            float t = bar * 4 * Beat;
            (int root, int[] pad) = s_chords[bar];

            // Two slightly detuned voices per note make the pad breathe.
            foreach (int note in pad)
                Note(mix, rendered, padTone, Wave.NoteHz(note), t, 4 * Beat, 0.11f, 0.25f, 0.3f, 0.8f, 0.6f, 0f, detune: 0.0015);

            // Bass: root, a push before three, the fifth, the octave and the fifth.
            (float beat, int offset, float len)[] bass = [(0f, 0, 1f), (1.5f, 0, 0.5f), (2f, 7, 1f), (3f, 12, 0.5f), (3.5f, 7, 0.5f)];
            foreach ((float beat, int offset, float len) in bass)
                Note(mix, rendered, bassTone, Wave.NoteHz(root + offset), t + beat * Beat, len * Beat * 0.9f, 0.3f, 0.005f, 0.2f, 0.55f, 0.08f, 0f);

            // Arpeggio after the first four bars.
            if (bar >= 4)
            {
                int[] steps = [0, 1, 2, 3, 2, 1, 0, 1];
                for (int k = 0; k < steps.Length; k++)
                {
                    int n = steps[k] < 3 ? pad[steps[k]] + 12 : pad[0] + 24;
                    Note(mix, rendered, bellTone, Wave.NoteHz(n), t + k * 0.5f * Beat, 0.05f, 0.05f, 0.003f, 0.18f, 0f, 0.3f, 0f);
                }
            }

            float at = t;
            foreach (string token in s_melody[bar].Split(' '))
            {
                int colon = token.IndexOf(':');
                float beats = float.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                string pitch = token[..colon];
                if (pitch != "r")
                    Note(lead, rendered, leadTone, Wave.NoteHz(int.Parse(pitch, System.Globalization.CultureInfo.InvariantCulture)), at, beats * Beat * 0.92f, 0.2f, 0.015f, 0.12f, 0.7f, 0.12f, 0.004f);
                at += beats * Beat;
            }
        }

        // Lead with a dotted-eighth echo.
        int d1 = Samples(0.75f * Beat), d2 = Samples(1.5f * Beat);
        for (int i = 0; i < length; i++)
        {
            float v = lead[i];
            mix[i] += v;
            mix[(i + d1) % length] += v * 0.28f;
            mix[(i + d2) % length] += v * 0.12f;
        }

        Drums(mix, ref noise);

        for (int i = 0; i < length; i++) mix[i] = ClipMath.SoftClip(mix[i] * 1.2f);
        ClipMath.RemoveDc(mix);
        return ClipMath.Normalize(mix, 0.8f);
    }

    /// <summary>How one note sounds; equal notes are rendered once and mixed in wherever they recur.</summary>
    private readonly record struct NoteSpec(Wavetable Tone, double Hz, float Hold, float Level,
        float Attack, float Decay, float Sustain, float Release, float Vibrato, double Detune);

    /// <summary>
    /// Adds a note at <paramref name="start"/> s held for <paramref name="hold"/> s: attack, decay to
    /// sustain (a sustain of 0 makes a plucked note whose decay is the time constant), release, an
    /// optional vibrato depth that fades in, and an optional second voice detuned by a fraction.
    /// </summary>
    private static void Note(float[] buf, Dictionary<NoteSpec, float[]> rendered, Wavetable tone, double hz, float start, float hold, float level,
        float attack, float decay, float sustain, float release, float vibrato, double detune = 0)
    {
        var spec = new NoteSpec(tone, hz, hold, level, attack, decay, sustain, release, vibrato, detune);
        if (!rendered.TryGetValue(spec, out float[]? note)) rendered.Add(spec, note = RenderNote(spec));
        int n = buf.Length, first = Samples(start);
        for (int i = 0; i < note.Length; i++)
        {
            int j = first + i;
            if (j >= n) j -= n;
            buf[j] += note[i];
        }
    }

    private static float[] RenderNote(NoteSpec s)
    {
        float span = s.Hold + (s.Sustain > 0f ? s.Release : MathF.Min(s.Release, s.Decay * 5f));
        var note = new float[Samples(span)];
        double dt = s.Hz / Sr, phaseA = 0, phaseB = 0.37;
        float gain = s.Level * (s.Detune > 0 ? 0.5f : 1f);
        for (int i = 0; i < note.Length; i++)
        {
            float t = i / Sr;
            float env;
            if (s.Sustain > 0f) env = Envelope.Adsr(t, s.Attack, s.Decay, s.Sustain, s.Release, s.Hold);
            else env = t < s.Attack ? t / s.Attack : MathF.Exp(-(t - s.Attack) / s.Decay) * (t > s.Hold ? MathF.Max(0f, 1f - (t - s.Hold) / s.Release) : 1f);
            double rate = dt;
            if (s.Vibrato > 0f) rate *= 1.0 + s.Vibrato * MathF.Min(1f, t / 0.3f) * Wave.Sin(5.5 * t);
            phaseA += rate * (1 + s.Detune);
            if (phaseA >= 1) phaseA -= 1;
            float v = s.Tone.At(phaseA);
            if (s.Detune > 0)
            {
                phaseB += rate * (1 - s.Detune);
                if (phaseB >= 1) phaseB -= 1;
                v += s.Tone.At(phaseB);
            }
            note[i] = gain * env * v;
        }
        return note;
    }

    private static void Drums(float[] mix, ref NoiseGenerator noise)
    {
        float[] kick = new float[Samples(0.4f)];
        double kp = 0;
        for (int i = 0; i < kick.Length; i++)
        {
            float t = i / Sr;
            kp += (48f + 100f * MathF.Exp(-t / 0.03f)) / Sr;
            kick[i] = Wave.Sin(kp) * Envelope.Hit(t, 0.002f, 0.11f);
        }
        float[] snare = new float[Samples(0.3f)];
        var snareBand = Biquad.BandPass(Sr, 1800f, 0.8f);
        for (int i = 0; i < snare.Length; i++)
        {
            float t = i / Sr;
            snare[i] = snareBand.Process(noise.Next()) * Envelope.Hit(t, 0.001f, 0.07f) * 2f + 0.5f * Wave.Sin(190.0 * t) * Envelope.Hit(t, 0.001f, 0.04f);
        }
        float[] hat = new float[Samples(0.08f)];
        var hatHigh = Biquad.HighPass(Sr, 7000f);
        for (int i = 0; i < hat.Length; i++) hat[i] = hatHigh.Process(noise.Next()) * Envelope.Hit(i / Sr, 0.0005f, 0.018f) * 2f;

        for (int beat = 0; beat < Bars * 4; beat++)
        {
            float t = beat * Beat;
            Add(mix, beat % 2 == 0 ? kick : snare, t, beat % 2 == 0 ? 0.42f : 0.12f);
            Add(mix, hat, t, 0.025f);
            Add(mix, hat, t + 0.5f * Beat, 0.045f);
        }
    }

    private static void Add(float[] mix, float[] hit, float at, float level)
    {
        int first = Samples(at), n = mix.Length;
        for (int i = 0; i < hit.Length; i++) mix[(first + i) % n] += hit[i] * level;
    }
}
