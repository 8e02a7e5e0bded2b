using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>Writes a <see cref="ShapeWidget"/>'s shapes into the UI draw list, in the widget's local units (y up).</summary>
public ref struct UIShapeWriter
{
    private readonly Vector2 _origin;
    private readonly float _sx, _sy;
    private readonly float _alpha;
    private readonly UIAtlas _atlas;
    private readonly UIRect _white;
    private readonly bool _ok;

    internal UIShapeWriter(Vector2 origin, float sx, float sy, float alpha, UIAtlas atlas)
    {
        _origin = origin;
        _sx = sx;
        _sy = sy;
        _alpha = alpha;
        _atlas = atlas;
        AtlasSprite? w = atlas.GetSprite("white");
        _ok = w is not null;
        // The middle of the white square, so filtering never reaches its edge.
        _white = w is null ? default : new UIRect(w.X + w.Width * 0.25f, w.Y + w.Height * 0.25f, w.Width * 0.5f, w.Height * 0.5f);
    }

    /// <summary>A line of <paramref name="width"/> units from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        if (!_ok) return;
        Vector2 pa = ToScreen(a), pb = ToScreen(b);
        Vector2 d = pb - pa;
        float len = d.Length();
        if (len < 0.25f) return;
        float w = width * _sy;
        ref UIDrawCommand c = ref UIDrawList.Add(_atlas);
        c.Kind = UIDrawKind.Quad;
        c.Origin = pa;
        c.Offset = new Vector2(0f, -w * 0.5f);
        c.Size = new Vector2(len, w);
        c.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        c.Color = color with { A = color.A * _alpha };
        c.Source = _white;
    }

    /// <summary>A square of side <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="degrees"/> (clockwise).</summary>
    public void Square(Vector2 center, float size, float degrees, Color color)
    {
        if (!_ok) return;
        float s = size * _sy;
        ref UIDrawCommand c = ref UIDrawList.Add(_atlas);
        c.Kind = UIDrawKind.Quad;
        c.Origin = ToScreen(center);
        c.Offset = new Vector2(-s * 0.5f, -s * 0.5f);
        c.Size = new Vector2(s, s);
        c.Rotation = degrees;
        c.Color = color with { A = color.A * _alpha };
        c.Source = _white;
    }

    /// <summary>An atlas sprite of <paramref name="size"/> units centred on <paramref name="center"/>, turned by <paramref name="degrees"/> (clockwise).</summary>
    public void Icon(string sprite, Vector2 center, Vector2 size, float degrees, Color color)
    {
        AtlasSprite? e = _atlas.GetSprite(sprite);
        if (e is null) return;
        Vector2 s = new(size.X * _sx, size.Y * _sy);
        ref UIDrawCommand c = ref UIDrawList.Add(_atlas);
        c.Kind = UIDrawKind.Quad;
        c.Origin = ToScreen(center);
        c.Offset = -s * 0.5f;
        c.Size = s;
        c.Rotation = degrees;
        c.Color = color with { A = color.A * _alpha };
        c.Source = new UIRect(e.X, e.Y, e.Width, e.Height);
    }

    private readonly Vector2 ToScreen(Vector2 local) => new(_origin.X + local.X * _sx, _origin.Y - local.Y * _sy);
}
