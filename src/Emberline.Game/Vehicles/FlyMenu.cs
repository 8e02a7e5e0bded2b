using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Flight;

namespace Emberline.Game.Vehicles;

/// <summary>
/// The garage: the chosen truck on its spot with its wings out, seen by the menu camera; the
/// truck and wing choice, play, and the pose kept while the garage is open over a level.
/// </summary>
public sealed partial class FlyMenu : Component
{
    public const string WingTextPrefix = "WINGS: [FFFF00]";

    /// <summary>The newest menu.</summary>
    public static FlyMenu? instance { get; private set; }

    /// <summary>The active truck's flight model, registered when it is enabled.</summary>
    public FlightHandler? wings;
    public int curWings;
    public Label? wingText;

    /// <summary>Applies the wing choice, wrapping it round in both directions.</summary>
    public void setWing()
    {
        if (wings is null) return;
        int c = wings.availableWings.Count;
        if (curWings > c - 1) curWings = 0;
        else if (curWings < 0) curWings = c - 1;
        wings.ShowWingSet(curWings);
        if (wingText is not null) wingText.Text = WingLabel(curWings, c);
    }

    public void nextWing()
    {
        curWings++;
        setWing();
    }

    public void prevWing()
    {
        curWings--;
        setWing();
    }

    private string[] _wingLabels = [];

    /// <summary>"WINGS: n/c" with the numbers in yellow; cached, as the label changes on every press.</summary>
    private string WingLabel(int index, int count)
    {
        if (_wingLabels.Length != count + 1)
        {
            _wingLabels = new string[count + 1];
            for (int i = 0; i <= count; i++) _wingLabels[i] = WingTextPrefix + (i + 1) + "/" + count + "[-]";
        }
        return index >= 0 && index < _wingLabels.Length ? _wingLabels[index] : WingTextPrefix + (index + 1) + "/" + count + "[-]";
    }
}
