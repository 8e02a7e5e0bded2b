using Emberline.Engine.Scene;
using Emberline.Game.Services;

namespace Emberline.World.Scene;

// Analytics, the rating prompt, the statistics panel and the developer tools.
public sealed partial class GameSceneContext
{
    /// <summary>The pause screen's card, hidden while the statistics are open.</summary>
    public GameObject? PauseCard;

    public ServicesManager? Services;
    public LocalAnalyticsSink? AnalyticsSink;
    public RatingPopupManager? Rating;
    public StatisticsPanel? Statistics;
    public Game.Core.Debug.DebugLogger? Console;
    public Game.Input.AccelerometerManager? Tilt;
    public Game.Input.TouchJoystick? Joystick;
    public Game.Core.Debug.DebugActivator? DeveloperPrompt;
}
