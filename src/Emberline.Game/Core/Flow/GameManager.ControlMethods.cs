using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    /// <summary>How touch play steers; stored in the settings record as a 32-bit value.</summary>
    public enum ControlMethods
    {
        Joystick = 0,
        Tilt = 1,
    }
}
