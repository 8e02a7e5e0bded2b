using Emberline.Engine.Scene;

namespace Emberline.Game.Core;

/// <summary>Hides another object whenever this one is disabled.</summary>
public sealed class disablOnDisable : Component
{
    public GameObject? disObj;

    protected override void OnDisable()
    {
        if (disObj is not null && !disObj.IsDestroyed) disObj.SetActive(false);
    }
}
