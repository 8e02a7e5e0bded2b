namespace Emberline.Game.Input;

/// <summary>Whose terms the on-screen prompts use: the desktop keyboard and mouse, or a controller family.</summary>
public enum PromptDevice
{
    Keyboard = 0,
    Xbox = 1,
    Sony = 2,
    Amazon = 3,
    Default = 4,
}

public static class PromptDevices
{
    /// <summary>The keyboard while no controller drives the game, else the main controller's family.</summary>
    public static PromptDevice Active(InputManager? input)
    {
        if (input is not { IsControllerActive: true, MainController: { } pad }) return PromptDevice.Keyboard;
        return pad.Type switch
        {
            InputManager.ButtonMapType.Xbox => PromptDevice.Xbox,
            InputManager.ButtonMapType.Sony => PromptDevice.Sony,
            InputManager.ButtonMapType.Amazon => PromptDevice.Amazon,
            InputManager.ButtonMapType.Keyboard => PromptDevice.Keyboard,
            _ => PromptDevice.Default,
        };
    }
}
