namespace Emberline.World.Audio;

/// <summary>
/// A small seeded noise generator (xorshift32): the same seed gives the same noise on every
/// machine and runtime, which <see cref="System.Random"/> does not promise.
/// </summary>
internal struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(int seed)
    {
        // Spread nearby seeds apart; zero is a fixed point of xorshift.
        uint s = unchecked((uint)seed * 0x9E3779B1u + 0x7F4A7C15u);
        s ^= s >> 16;
        s *= 0x85EBCA6Bu;
        s ^= s >> 13;
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>White noise in [-1, 1).</summary>
    public float Next() => (int)NextUInt() * (1f / 2147483648f);

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextUnit();

    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));
}
