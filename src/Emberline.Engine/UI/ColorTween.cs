using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>Moves a widget's colour (the one on the same object unless set) between two colours.</summary>
public sealed class ColorTween : Tween
{
    public Color From = Color.White;
    public Color To = Color.White;
    public Widget? Target;

    protected override void Awake() => Target ??= GameObject.GetComponent<Widget>();

    protected override void OnSample(float t)
    {
        Target ??= GameObject.GetComponent<Widget>();
        if (Target is not null) Target.Color = Color.Lerp(From, To, t);
    }
}
