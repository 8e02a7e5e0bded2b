using Emberline.Engine.Rendering;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Screens;

/// <summary>One highlightable button of a screen, for controller navigation.</summary>
public sealed class ScreenButtons
{
    /// <summary>The sprite whose colour shows the highlight.</summary>
    public Sprite? ButtonSprite;

    /// <summary>Pressed on controller confirm.</summary>
    public ButtonHandler? ButtonEvent;

    /// <summary>The row is the rotation-sensitivity bar: horizontal input adjusts it instead of navigating.</summary>
    public bool IsTurnSensitivity;

    /// <summary>A frame around the button shown while it is highlighted, so the choice reads at a glance; optional.</summary>
    public Engine.Scene.GameObject? FocusFrame;

    /// <summary>The sprite's own colour, captured when the handler is created.</summary>
    public Color DefaultColor = Color.White;
}
