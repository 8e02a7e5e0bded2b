using Emberline.Engine.Scene;

namespace Emberline.Game.Core.Helpers;

/// <summary>Carries its object from the start-up scene into the game scene.</summary>
public sealed class PersistAcrossScenes : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
