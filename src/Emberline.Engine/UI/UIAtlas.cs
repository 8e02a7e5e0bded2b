namespace Emberline.Engine.UI;

/// <summary>An RGBA image holding many sprites, looked up by name.</summary>
public sealed class UIAtlas
{
    private static UIAtlas? s_default;
    private readonly Dictionary<string, AtlasSprite> _sprites;

    public UIAtlas(int width, int height, byte[] pixels, IEnumerable<AtlasSprite> sprites)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        Width = width;
        Height = height;
        Pixels = pixels;
        _sprites = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        foreach (AtlasSprite s in sprites) _sprites[s.Name] = s;
    }

    /// <summary>The game's atlas of icons, painted in code at first use.</summary>
    public static UIAtlas Default => s_default ??= IconPainter.BuildDefaultAtlas();

    public int Width { get; }
    public int Height { get; }

    /// <summary>Straight-alpha RGBA, rows from the top.</summary>
    public byte[] Pixels { get; }

    public IEnumerable<string> SpriteNames => _sprites.Keys;

    public AtlasSprite? GetSprite(string? name) => name is not null && _sprites.TryGetValue(name, out AtlasSprite? s) ? s : null;

    public bool HasSprite(string name) => _sprites.ContainsKey(name);
}
