using Emberline.Engine.UI;

namespace Emberline.Game.Vehicles;

/// <summary>
/// The distance read-out as a row of one-character cells ("12.34" plus a fixed "mi"), so a new
/// distance shows without making a new text: each cell takes one of a few texts made once.
/// </summary>
public sealed class DriveDistanceReadout : Engine.Scene.Component
{
    private static readonly string[] s_digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private const string Point = ".";

    /// <summary>The cells from the rightmost (hundredths) leftwards; the third is the decimal point.</summary>
    public List<Label> Cells = new();

    private long _shown = long.MinValue;

    /// <summary>The largest distance in hundredths the cells can show.</summary>
    public long Capacity
    {
        get
        {
            long c = 1;
            for (int i = 0; i < Cells.Count; i++) if (i != 2) c *= 10;
            return c - 1;
        }
    }

    /// <summary>Shows <paramref name="hundredths"/> hundredths of a mile, clamped to what the cells hold.</summary>
    public void Show(long hundredths)
    {
        if (hundredths < 0) hundredths = 0;
        long cap = Capacity;
        if (hundredths > cap) hundredths = cap;
        if (hundredths == _shown) return;
        _shown = hundredths;
        long rest = hundredths;
        for (int i = 0; i < Cells.Count; i++)
        {
            Label cell = Cells[i];
            if (i == 2)
            {
                cell.Text = Point;
                continue;
            }
            // Whole miles without leading zeros, but always one digit before the point.
            bool blank = i > 3 && rest == 0;
            cell.Text = blank ? "" : s_digits[rest % 10];
            rest /= 10;
        }
    }

    /// <summary>What the cells show, left to right (for tests and tools).</summary>
    public string ShownText
    {
        get
        {
            var chars = new System.Text.StringBuilder(Cells.Count);
            for (int i = Cells.Count - 1; i >= 0; i--) chars.Append(Cells[i].Text);
            return chars.ToString();
        }
    }
}
