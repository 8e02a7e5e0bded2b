namespace Emberline.World.Audio;

/// <summary>Oscillator shapes over a phase in cycles: a table sine and band-limited saw and square.</summary>
internal static class Wave
{
    private const int TableSize = 4096;
    private static readonly float[] s_sine = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase), from a table with linear interpolation.</summary>
    public static float Sin(double phase)
    {
        double f = phase - Math.Floor(phase);
        double x = f * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * frac;
    }

    /// <summary>Sawtooth -1..1 with its jump smoothed (poly-BLEP); <paramref name="dt"/> is cycles per sample.</summary>
    public static float Saw(double phase, double dt)
    {
        double p = phase - Math.Floor(phase);
        return (float)(2.0 * p - 1.0 - Blep(p, dt));
    }

    /// <summary>Square -1..1 with both edges smoothed (poly-BLEP).</summary>
    public static float Square(double phase, double dt)
    {
        double p = phase - Math.Floor(phase);
        double v = p < 0.5 ? 1.0 : -1.0;
        v += Blep(p, dt);
        double q = p + 0.5;
        v -= Blep(q - Math.Floor(q), dt);
        return (float)v;
    }

    /// <summary>Triangle -1..1 (its corners alias little enough to leave as they are).</summary>
    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
    }

    private static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt)
        {
            double t = p / dt;
            return t + t - t * t - 1.0;
        }
        if (p > 1.0 - dt)
        {
            double t = (p - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
