using System.Numerics;

namespace Emberline.Engine.UI;

/// <summary>A bar whose foreground is a thumb of <see cref="BarSize"/> that slides along the background with the value.</summary>
public sealed class ScrollBar : ProgressBar
{
    private float _barSize = 0.2f;

    /// <summary>The thumb's length as a fraction of the bar.</summary>
    public float BarSize
    {
        get => _barSize;
        set
        {
            _barSize = Math.Clamp(value, 0f, 1f);
            ForceUpdate();
        }
    }

    protected override void Apply(Widget fg, Widget bg, float value)
    {
        EnsureStretched(fg, bg);
        float start = value * (1f - _barSize);
        switch (FillDirection)
        {
            case FillDirection.LeftToRight: fg.LeftAnchor.Relative = start; fg.RightAnchor.Relative = start + _barSize; break;
            case FillDirection.RightToLeft: fg.RightAnchor.Relative = 1f - start; fg.LeftAnchor.Relative = 1f - start - _barSize; break;
            case FillDirection.BottomToTop: fg.BottomAnchor.Relative = start; fg.TopAnchor.Relative = start + _barSize; break;
            default: fg.TopAnchor.Relative = 1f - start; fg.BottomAnchor.Relative = 1f - start - _barSize; break;
        }
    }

    /// <summary>The thumb's centre follows the pointer.</summary>
    protected override float ValueAt(Vector2 rootPoint, UIRect bar)
    {
        float along = base.ValueAt(rootPoint, bar);
        float room = 1f - _barSize;
        return room <= 1e-4f ? 0f : (along - _barSize * 0.5f) / room;
    }
}
