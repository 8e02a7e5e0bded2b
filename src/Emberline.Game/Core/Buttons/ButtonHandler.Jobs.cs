using Emberline.Game.Firefighting;

namespace Emberline.Game.Core.Buttons;

// The answers to a fire job's radio call.
public sealed partial class ButtonHandler
{
    /// <summary>Runs a job action; false when <paramref name="action"/> is none of them.</summary>
    private static bool RunJobAction(ButtonType action)
    {
        switch (action)
        {
            case ButtonType.AcceptMission:
                FireMissionManager.Instance?.AcceptMission();
                return true;
            case ButtonType.DeclineMission:
                FireMissionManager.Instance?.DeclineMission();
                return true;
            default:
                return false;
        }
    }
}
