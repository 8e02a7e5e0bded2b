using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Guidance;

/// <summary>
/// "ETA 1:24" beside the job timer: the route's remaining length at its typical speeds, red when
/// it is longer than the time left. The text is rebuilt only when the shown second changes.
/// </summary>
public sealed class ArrivalEstimate : Component
{
    public RouteGuide? Guide;
    public Label? Text;
    public GameObject? Root;

    /// <summary>Seconds left on the job's clock; a negative value hides the estimate.</summary>
    public Func<float>? TimeLeft;

    public Color Normal = Color.White;
    public Color Late = new(1f, 0.25f, 0.2f, 1f);

    private int _shownSeconds = -1;
    private bool _shownLate;

    public int ShownSeconds => _shownSeconds;

    public bool IsLate => _shownLate;

    protected override void Update()
    {
        float left = TimeLeft?.Invoke() ?? -1f;
        bool show = Guide is { HasRoute: true, IsArrived: false } && left >= 0f;
        if (Root is { } root && root.ActiveSelf != show) root.SetActive(show);
        if (!show || Text is null) return;
        int seconds = (int)MathF.Ceiling(Guide!.EstimatedSeconds);
        bool late = Guide.EstimatedSeconds > left;
        if (seconds == _shownSeconds && late == _shownLate) return;
        _shownSeconds = seconds;
        _shownLate = late;
        Text.Text = Format(seconds);
        Text.Color = late ? Late : Normal;
    }

    /// <summary>"ETA 0:45", "ETA 12:05".</summary>
    public static string Format(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ETA {seconds / 60}:{seconds % 60:00}");
    }
}
