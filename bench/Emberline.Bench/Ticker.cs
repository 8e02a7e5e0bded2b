using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Bench;

/// <summary>A component that does a little work in every frame, as most game behaviours do.</summary>
public sealed class Ticker : Component
{
    public float Value;

    protected override void Update() => Value += Clock.DeltaTime;

    /// <summary>Adds <paramref name="count"/> objects with one ticker each.</summary>
    public static void Spawn(int count)
    {
        for (int i = 0; i < count; i++) new GameObject("Ticker").AddComponent<Ticker>();
    }
}
