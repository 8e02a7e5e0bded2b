namespace Emberline.World.Audio;

/// <summary>A one-pole smoother: a gentle low pass, and its complement as a high pass.</summary>
internal struct OnePole
{
    private float _k;
    private float _y;

    public OnePole(float sampleRate, float hz) : this() => SetCutoff(sampleRate, hz);

    public void SetCutoff(float sampleRate, float hz) => _k = 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(hz, 0.1f) / sampleRate);

    public float LowPass(float x) => _y += _k * (x - _y);

    public float HighPass(float x) => x - LowPass(x);
}
