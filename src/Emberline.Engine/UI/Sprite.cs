namespace Emberline.Engine.UI;

/// <summary>An image from an atlas on a widget, tinted by the widget's colour.</summary>
public sealed class Sprite : Widget
{
    private string _spriteName = "";
    private UIAtlas? _atlas;
    private AtlasSprite? _entry;
    private bool _looked;

    public SpriteKind Kind = SpriteKind.Simple;
    public FillDirection FillDirection = FillDirection.LeftToRight;
    private float _fill = 1f;

    /// <summary>The atlas; the game's default atlas unless set.</summary>
    public UIAtlas Atlas
    {
        get => _atlas ?? UIAtlas.Default;
        set
        {
            _atlas = value;
            _looked = false;
        }
    }

    public string SpriteName
    {
        get => _spriteName;
        set
        {
            value ??= "";
            if (string.Equals(value, _spriteName, StringComparison.Ordinal)) return;
            _spriteName = value;
            _looked = false;
        }
    }

    /// <summary>The atlas entry of <see cref="SpriteName"/>, or null when the atlas has none of that name.</summary>
    public AtlasSprite? Entry
    {
        get
        {
            if (!_looked)
            {
                _entry = Atlas.GetSprite(_spriteName);
                _looked = true;
            }
            return _entry;
        }
    }

    /// <summary>The part shown for <see cref="SpriteKind.Filled"/>, 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the widget to the image with its padding, one UI unit per atlas pixel.</summary>
    public override void MakePixelPerfect()
    {
        if (Entry is { } e && Kind != SpriteKind.Sliced) SetDimensions(e.FullWidth, e.FullHeight);
        base.MakePixelPerfect();
    }

    /// <summary>Sets the aspect ratio to the image's and keeps it, led by the width or the height.</summary>
    public void KeepImageAspect(AspectMode mode)
    {
        if (Entry is { } e && e.FullHeight > 0) AspectRatio = (float)e.FullWidth / e.FullHeight;
        KeepAspectRatio = mode;
    }

    protected override void OnInstantiated()
    {
        base.OnInstantiated();
        _looked = false;
    }
}
