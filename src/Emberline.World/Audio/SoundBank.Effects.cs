/*
 * Builds the beep, door, splash and hose clips from sines and filtered noise. Each clip method
 * makes a buffer, adds its layers shaped by envelopes, and scales the result to a set peak at the
 * end. Latch and Slam are the layers shared by both door clips; they add into the caller's buffer
 * and advance its noise generator, so their order affects the sound. Seeds are fixed, so a clip
 * comes out the same on each call.
 */
namespace Emberline.World.Audio;

// The notification beep, the cab doors and the water sounds.
public static partial class SoundBank
{
    private const float BeepSeconds = 0.32f;
    private const float DoorEnterSeconds = 0.8f;
    private const float DoorExitSeconds = 1.0f;
    private const float SplashSeconds = 1.3f;
    private const float HoseSeconds = 3f;

    /// <summary>Two soft rising notes.</summary>
    private static float[] NotificationBeepClip()
    {
        int n = Samples(BeepSeconds);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float a = Envelope.Adsr(t, 0.006f, 0.05f, 0.6f, 0.05f, 0.08f);
            // The second note starts at 0.11 s while the first is releasing until 0.13 s, so they
            // overlap. It ends at 0.31 s, just inside the clip.
            float b = Envelope.Adsr(t - 0.11f, 0.006f, 0.08f, 0.5f, 0.1f, 0.1f);
            x[i] = a * (Wave.Sin(1318.5 * t) + 0.15f * Wave.Sin(2637.0 * t))
                 + b * (Wave.Sin(1760.0 * t) + 0.15f * Wave.Sin(3520.0 * t));
        }
        ClipMath.FadeEnds(x, 0, Samples(0.02f));
        return ClipMath.Normalize(x, 0.7f);
    }

    /// <summary>Climbing in: the handle's click, then the door pulled shut hard.</summary>
    private static float[] DoorEnterClip()
    {
        float[] x = new float[Samples(DoorEnterSeconds)];
        var noise = new NoiseGenerator(808);
        Latch(x, ref noise, 0.0f, 0.7f);
        Slam(x, ref noise, 0.3f, 1f, 62f);
        // Falls 5 ms after the slam begins, so the lock is heard as part of the impact.
        Latch(x, ref noise, 0.305f, 0.5f);
        ClipMath.FadeEnds(x, 0, Samples(0.05f));
        return ClipMath.Normalize(x, 0.9f);
    }

    /// <summary>Climbing out: the handle, a hinge creak as the door swings, and a lighter close.</summary>
    private static float[] DoorExitClip()
    {
        float[] x = new float[Samples(DoorExitSeconds)];
        var noise = new NoiseGenerator(909);
        Latch(x, ref noise, 0.0f, 1f);
        double phase = 0;
        int start = Samples(0.08f), len = Samples(0.32f);
        for (int i = 0; i < len && start + i < x.Length; i++)
        {
            float t = i / Sr;
            // The creak climbs from 620 to 880 Hz over its 0.32 s, with a wobble of 25 Hz either
            // way. The phase is summed because the pitch keeps changing.
            double hz = 620 + 260 * t / 0.32f + 25 * Wave.Sin(11.0 * t);
            phase += hz / Sr;
            float env = Envelope.Gate(t, 0f, 0.32f, 0.06f) * (0.6f + 0.4f * MathF.Abs(Wave.Sin(7.0 * t)));
            x[start + i] += 0.12f * env * (Wave.Saw(phase, hz / Sr) * 0.5f + Wave.Sin(phase * 2));
        }
        // Would last until 1.07 s, so the one-second buffer cuts it and the closing fade hides the
        // cut.
        Slam(x, ref noise, 0.62f, 0.75f, 78f);
        ClipMath.FadeEnds(x, 0, Samples(0.05f));
        return ClipMath.Normalize(x, 0.85f);
    }

    private static void Latch(float[] x, ref NoiseGenerator noise, float at, float level)
    {
        var bright = Biquad.HighPass(Sr, 2500f);
        int start = Samples(at), len = Samples(0.06f);
        for (int i = 0; i < len && start + i < x.Length; i++)
        {
            float t = i / Sr;
            // A noise click dying within a few milliseconds, over a quieter 2900 Hz ring that
            // lasts about three times as long.
            x[start + i] += level * (bright.Process(noise.Next()) * Envelope.Hit(t, 0.0005f, 0.006f) * 1.5f
                                     + 0.3f * Wave.Sin(2900.0 * t) * Envelope.Hit(t, 0.0005f, 0.02f));
        }
    }

    private static void Slam(float[] x, ref NoiseGenerator noise, float at, float level, float thudHz)
    {
        var body = Biquad.BandPass(Sr, 320f, 0.9f);
        var panel = Biquad.BandPass(Sr, 1400f, 1.5f);
        int start = Samples(at), len = Samples(0.45f);
        for (int i = 0; i < len && start + i < x.Length; i++)
        {
            float t = i / Sr;
            float w = noise.Next();
            // The thud starts up to 30 Hz sharp and settles on thudHz as the extra decays, with a
            // 20 ms time constant.
            float s = Wave.Sin((thudHz + 30f * MathF.Exp(-t / 0.02f)) * t) * Envelope.Hit(t, 0.002f, 0.09f);
            s += body.Process(w) * Envelope.Hit(t, 0.001f, 0.05f) * 3f;
            s += panel.Process(w) * Envelope.Hit(t, 0.001f, 0.02f) * 1.5f;
            x[start + i] += level * s;
        }
    }

    /// <summary>Something heavy into water: the impact, the wash and bubbles.</summary>
    private static float[] WaterSplashClip()
    {
        int n = Samples(SplashSeconds);
        var x = new float[n];
        var noise = new NoiseGenerator(1010);
        var impact = Biquad.LowPass(Sr, 900f);
        var wash = Biquad.BandPass(Sr, 1400f, 0.6f);
        var spray = Biquad.HighPass(Sr, 3000f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float w = noise.Next();
            float s = impact.Process(w) * Envelope.Hit(t, 0.004f, 0.12f) * 3f;
            // Hit gives 0 for negative time, so the wash waits 20 ms and the spray 10 ms behind
            // the impact, while their filters already run.
            s += wash.Process(w) * Envelope.Hit(t - 0.02f, 0.03f, 0.35f) * 1.6f;
            s += spray.Process(w) * Envelope.Hit(t - 0.01f, 0.01f, 0.2f) * 0.8f;
            x[i] = s;
        }
        // Bubbles: short rising blips scattered over the wash.
        for (int b = 0; b < 26; b++)
        {
            // The power crowds bubbles towards the start: a draw of 0.5 lands near 0.30 s, not
            // 0.44 s. Times stay below 0.84 s, so the 1 - at factor in the loudness stays
            // positive.
            float at = 0.04f + 0.8f * MathF.Pow(noise.NextUnit(), 1.6f);
            float hz = noise.Range(380f, 1500f), len = noise.Range(0.02f, 0.07f), amp = noise.Range(0.08f, 0.25f) * (1f - at);
            int start = Samples(at), count = Samples(len);
            double phase = 0;
            for (int i = 0; i < count && start + i < n; i++)
            {
                float t = i / Sr;
                // The pitch rises to 1.6 times its start by the end of the blip.
                phase += hz * (1f + 0.6f * t / len) / Sr;
                x[start + i] += amp * Wave.Sin(phase) * Envelope.Hit(t, 0.002f, len * 0.35f);
            }
        }
        ClipMath.FadeEnds(x, 0, Samples(0.1f));
        return ClipMath.Normalize(x, 0.85f);
    }

    /// <summary>The hose running: a steady hiss over a low rush, with a slow pulse.</summary>
    private static float[] HoseWaterLoopClip()
    {
        int length = Samples(HoseSeconds), fade = Samples(0.25f);
        var noise = new NoiseGenerator(1111);
        var hiss = Biquad.BandPass(Sr, 2600f, 0.5f);
        var air = Biquad.HighPass(Sr, 5000f);
        var rush = Biquad.LowPass(Sr, 350f);
        var gurgle = new OnePole(Sr, 6f);
        // Gives the pulse whole cycles per loop, so it meets itself at the seam; 2 Hz over 3 s is
        // already 6 cycles and stays 2.
        double pulse = ClipMath.Snap(2.0, HoseSeconds);
        // The extra samples are used up by MakeLoop: the warmup lets the filters settle, and the
        // tail is blended into the head because noise does not repeat by itself.
        var r = new float[Warmup + length + fade];
        for (int i = 0; i < r.Length; i++)
        {
            double t = i / (double)Sr;
            float w = noise.Next();
            float mod = 0.85f + 0.1f * Wave.Sin(pulse * t) + gurgle.LowPass(noise.Next()) * 1.5f;
            r[i] = mod * (hiss.Process(w) * 1.2f + air.Process(w) * 0.4f + rush.Process(w) * 1.8f);
        }
        float[] loop = ClipMath.MakeLoop(r, Warmup, length, fade);
        ClipMath.RemoveDc(loop);
        // Follows RemoveDc, since shifting the samples changes the peak. There is no end fade
        // here, as it would leave a dip at each repeat.
        return ClipMath.Normalize(loop, 0.75f);
    }
}
