using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Input;

/// <summary>
/// The control question's two answers: the controller answer is offered only while a controller
/// is connected; alone, the keyboard-and-mouse answer moves to the middle.
/// </summary>
public sealed class ControllerChoiceLayout : Component
{
    public GameObject? ControllerChoice;
    public Widget? KeyboardChoice;
    public float KeyboardXBeside;
    public float KeyboardXAlone;

    private int _shown = -1;

    // Laid out as soon as the question shows, so a click in its first frame lands where it is drawn.
    protected override void OnEnable()
    {
        _shown = -1;
        Update();
    }

    protected override void Update()
    {
        bool connected = InputManager.Instance?.IsControllerAvailable ?? false;
        if ((connected ? 1 : 0) == _shown) return;
        _shown = connected ? 1 : 0;
        ControllerChoice?.SetActive(connected);
        if (KeyboardChoice is { IsDestroyed: false } k) k.At(connected ? KeyboardXBeside : KeyboardXAlone, k.Transform.LocalPosition.Y);
    }
}
