using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>
/// Groups the widgets below it: its opacity multiplies theirs, and its depth orders the whole
/// group against other panels (widget depths only order widgets within the same panel depth).
/// </summary>
public sealed class Panel : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public int Depth;

    protected override void OnEnable() => UISystem.EnsureInstalled();
}
