/*
 * Synthesises the truck and trailer sounds sample by sample into float arrays. The bank's entry
 * table pairs these generators with the lengths in seconds declared here, and a generator runs
 * when its clip's samples are first needed. Looping sounds render a warm-up, the loop and a fade
 * span, then pass through MakeLoop, RemoveDc and Normalize in that order. One-shot sounds render
 * just their own length, bring the end down to silence and are normalised last. Each call builds
 * its own filters and any noise source from a fixed seed, so generators can run in any order and
 * repeat exactly.
 */
namespace Emberline.World.Audio;

// Sirens, the engine, the horn and the other sounds of the trucks and their trailers.
public static partial class SoundBank
{
    /// <summary>
    /// Being a float, this makes `i / Sr` a fractional time in seconds; dividing by the int
    /// SampleRate would give 0 for the whole first second.
    /// </summary>
    private const float Sr = SampleRate;

    // Sweep periods are whole numbers of samples so every period is the same.
    private const float StingerPeriod = 0.1f;
    private const int StingerPeriods = 20;
    private const float StingerSeconds = StingerPeriod * StingerPeriods;
    private const float WailPeriod = 4f;
    private const int WailPeriods = 1;
    private const float WailSeconds = WailPeriod * WailPeriods;
    private const float YelpPeriod = 0.32f;
    private const int YelpPeriods = 10;
    /// <summary>
    /// The bank sizes the clip from these seconds, while Siren multiplies a rounded period by the
    /// count, so the two must agree: 0.32 s is 7056 samples, and ten of them equal the 70560 in 3.2
    /// s. A period of 0.33 s is 7276.5 samples, and ten rounded periods would miss the declared
    /// length by 5.
    /// </summary>
    private const float YelpSeconds = YelpPeriod * YelpPeriods;
    private const float EngineSeconds = 2f;
    private const float HornSeconds = 0.7f;
    private const float HydraulicSeconds = 2f;
    private const float WindSeconds = 6f;
    private const float TrailerSnapSeconds = 1.1f;
    private const float TrailerRepairSeconds = 0.9f;
    private const float HitSeconds = 1.2f;
    private const float SmallHitSeconds = 0.4f;

    /// <summary>
    /// Samples rendered ahead of each loop, about 0.19 s, so that filters starting from rest have
    /// settled before the part that repeats.
    /// </summary>
    private const int Warmup = 4096;

