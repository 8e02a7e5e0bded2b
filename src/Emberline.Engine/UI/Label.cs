using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>
/// A text widget with the inline markup of <see cref="Markup"/>. The text is laid out again only
/// when something that affects it changes (text, size, style, rectangle or font metrics).
/// </summary>
public sealed partial class Label : Widget
{
    private string _text = "";
    private int _fontSize = 24;
    private bool _bold;
    private TextAlignment _alignment = TextAlignment.Center;
    private VerticalAlignment _vertical = VerticalAlignment.Middle;
    private TextOverflow _overflow = TextOverflow.ShrinkContent;
    private bool _markup = true;
    private float _spacingY;
    private int _maxLines;
    private float _maxWidth;

    private List<LabelGlyph> _glyphs = new();
    private bool _dirty = true;
    private bool _inLayout;
    private int _metricsVersion = -1;
    private Vector2 _printedSize;
    private int _lineCount;
    private float _finalFontSize;

    public TextEffect Effect = TextEffect.None;
    public Color EffectColor = Color.Black;
    /// <summary>Effect offset in UI units (x right, y down).</summary>
    public Vector2 EffectDistance = new(1f, 1f);

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            _dirty = true;
        }
    }

    /// <summary>Font size in UI units (the height of a line).</summary>
    public int FontSize
    {
        get => _fontSize;
        set { if (value != _fontSize) { _fontSize = Math.Max(1, value); _dirty = true; } }
    }

    /// <summary>Bold without markup; "[/b]" returns to this.</summary>
    public bool Bold
    {
        get => _bold;
        set { if (value != _bold) { _bold = value; _dirty = true; } }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set { if (value != _alignment) { _alignment = value; _dirty = true; } }
    }

    public VerticalAlignment VerticalAlignment
    {
        get => _vertical;
        set { if (value != _vertical) { _vertical = value; _dirty = true; } }
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set { if (value != _overflow) { _overflow = value; _dirty = true; } }
    }

    /// <summary>When false, brackets are plain text.</summary>
    public bool SupportMarkup
    {
        get => _markup;
        set { if (value != _markup) { _markup = value; _dirty = true; } }
    }

    /// <summary>Extra UI units between lines.</summary>
    public float SpacingY
    {
        get => _spacingY;
        set { if (value != _spacingY) { _spacingY = value; _dirty = true; } }
    }

    /// <summary>At most this many lines (0: no limit); the rest is dropped.</summary>
    public int MaxLines
    {
        get => _maxLines;
        set { if (value != _maxLines) { _maxLines = Math.Max(0, value); _dirty = true; } }
    }

    /// <summary>
    /// With <see cref="TextOverflow.ResizeFreely"/>: lines wrap at this width (0: never), so a long
    /// text grows downwards instead of past the screen's edges while a short one keeps its own width.
    /// </summary>
    public float MaxWidth
    {
        get => _maxWidth;
        set { if (value != _maxWidth) { _maxWidth = MathF.Max(0f, value); _dirty = true; } }
    }

    /// <summary>The laid-out characters (spaces and line breaks take no entry).</summary>
    public ReadOnlySpan<LabelGlyph> Glyphs
    {
        get
        {
            EnsureLayout();
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);
        }
    }

    /// <summary>Size of the printed text in UI units.</summary>
    public Vector2 PrintedSize { get { EnsureLayout(); return _printedSize; } }

    public int LineCount { get { EnsureLayout(); return _lineCount; } }

    /// <summary>The font size used after shrinking to fit.</summary>
    public float FinalFontSize { get { EnsureLayout(); return _finalFontSize; } }

    /// <summary>The text without markup, as shown.</summary>
    public string PlainText => _markup ? Markup.Strip(_text) : _text;

    /// <summary>Lays the text out now if anything changed.</summary>
    public void EnsureLayout()
    {
        if (!_dirty && _metricsVersion == FontMetrics.Version) return;
        _metricsVersion = FontMetrics.Version;
        _dirty = false;
        _inLayout = true;
        try { Layout(); }
        finally { _inLayout = false; }
    }

    /// <summary>Resizes the widget to the printed text (one line per explicit break).</summary>
    public override void MakePixelPerfect()
    {
        TextOverflow keep = _overflow;
        _overflow = TextOverflow.ResizeFreely;
        _dirty = true;
        EnsureLayout();
        _overflow = keep;
        _dirty = true;
        base.MakePixelPerfect();
    }

    protected override void OnDimensionsChanged()
    {
        if (!_inLayout) _dirty = true;
    }

    protected override void OnInstantiated()
    {
        base.OnInstantiated();
        _glyphs = new List<LabelGlyph>();
        _dirty = true;
    }
}
