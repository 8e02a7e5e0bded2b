/*
 * Copies the roster's two drive distances into a label on enable only, so the figures stand still
 * while the label stays on screen.
 */
using System.Globalization;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Vehicles;

/// <summary>The total and this session's miles, filled each time the label is shown.</summary>
public sealed class DisplayMilesDriven : Component
{
    public Label? SelfUILabel;

    protected override void Awake() => SelfUILabel ??= GetComponent<Label>();

    protected override void OnEnable()
    {
        if (SelfUILabel is null || VehicleManager.Instance is not { } roster) return;
        SelfUILabel.Text = Text(roster.TotalDriveDistance, roster.TotalDriveDistanceSession);
    }

    /// <summary>
    /// Invariant culture keeps the decimal mark a dot in any language; 12.5 prints as 12.5, with no
    /// rounding.
    /// </summary>
    public static string Text(float total, float session)
        => "[FFEE00][b]" + total.ToString(CultureInfo.InvariantCulture) + "[/b][-] total miles driven\n[sup][FFBB00]"
            + session.ToString(CultureInfo.InvariantCulture) + "[-] this session[/sup]";
}
