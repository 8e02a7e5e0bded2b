using System.Numerics;

namespace Emberline.Engine.Platform;

/// <summary>The game's one source of randomness, seeded so that runs can be repeated.</summary>
public static class Rng
{
    private static Random s_random = Create(1);

    public static int Seed { get; private set; } = 1;

    public static void Init(int seed)
    {
        Seed = seed;
        s_random = Create(seed);
    }

    /// <summary>A separate generator derived from the seed, for authored content built apart from play.</summary>
    public static Random Derive(int salt) => Create(unchecked(Seed * 7919 + salt));

    /// <summary>
    /// A generator of its own, seeded from the service's sequence: for a consumer that draws
    /// many numbers at once (a shuffle) without shifting what the service hands out after it
    /// by more than one draw. Same seed, same generators in the same order.
    /// </summary>
    public static Random NewGenerator() => Create(s_random.Next());

#pragma warning disable RS0030 // This is the seeded service every other generator comes from.
    private static Random Create(int seed) => new(seed);
#pragma warning restore RS0030

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)s_random.NextDouble();

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
