/*
 * Filters audio one sample at a time, with coefficients computed from a frequency and a Q. A
 * factory or Set method goes through Prepare for the shared angle terms and Set for the scaling,
 * after which Process or Run may be called. A default instance has all-zero coefficients and
 * outputs silence until it is tuned.
 */
namespace Emberline.World.Audio;

/// <summary>A second-order filter (the usual cookbook low, high and band pass), transposed direct form II.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// Memory of earlier samples, so each signal needs its own filter. Retuning leaves it alone,
    /// which lets a running filter be swept.
    /// </summary>
    private float _z1, _z2;

    public static Biquad LowPass(float sampleRate, float hz, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetLowPass(sampleRate, hz, q);
        return f;
    }

    public static Biquad HighPass(float sampleRate, float hz, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetHighPass(sampleRate, hz, q);
        return f;
    }

    /// <summary>Band pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(float sampleRate, float hz, float q)
    {
        var f = new Biquad();
        f.SetBandPass(sampleRate, hz, q);
        return f;
    }

    public void SetLowPass(float sampleRate, float hz, float q)
    {
        Prepare(sampleRate, hz, q, out double cos, out double alpha);
        // A constant input passes at gain 1: the b terms add up to 2 - 2cos, and so do the a
        // terms.
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float sampleRate, float hz, float q)
    {
        Prepare(sampleRate, hz, q, out double cos, out double alpha);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetBandPass(float sampleRate, float hz, float q)
    {
        Prepare(sampleRate, hz, q, out double cos, out double alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static void Prepare(float sampleRate, float hz, float q, out double cos, out double alpha)
    {
        // Keeps the frequency below half the sample rate; at 44100 the ceiling is 21609 Hz.
        double w = 2 * Math.PI * Math.Clamp(hz, 1f, sampleRate * 0.49f) / sampleRate;
        cos = Math.Cos(w);
        // The floor on q prevents a division by zero.
        alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05f));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        // Must run before the next line, because it needs the previous sample's _z2.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    /// <summary>Filters a buffer in place.</summary>
    public void Run(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}
