using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Generation;

/// <summary>
/// Generates the maps from fixed seeds: the same seed always gives the same map. Map 0 is a
/// wrapping city of 4496 m square, map 1 a walled coastal town on hills.
/// </summary>
public static partial class MapGenerator
{
    public const int MapCount = 2;
    public const float CitySize = 4496f;
    public static readonly int[] DefaultSeeds = [4496, 1701];

    public static MapData Generate(int mapId) => Generate(mapId, DefaultSeeds[mapId]);

    public static MapData Generate(int mapId, int seed) => mapId switch
    {
        0 => GenerateCity(seed),
        1 => GenerateCoast(seed),
        _ => throw new ArgumentOutOfRangeException(nameof(mapId)),
    };

    /// <summary>A small palette picker: one colour of the list, a little lighter or darker.</summary>
    private static Color Pick(Random rng, Color[] palette, float vary = 0.08f)
    {
        Color c = palette[rng.Next(palette.Length)];
        float f = 1f + vary * (float)(rng.NextDouble() * 2 - 1);
        return new Color(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1));
    }

    private static float Range(Random rng, float min, float max) => min + (max - min) * (float)rng.NextDouble();

    private static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>Smooth periodic noise in about -1..1; periodic in <paramref name="period"/> so it wraps with the map.</summary>
    private static float Noise(float x, float z, float period, int salt)
    {
        float sum = 0f;
        for (int k = 0; k < 4; k++)
        {
            int fx = 1 + ((salt * 7 + k * 3) % 4), fz = 1 + ((salt * 5 + k * 2) % 3);
            float phase = (salt * 1.7f + k * 2.3f) % MathF.Tau;
            sum += MathF.Sin(MathF.Tau * (fx * x + fz * z * (k % 2 == 0 ? 1 : -1)) / period + phase) / (k + 1);
        }
        return sum * 0.48f;
    }
}
