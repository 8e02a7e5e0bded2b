namespace Emberline.World.Audio;

/// <summary>Amplitude shapes over time in seconds.</summary>
internal static class Envelope
{
    /// <summary>Linear attack to 1, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float Hit(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Attack, decay to sustain while held for <paramref name="hold"/> seconds, then release; 0 outside.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float hold)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        if (t <= hold) return level;
        // Release from the level reached at the end of the hold.
        float atHold = hold < attack ? hold / attack : hold < attack + decay ? 1f - (1f - sustain) * ((hold - attack) / decay) : sustain;
        float r = (t - hold) / release;
        return r >= 1f ? 0f : atHold * (1f - r) * (1f - r);
    }

    /// <summary>A gate with smooth (raised-cosine) edges: 0 before <paramref name="start"/>, 1 over <paramref name="length"/>, 0 after.</summary>
    public static float Gate(float t, float start, float length, float edge)
    {
        float a = t - start;
        if (a <= 0f || a >= length) return 0f;
        if (a < edge) return 0.5f - 0.5f * MathF.Cos(MathF.PI * a / edge);
        float b = length - a;
        if (b < edge) return 0.5f - 0.5f * MathF.Cos(MathF.PI * b / edge);
        return 1f;
    }
}
