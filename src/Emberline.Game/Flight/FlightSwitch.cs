using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;

namespace Emberline.Game.Flight;

/// <summary>
/// The flight switch on the keyboard (G) and on a controller (the left stick pressed in), while
/// driving; the HUD button's caption says what a press does next.
/// </summary>
public sealed class FlightSwitch : Component
{
    public const string FlyCaption = "FLY";
    public const string LandCaption = "FOLD";

    public KeyCode FlyKey = KeyCode.G;
    public KeyCode ControllerButton = GamepadLayout.ButtonKey(0, GamepadLayout.LeftThumb);

    /// <summary>The HUD button's caption, when there is one.</summary>
    public Label? Caption;

    private bool _shownFly = true;

    protected override void Update()
    {
        InputManager? input = InputManager.Instance;
        if (input is null) return;
        GameManager? game = GameManager.Instance;
        bool playing = ScreenManager.Instance is { } screens && screens.IsIngame() && !(game?.IsPaused ?? false)
            && !MessagePopupManager.IsAnyOpen && (game?.IsInVehicleMode ?? true);
        if (playing && (InputSystem.GetKeyDown(FlyKey) || InputSystem.GetKeyDown(ControllerButton))) input.isFly = !input.isFly;

        bool fly = !input.isFly;
        if (Caption is not null && fly != _shownFly)
        {
            _shownFly = fly;
            Caption.Text = fly ? FlyCaption : LandCaption;
        }
    }
}
