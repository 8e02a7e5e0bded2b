using Emberline.Engine.Scene;
using Emberline.World.Scene;

namespace Emberline;

/// <summary>
/// The --autoplay option: engages the autopilot once the game scene is up. In a window it is the
/// attract mode and hands over at the first key, click or button; headless it prints a line per
/// job and a last line with the totals.
/// </summary>
internal sealed class AutoplayRun
{
    private readonly bool _headless;
    private int _completed;
    private int _failed;

    private AutoplayRun(bool headless) => _headless = headless;

    public static AutoplayRun Attach(int map, bool headless)
    {
        var run = new AutoplayRun(headless);
        SceneManager.SceneLoaded += index =>
        {
            if (index != GameScenes.GameScene || GameScenes.Current?.Autopilot is not { } pilot) return;
            pilot.MapId = map;
            pilot.YieldsToPlayer = !headless;
            pilot.JobReported = run.Report;
            if (headless) pilot.CallDeclined = why => Console.WriteLine("call turned down: " + why);
            pilot.HandedOver = () => Console.WriteLine("autoplay: the player has taken over");
            pilot.Engage();
        };
        return run;
    }

    private void Report(string line)
    {
        if (line.Contains(" completed ", StringComparison.Ordinal)) _completed++;
        else _failed++;
        if (!_headless) return;
        Console.WriteLine(line);
        if (GameScenes.Current?.Autopilot is { } pilot) Console.WriteLine("  " + pilot.LastJobTimes);
    }

    /// <summary>Prints the totals; 0 when every job taken was completed.</summary>
    public int Finish()
    {
        if (GameScenes.Current?.Autopilot is { } pilot && _completed + _failed == 0) Console.WriteLine("autoplay: no job finished; last steps: " + pilot.History);
        Console.WriteLine($"{_completed} jobs completed, {_failed} failed");
        return _failed == 0 ? 0 : 1;
    }
}