    /// <summary>
    /// Half a cosine from 0 to 1, flat at both ends, so a rise and the fall after it meet without a
    /// kink in pitch. Input outside 0..1 is clamped; 0.25 gives about 0.15 and 0.5 gives 0.5.
    /// </summary>
    private static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));

    // A fast rising sweep that drops back: a piercing rhythm for the first siren button press.
    private static float[] SirenStingerClip() => Siren(StingerPeriod, StingerPeriods, u =>
        u < 0.82f ? 900f + 1050f * MathF.Pow(u / 0.82f, 0.8f) : 1950f - 1050f * Smooth((u - 0.82f) / 0.18f));

    // The slow rise and fall.
    private static float[] SirenWailClip() => Siren(WailPeriod, WailPeriods, u =>
        u < 0.55f ? 620f + 780f * Smooth(u / 0.55f) : 1400f - 780f * Smooth((u - 0.55f) / 0.45f));

    // The same rise and fall, fast.
    private static float[] SirenYelpClip() => Siren(YelpPeriod, YelpPeriods, u =>
        u < 0.5f ? 680f + 770f * Smooth(u / 0.5f) : 1450f - 770f * Smooth((u - 0.5f) / 0.5f));

    /// <summary>
    /// A siren tone following <paramref name="hzAt"/> over each sweep period. The pitch is scaled a
    /// hair so each period holds whole cycles: the sound is then exactly periodic and loops cleanly.
    /// </summary>
    private static float[] Siren(float periodSeconds, int periods, Func<float, float> hzAt)
    {
        int period = Samples(periodSeconds);
        var hz = new float[period];
        double cycles = 0;
        for (int i = 0; i < period; i++)
        {
            hz[i] = hzAt(i / (float)period);
            // Adds up the cycles one sweep takes at its unscaled pitch, one sample at a time, the
            // same way the phase is advanced below.
            cycles += hz[i] / Sr;
        }
        // Scales the sweep to the nearest whole cycle count. The yelp averages 1065 Hz over 0.32
        // s, or 340.8 cycles, so k is 341 / 340.8, a shift of under 0.1 percent. The sweep must
        // last at least one cycle or so, as a count that rounds to 0 would silence it.
        double k = Math.Round(cycles) / cycles;

        // 64 samples of fade are enough here because the tone already repeats exactly; the noisy
        // loops below need far longer ones.
        int length = period * periods, fade = 64;
        var r = new float[Warmup + length + fade];
        var body = Biquad.BandPass(Sr, 1300f, 0.55f);
        var top = Biquad.LowPass(Sr, 5000f);
        var bite = Biquad.BandPass(Sr, 2700f, 2f);
        double phase = 0;
        for (int i = 0; i < r.Length; i++)
        {
            double dt = hz[i % period] * k / Sr;
            // Phase is summed rather than computed as pitch times time, which would bend the pitch
            // wrongly while it changes. It may grow past 1, since Wave uses only its fraction.
            phase += dt;
            float raw = 0.6f * Wave.Square(phase, dt) + 0.4f * Wave.Saw(phase, dt);
            float s = body.Process(raw) * 1.6f + bite.Process(raw) * 0.25f + raw * 0.08f;
            // The low-pass comes after the clipper so that it also tames the harsh overtones that
            // clipping adds.
            r[i] = top.Process(ClipMath.SoftClip(s * 1.8f));
        }
        float[] loop = ClipMath.MakeLoop(r, Warmup, length, fade);
        ClipMath.RemoveDc(loop);
        return ClipMath.Normalize(loop, 0.85f);
    }

    /// <summary>A diesel idle: firing thumps, an uneven half-order beat and clatter. Pitched up by the vehicle with its revs.</summary>
    private static float[] EngineLoopClip()
    {
        int length = Samples(EngineSeconds), fade = Samples(0.12f);
        double fire = ClipMath.Snap(42, EngineSeconds);
        // The loop holds 84 firings at 42 a second. The count must stay even: the half-order tone
        // below makes half a cycle per firing, so an odd count would leave it inverted at the
        // seam.
        int firings = (int)Math.Round(fire * EngineSeconds);
        var noise = new NoiseGenerator(101);
        var strength = new float[firings];
        // These draws come first from the same generator that later feeds the clatter and rumble,
        // so changing their number alters all the noise after them.
        for (int i = 0; i < firings; i++) strength[i] = 0.8f + 0.3f * noise.NextUnit();

        var r = new float[Warmup + length + fade];
        var clatter = Biquad.BandPass(Sr, 1700f, 0.9f);
        var rumble = Biquad.LowPass(Sr, 180f);
        var top = Biquad.LowPass(Sr, 2600f);
        for (int i = 0; i < r.Length; i++)
        {
            double t = i / (double)Sr;
            double p = fire * t;
            int n = (int)p;
            float pc = (float)(p - n);
            // The strengths wrap after one loop's worth of firings, so the uneven beat continues
            // unchanged across the seam.
            float a = strength[n % firings];
            // The thump restarts with each firing as pc falls back to 0. It stops partway through
            // a cycle, at 3.2, but has decayed to under 1 percent by then, so the restart makes no
            // audible step.
            float thump = a * MathF.Exp(-pc * 5f) * Wave.Sin(pc * 3.2);
            float half = 0.35f * Wave.Sin(p * 0.5 + 0.1);
            // The clatter is loudest at the firing and sinks to a quarter of that level, so it
            // never drops out between firings.
            float tick = clatter.Process(noise.Next()) * (0.25f + 0.75f * MathF.Exp(-pc * 9f)) * 1.4f;
            float low = rumble.Process(noise.Next()) * 2.5f;
            r[i] = top.Process(ClipMath.SoftClip(1.2f * (thump + half + tick + low)));
        }
        // Noise does not repeat like the tones do, so the join depends on the 0.12 s of extra
        // samples rendered past the loop's end.
        float[] loop = ClipMath.MakeLoop(r, Warmup, length, fade);
        ClipMath.RemoveDc(loop);
        return ClipMath.Normalize(loop, 0.85f);
    }

    /// <summary>A two-note electric horn with a short rise into pitch.</summary>
    private static float[] HornClip()
    {
        int n = Samples(HornSeconds);
        var x = new float[n];
        var body = Biquad.BandPass(Sr, 1100f, 0.7f);
        var top = Biquad.LowPass(Sr, 3800f);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            // Both notes start 4 percent flat and close in on pitch within about a tenth of a
            // second; sharing one bend keeps their interval constant.
            float bend = 1f - 0.04f * MathF.Exp(-t / 0.03f);
            double d1 = 392.0 * bend / Sr, d2 = 494.0 * bend / Sr;
            p1 += d1;
            p2 += d2;
            float raw = Wave.Square(p1, d1) + 0.85f * Wave.Square(p2, d2);
            float env = Envelope.Gate(t, 0f, HornSeconds, 0.02f);
            // The gate multiplies the finished signal, after the filters and clipper, so no filter
            // ringing outlasts it and clipping cannot flatten its ramps.
            x[i] = top.Process(ClipMath.SoftClip((body.Process(raw) * 1.5f + raw * 0.2f) * 1.5f)) * env;
        }
        return ClipMath.Normalize(x, 0.8f);
    }

    /// <summary>A pump motor: hum, piston ripple, a whine and oil hiss.</summary>
    private static float[] HydraulicLoopClip()
    {
        int length = Samples(HydraulicSeconds), fade = Samples(0.1f);
        double hum = ClipMath.Snap(50, HydraulicSeconds), ripple = ClipMath.Snap(150, HydraulicSeconds);
        // Even the slow drift must fit the loop: 1.5 Hz over 2 s is three whole cycles. Doubled
        // rates, as used for the overtones below, then fit as well.
        double whine = ClipMath.Snap(660, HydraulicSeconds), drift = ClipMath.Snap(1.5, HydraulicSeconds);
        var noise = new NoiseGenerator(202);
        var hiss = Biquad.BandPass(Sr, 3200f, 0.8f);
        var top = Biquad.LowPass(Sr, 6000f);
        var r = new float[Warmup + length + fade];
        for (int i = 0; i < r.Length; i++)
        {
            double t = i / (double)Sr;
            // Runs from 0 to 1 at the piston rate and drives both the ripple tone and the hiss, so
            // the two pulse together.
            float rip = 0.5f + 0.5f * Wave.Sin(ripple * t);
            float motor = 0.5f * Wave.Sin(hum * t) + 0.25f * Wave.Sin(hum * 2 * t + 0.3) + 0.3f * Wave.Triangle(ripple * t) * rip;
            float w = (0.22f + 0.05f * Wave.Sin(drift * t)) * (Wave.Sin(whine * t) + 0.3f * Wave.Sin(whine * 2 * t));
            float h = hiss.Process(noise.Next()) * (0.4f + 0.6f * rip);
            r[i] = top.Process(motor + w + h);
        }
        float[] loop = ClipMath.MakeLoop(r, Warmup, length, fade);
        ClipMath.RemoveDc(loop);
        return ClipMath.Normalize(loop, 0.8f);
    }

    /// <summary>Rushing air: filtered noise whose colour and strength drift in slow gusts, with a faint whistle.</summary>
    private static float[] WindLoopClip()
    {
        int length = Samples(WindSeconds), fade = Samples(0.6f);
        var noise = new NoiseGenerator(303);
        var band = new Biquad();
        var whistle = new Biquad();
        var body = new OnePole(Sr, 900f);
        var r = new float[Warmup + length + fade];
        // One, three and two cycles per loop, so that the gusts and the filter sweep end where
        // they began. Keep the numerators whole when changing them.
        double g1 = 1.0 / WindSeconds, g2 = 3.0 / WindSeconds, g3 = 2.0 / WindSeconds;
        for (int i = 0; i < r.Length; i++)
        {
            double t = i / (double)Sr;
            // Retuning every 32 samples, about 1.5 ms, follows the slow drift without recomputing
            // coefficients each time. It also runs at i = 0, which gives both filters their first
            // settings before they process anything.
            if (i % 32 == 0)
            {
                float c = 520f + 300f * Wave.Sin(g1 * t) + 140f * Wave.Sin(g2 * t + 0.25);
                band.SetBandPass(Sr, c, 0.7f);
                whistle.SetBandPass(Sr, c * 2.1f, 14f);
            }
            // Stays within 0.1 to 1, as the two swings add up to at most 0.45 around 0.55, so the
            // wind never quite stops.
            float gust = 0.55f + 0.3f * Wave.Sin(g3 * t + 0.6) + 0.15f * Wave.Sin(g1 * t + 0.1);
            float n = body.LowPass(noise.Next());
            float w = noise.Next();
            // The whistle is scaled by the gust twice and so fades faster than the rush: at a gust
            // of 0.5 the rush halves but the whistle falls to a quarter.
            r[i] = gust * (band.Process(n) * 3f + whistle.Process(w) * 0.6f * gust);
        }
        float[] loop = ClipMath.MakeLoop(r, Warmup, length, fade);
        ClipMath.RemoveDc(loop);
        return ClipMath.Normalize(loop, 0.75f);
    }

    /// <summary>The tow coupling breaking: a sharp crack, ringing steel and a rattle of chain.</summary>
    private static float[] TrailerSnapClip()
    {
        int n = Samples(TrailerSnapSeconds);
        var x = new float[n];
        var noise = new NoiseGenerator(404);
        var crack = Biquad.BandPass(Sr, 2400f, 0.8f);
        var thud = Biquad.LowPass(Sr, 200f);
        var rattle = Biquad.BandPass(Sr, 3500f, 3f);
        float[] ring = [523f, 1247f, 2171f, 3319f, 4102f];
        float[] ringTau = [0.45f, 0.32f, 0.22f, 0.15f, 0.1f];
        var clicks = new float[14];
        // Link times run from 0.12 s to about 0.7 s. The jitter of 0.015 s either way is less than
        // half the 0.045 s spacing, so neighbours cannot swap places.
        for (int i = 0; i < clicks.Length; i++) clicks[i] = 0.12f + i * 0.045f + noise.Range(-0.015f, 0.015f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            // One noise sample feeds the crack, the raw click, the thud and the rattle, so they
            // differ only in filtering and envelope and fuse into one event.
            float w = noise.Next();
            float s = crack.Process(w) * Envelope.Hit(t, 0.001f, 0.035f) * 2.5f;
            s += w * Envelope.Hit(t, 0.0005f, 0.004f);
            s += thud.Process(w) * Envelope.Hit(t, 0.003f, 0.08f) * 4f;
            for (int k = 0; k < ring.Length; k++) s += 0.18f * Wave.Sin(ring[k] * t) * Envelope.Hit(t, 0.002f, ringTau[k]);
            float c = 0f;
            // Every link is evaluated on every sample, which relies on Hit being silent for
            // negative times. Later links are weaker: the first counts fully, the last 1/14.
            for (int k = 0; k < clicks.Length; k++) c += Envelope.Hit(t - clicks[k], 0.0008f, 0.008f) * (1f - k / (float)clicks.Length);
            s += rattle.Process(w) * c * 2f;
            x[i] = s;
        }
        // Only the end is faded, since the array stops at a fixed length whatever is still
        // ringing. Normalising afterwards measures the peak that will really be heard.
        ClipMath.FadeEnds(x, 0, Samples(0.05f));
        return ClipMath.Normalize(x, 0.9f);
    }

    /// <summary>The coupling put back: ratchet clicks, then a firm latch.</summary>
    private static float[] TrailerRepairClip()
    {
        int n = Samples(TrailerRepairSeconds);
        var x = new float[n];
        var noise = new NoiseGenerator(505);
        var click = Biquad.BandPass(Sr, 3000f, 2.5f);
        var clunk = Biquad.LowPass(Sr, 260f);
        var body = Biquad.BandPass(Sr, 700f, 1.2f);
        // The last ratchet click falls at 0.405 s, so the latch follows after 0.115 s instead of
        // the usual 0.075 s; the longer gap sets it apart.
        const float latch = 0.52f;
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float w = noise.Next();
            float c = 0f;
            for (int k = 0; k < 6; k++) c += Envelope.Hit(t - (0.03f + k * 0.075f), 0.0005f, 0.006f);
            float s = click.Process(w) * c * 3f + 0.25f * Wave.Sin(1900f * t) * c;
            float l = Envelope.Hit(t - latch, 0.002f, 0.06f);
            s += clunk.Process(w) * l * 6f + body.Process(w) * l * 2f + 0.4f * Wave.Sin(95f * t) * l;
            s += 0.12f * Wave.Sin(1480f * t) * Envelope.Hit(t - latch, 0.002f, 0.18f);
            x[i] = s;
        }
        ClipMath.FadeEnds(x, 0, Samples(0.05f));
        return ClipMath.Normalize(x, 0.85f);
    }

    /// <summary>A heavy crash: thud, crunching metal and clangs.</summary>
    private static float[] HitClip()
    {
        int n = Samples(HitSeconds);
        var x = new float[n];
        var noise = new NoiseGenerator(606);
        var crunch = Biquad.BandPass(Sr, 1200f, 0.7f);
        var low = Biquad.LowPass(Sr, 150f);
        var grit = new OnePole(Sr, 40f);
        float[] clang = [311f, 743f, 1307f, 2053f, 2890f];
        double thudPhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float w = noise.Next();
            // The thud drops from 100 Hz towards 55 Hz, so its phase is accumulated a sample at a
            // time.
            thudPhase += (55f + 45f * MathF.Exp(-t / 0.05f)) / Sr;
            float s = 0.9f * Wave.Sin(thudPhase) * Envelope.Hit(t, 0.002f, 0.16f);
            s += low.Process(w) * Envelope.Hit(t, 0.002f, 0.12f) * 4f;
            // Slow-moving noise roughens the crunch level so that it sounds torn rather than
            // smooth; 0.4 is its floor. It takes a second draw per sample, separate from the noise
            // it modulates.
            float g = 0.4f + MathF.Abs(grit.LowPass(noise.Next())) * 6f;
            s += crunch.Process(w) * g * Envelope.Hit(t, 0.003f, 0.25f) * 1.8f;
            // The partials enter 10 ms apart, the higher ones later and with shorter decays, from
            // 0.35 down to about 0.13, so the clang spreads out and darkens.
            for (int k = 0; k < clang.Length; k++) s += 0.12f * Wave.Sin(clang[k] * t) * Envelope.Hit(t - 0.01f * k, 0.002f, 0.35f / (1 + k * 0.4f));
            x[i] = s;
        }
        ClipMath.FadeEnds(x, 0, Samples(0.08f));
        return ClipMath.Normalize(x, 0.95f);
    }

    /// <summary>A light knock with a small clank.</summary>
    private static float[] SmallHitClip()
    {
        int n = Samples(SmallHitSeconds);
        var x = new float[n];
        var noise = new NoiseGenerator(707);
        var knock = Biquad.BandPass(Sr, 850f, 1.1f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float w = noise.Next();
            float s = 0.7f * Wave.Sin(120f * t) * Envelope.Hit(t, 0.001f, 0.05f);
            s += knock.Process(w) * Envelope.Hit(t, 0.001f, 0.035f) * 3f;
            // The clank has the longest decay of the three layers, 0.09 against 0.05 and 0.035, so
            // it is what remains after the knock.
            s += 0.2f * (Wave.Sin(1130f * t) + 0.6f * Wave.Sin(2710f * t)) * Envelope.Hit(t, 0.001f, 0.09f);
            x[i] = s;
        }
        ClipMath.FadeEnds(x, 0, Samples(0.04f));
        return ClipMath.Normalize(x, 0.8f);
    }
}
