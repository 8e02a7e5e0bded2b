using Emberline.Engine.Scene;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Helpers;

/// <summary>Hides another object whenever this one is disabled.</summary>
public sealed class disablOnDisable : Component
{
    public GameObject? disObj;

    protected override void OnDisable()
    {
        if (disObj is not null && !disObj.IsDestroyed) disObj.SetActive(false);
    }
}
