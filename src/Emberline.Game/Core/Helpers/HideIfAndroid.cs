using Emberline.Engine.Scene;

namespace Emberline.Game.Core.Helpers;

/// <summary>Marks objects that the shipped build never shows: hides its object at creation.</summary>
public sealed class HideIfAndroid : Component
{
    protected override void Awake() => GameObject.SetActive(false);
}
