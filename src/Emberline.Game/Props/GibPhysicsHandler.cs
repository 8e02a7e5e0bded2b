using Emberline.Engine.Scene;

namespace Emberline.Game.Props;

/// <summary>On the debris of a breakable: its pieces go with it.</summary>
public sealed class GibPhysicsHandler : Component
{
    public List<GameObject>? Planks = new();

    protected override void OnDestroy()
    {
        if (Planks is null) return;
        foreach (GameObject p in Planks)
            if (!IsNullOrDestroyed(p)) Destroy(p);
        Planks.Clear();
        Planks = null;
    }
}
