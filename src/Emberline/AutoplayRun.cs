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
    private int _unfinished;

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
            if (headless) pilot.CallAnswered = (took, why) => Console.WriteLine((took ? "call taken: " : "call turned down: ") + why);
            if (headless) pilot.LandingReported = Console.WriteLine;
            // Every step as it happens, for finding out why a job went slowly.
            // EMBERLINE_AUTOPLAY_TRACE=1 notes what it is doing every 2 s; a number of seconds sets that interval.
            string? trace = Environment.GetEnvironmentVariable("EMBERLINE_AUTOPLAY_TRACE");
            if (headless && !string.IsNullOrEmpty(trace) && trace != "0")
            {
                pilot.Noted = line => Console.WriteLine("  . " + line);
                if (trace != "1" && float.TryParse(trace, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float every) && every > 0f)
                    pilot.TraceInterval = every;
            }
            pilot.HandedOver = () => Console.WriteLine("autoplay: the player has taken over");
            pilot.Engage();
        };
        return run;
    }

    private void Report(string line)
    {
        if (line.Contains(" completed ", StringComparison.Ordinal)) _completed++;
        else if (line.Contains(" failed ", StringComparison.Ordinal)) _failed++;
        else _unfinished++;
        if (!_headless) return;
        Console.WriteLine(line);
        if (GameScenes.Current?.Autopilot is not { } pilot) return;
        Console.WriteLine("  " + pilot.LastJobTimes);
        if (!line.Contains(" completed ", StringComparison.Ordinal)) Console.WriteLine("  last steps: " + pilot.History);
    }

    /// <summary>Prints the totals; 0 when no job taken failed (one the run's end cut short is not counted against it).</summary>
    public int Finish()
    {
        if (GameScenes.Current?.Autopilot is { } pilot && _completed + _failed == 0) Console.WriteLine("autoplay: no job finished; last steps: " + pilot.History);
        Console.WriteLine(_unfinished == 0 ? $"{_completed} jobs completed, {_failed} failed" : $"{_completed} jobs completed, {_failed} failed, {_unfinished} left unfinished when the run ended");
        return _failed == 0 ? 0 : 1;
    }
}
