using Emberline.Engine.Scene;
using Emberline.Game.Input;

namespace Emberline.Game.Vehicles;

/// <summary>Tells the input manager which object is the selection menu (the truck counts as grounded while it shows).</summary>
public sealed class selectCarMenu : Component
{
    protected override void Awake()
    {
        if (InputManager.Instance is { } input) input.selectMenu = GameObject;
    }
}
