using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Core.Helpers;

/// <summary>Plays the tween on the same object from its start whenever the object is shown.</summary>
public sealed class TweenOnEnable : Component
{
    public Tween? SelfTween;

    protected override void Awake() => SelfTween ??= GetComponent<Tween>();

    protected override void OnEnable()
    {
        if (SelfTween is null) return;
        SelfTween.ResetToBeginning();
        SelfTween.PlayForward();
    }
}
