namespace Emberline.Engine.UI;

/// <summary>The metrics labels are laid out with. Without a window, a fixed approximation of a sans font.</summary>
public static class FontMetrics
{
    private static IFontMetrics s_provider = new Approximate();

    /// <summary>Bumped when the provider changes, so labels lay themselves out again.</summary>
    public static int Version { get; private set; }

    public static IFontMetrics Provider
    {
        get => s_provider;
        set
        {
            s_provider = value ?? new Approximate();
            Version++;
        }
    }

    /// <summary>The headless stand-in: 0.55 em per character (0.6 bold), 0.3 em per space, lines of 1 em.</summary>
    public sealed class Approximate : IFontMetrics
    {
        public float GetAdvance(int codepoint, float size, bool bold)
            => codepoint == ' ' ? size * 0.3f : size * (bold ? 0.6f : 0.55f);

        public float GetLineHeight(float size) => size;
    }
}
