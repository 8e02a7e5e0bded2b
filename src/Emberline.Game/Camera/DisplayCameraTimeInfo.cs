using System.Globalization;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.UI;

namespace Emberline.Game.Camera;

/// <summary>The date and the time of day over the view, in the player's own format; the text is made once a second.</summary>
public sealed class DisplayCameraTimeInfo : Component
{
    public Label? SelfLabel;
    private long _shownSecond = -1;

    protected override void Awake() => SelfLabel ??= GetComponent<Label>();

    public static string Format(DateTime local, CultureInfo culture)
        => local.ToString("dd/MM/yyyy", culture) + "\n" + local.ToString("T", culture);

    protected override void Update()
    {
        if (SelfLabel is null) return;
        DateTime now = Clock.LocalDate;
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second == _shownSecond) return;
        _shownSecond = second;
        SelfLabel.Text = Format(now, CultureInfo.CurrentCulture);
    }
}
