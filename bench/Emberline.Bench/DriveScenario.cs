using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Emberline.World.Scene;

namespace Emberline.Bench;

/// <summary>
/// The whole game scene with a level entered on map 0 and the active truck cruising down the
/// street from the spawn point at a steady speed, held on its heading by a pilot on the touch
/// axes. Building it runs the level entry and the run-up, so the measured frames are steady driving.
/// </summary>
public sealed class DriveScenario : IQuickScenario
{
    public const float CruiseMph = 45f;

    public string Name => "Level with the truck driving";

    public void Build()
    {
        GameScenes.Register();
        SceneManager.LoadSceneNow(GameScenes.GameScene);
        if (SaveDataManager.Instance is { } save) save.PlayerAnalytics.HasSelectedControls = true;
        GameManager game = GameManager.Instance!;
        game.SetMap(0);
        game.EnterGame();
        new GameObject("Drive Pilot").AddComponent<DrivePilot>();
        // Level entry, then the run-up to the cruising speed.
        for (int i = 0; i < 1500; i++) EngineLoop.Frame(1f / 60f);
    }

    private sealed class DrivePilot : Component
    {
        private float _heading = float.NaN;

        protected override void Update()
        {
            if (ScreenManager.Instance is not { } screens || !screens.IsIngame()) return;
            if (VehicleManager.Instance is not { } roster || roster.GetActiveVehicle()?.Container is not { } truck) return;
            if (InputManager.Instance is not { } input) return;
            float yaw = truck.Transform.EulerAngles.Y;
            if (float.IsNaN(_heading)) _heading = yaw;
            input.SetAxis("Vertical_TouchInput", MathX.Clamp((CruiseMph - roster.GetSpeed()) * 0.2f, -1f, 1f));
            input.SetAxis("Horizontal_TouchInput", MathX.Clamp(-MathX.DeltaAngle(_heading, yaw) * 0.08f, -1f, 1f));
        }
    }
}
