using Emberline.Engine.Scene;

namespace Emberline.World.Maps.Runtime;

/// <summary>On a map's root: makes the map's scenery and colliders the first time the map is shown.</summary>
public sealed class DeferredMapContent : Component
{
    public Action? Make;

    public bool IsMade { get; private set; }

    protected override void Awake()
    {
        if (IsMade || Make is null) return;
        IsMade = true;
        Make();
        Make = null;
    }
}
