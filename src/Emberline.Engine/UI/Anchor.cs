using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>
/// Where one side of a widget goes: at <see cref="Relative"/> of the way across the target's
/// rectangle (0 its left or bottom edge, 1 its right or top edge), plus <see cref="Absolute"/>
/// UI units. A target without a widget is its UI root's screen rectangle when it is the root, else a point.
/// </summary>
[Serializable]
public sealed class Anchor
{
    public Transform? Target;
    public float Relative;
    public float Absolute;

    public bool IsSet => Target is not null && !Target.IsDestroyed;

    public void Set(Transform? target, float relative, float absolute)
    {
        Target = target;
        Relative = relative;
        Absolute = absolute;
    }

    /// <summary>Keeps the target, changes where on it the side goes.</summary>
    public void Set(float relative, float absolute)
    {
        Relative = relative;
        Absolute = absolute;
    }

    public void Clear() => Target = null;
}
