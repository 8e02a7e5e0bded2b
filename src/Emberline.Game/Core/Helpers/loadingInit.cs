using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Helpers;

/// <summary>Start-up scene: waits <see cref="waitGo"/> seconds, then loads the game scene once.</summary>
public sealed class loadingInit : Component
{
    public const int GameSceneIndex = 1;

    public float waitGo = 0.1f;
    public bool go;

    protected override void Update()
    {
        if (go) return;
        if (waitGo > 0f)
        {
            waitGo -= Clock.DeltaTime;
            return;
        }
        SceneManager.LoadScene(GameSceneIndex);
        go = true;
    }
}
