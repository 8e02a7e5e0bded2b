namespace Emberline.World.Audio;

/// <summary>One cycle of a tone built from harmonic amplitudes, read with linear interpolation.</summary>
internal sealed class Wavetable
{
    private const int Size = 2048;
    private readonly float[] _table = new float[Size + 1];

    /// <summary><paramref name="harmonics"/>[k] is the amplitude of harmonic k + 1; the result peaks at 1.</summary>
    public Wavetable(params float[] harmonics)
    {
        float max = 0f;
        for (int i = 0; i < Size; i++)
        {
            double s = 0;
            for (int k = 0; k < harmonics.Length; k++) s += harmonics[k] * Math.Sin(2 * Math.PI * (k + 1) * i / Size);
            _table[i] = (float)s;
            max = MathF.Max(max, MathF.Abs(_table[i]));
        }
        if (max > 0f)
            for (int i = 0; i < Size; i++) _table[i] /= max;
        _table[Size] = _table[0];
    }

    /// <summary>The tone at a phase already wrapped into [0, 1).</summary>
    public float At(double wrapped)
    {
        double x = wrapped * Size;
        int i = (int)x;
        return _table[i] + (_table[i + 1] - _table[i]) * (float)(x - i);
    }

    public float this[double phase]
    {
        get
        {
            double x = (phase - Math.Floor(phase)) * Size;
            int i = (int)x;
            return _table[i] + (_table[i + 1] - _table[i]) * (float)(x - i);
        }
    }
}
