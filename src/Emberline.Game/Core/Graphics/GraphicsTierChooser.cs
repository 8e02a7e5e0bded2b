namespace Emberline.Game.Core.Graphics;

/// <summary>
/// The tier for a machine nobody has chosen one for, from what a quick look at it shows. The
/// picture is drawn by the processor when there is no graphics driver, so the cores the renderer
/// may use count as much as the speed of one.
/// </summary>
public static class GraphicsTierChooser
{
    /// <summary>Below this processor frequency the lowest tier is used (0 = frequency unknown).</summary>
    public const int SlowProcessorMHz = 1600;

    /// <summary>
    /// <paramref name="renderThreads"/>: cores the renderer may use; <paramref name="probeMilliseconds"/>:
    /// how long one core took for the fixed probe (about 4 ms on a 2.6 GHz desktop core of today, 0 = not measured).
    /// </summary>
    public static int Choose(int processorMHz, int renderThreads, double probeMilliseconds)
    {
        if (processorMHz > 0 && processorMHz < SlowProcessorMHz) return 0;
        int tier = renderThreads switch
        {
            <= 1 => 0,
            <= 2 => 1,
            <= 5 => 2,
            _ => 3,
        };
        // A slow core takes a tier off, a very slow one two.
        if (probeMilliseconds > 16) tier -= 2;
        else if (probeMilliseconds > 8) tier -= 1;
        return Math.Clamp(tier, 0, 3);
    }
}
