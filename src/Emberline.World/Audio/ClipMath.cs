namespace Emberline.World.Audio;

/// <summary>Whole-buffer steps: seamless loops, levels, soft clipping.</summary>
internal static class ClipMath
{
    /// <summary>
    /// Turns a render of <c>warmup + length + fade</c> samples into a loop of <paramref name="length"/>:
    /// the first <paramref name="warmup"/> samples (filters settling) are dropped and the tail past
    /// the loop is crossfaded into its head, so the end runs into the start without a step.
    /// A render that is already periodic in <paramref name="length"/> comes out unchanged.
    /// </summary>
    public static float[] MakeLoop(float[] render, int warmup, int length, int fade)
    {
        if (render.Length < warmup + length + fade) throw new ArgumentException("Render too short for the loop.");
        var loop = new float[length];
        Array.Copy(render, warmup, loop, 0, length);
        for (int i = 0; i < fade; i++)
        {
            // Weights sum to 1: correlated (periodic) content keeps its level.
            float w = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fade);
            loop[i] = render[warmup + i] * w + render[warmup + length + i] * (1f - w);
        }
        return loop;
    }

    /// <summary>The nearest frequency with a whole number of cycles in <paramref name="seconds"/>.</summary>
    public static double Snap(double hz, double seconds) => Math.Max(1, Math.Round(hz * seconds)) / seconds;

    /// <summary>Removes the mean (a loop stays seamless: every sample moves the same).</summary>
    public static void RemoveDc(float[] x)
    {
        double sum = 0;
        foreach (float v in x) sum += v;
        float mean = (float)(sum / Math.Max(1, x.Length));
        for (int i = 0; i < x.Length; i++) x[i] -= mean;
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] x, float peak)
    {
        float max = 0f;
        foreach (float v in x) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return x;
        float k = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= k;
        return x;
    }

    /// <summary>Gentle saturation (a tanh-like curve): linear near 0, flat at ±1 from ±3.</summary>
    public static float SoftClip(float x)
    {
        if (x <= -3f) return -1f;
        if (x >= 3f) return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Short fade at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEnds(float[] x, int inSamples, int outSamples)
    {
        inSamples = Math.Min(inSamples, x.Length);
        outSamples = Math.Min(outSamples, x.Length);
        for (int i = 0; i < inSamples; i++) x[i] *= (float)i / inSamples;
        for (int i = 0; i < outSamples; i++) x[x.Length - 1 - i] *= (float)i / outSamples;
    }
}
