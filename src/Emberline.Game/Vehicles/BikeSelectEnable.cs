using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Camera;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;

namespace Emberline.Game.Vehicles;

/// <summary>
/// On the garage screen, active only while it shows: keeps the garage running at normal speed
/// over a paused level, and opens the garage on a pending request.
/// </summary>
public sealed class bikeSelectEnable : Component
{
    protected override void Update()
    {
        Clock.TimeScale = 1f;
        if (InputManager.Instance is not { timedSelect: true } input) return;
        if (input.forceSelect)
        {
            FlyMenu.instance?.open();
            CameraManager.Instance?.SetCameraMode(CameraManager.CameraMode.Menu);
            ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Menu, true);
            GameManager.Instance?.Player?.ForceDisableHose();
        }
        input.timedSelect = false;
    }
}
