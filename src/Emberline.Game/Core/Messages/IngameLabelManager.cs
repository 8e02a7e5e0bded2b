using System.Globalization;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;

namespace Emberline.Game.Core.Messages;

/// <summary>The HUD's speed label and siren label, refreshed every in-game frame unless set to manual.</summary>
public sealed class IngameLabelManager : Component
{
    public enum LabelType
    {
        Speed = 0,
        Siren = 1,
    }

    public const string SpeedPrefix = "[b]Speed:[/b] ";
    public const string SpeedSuffix = " mph";

    public static IngameLabelManager? Instance { get; private set; }

    public Label? SpeedLabel;
    public Label? SirenLabel;
    public bool SpeedLabelManualUpdate;
    public bool SirenLabelManualUpdate = true;

    /// <summary>The active truck's signed speed in mph; null while no roster is in the scene.</summary>
    public Func<float>? SpeedSource;

    /// <summary>The name of the active truck's siren type; null while no roster is in the scene.</summary>
    public Func<string>? SirenSource;

    private int _shownSpeed = int.MinValue;
    private string _speedText = "";

    protected override void Awake()
    {
        if (IsNullOrDestroyed(Instance)) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (ScreenManager.Instance is not { } screens || !screens.IsIngame()) return;
        if (!SpeedLabelManualUpdate && SpeedLabel is not null) UpdateLabel(LabelType.Speed, "");
        if (!SirenLabelManualUpdate && SirenLabel is not null) UpdateLabel(LabelType.Siren, "");
    }

    /// <summary>Shows <paramref name="forceLabel"/> on the label, or when it is empty the live value.</summary>
    public void UpdateLabel(LabelType label, string forceLabel)
    {
        bool forced = !string.IsNullOrEmpty(forceLabel);
        switch (label)
        {
            case LabelType.Siren:
                if (SirenLabel is null) return;
                if (forced) SirenLabel.Text = forceLabel;
                else if (SirenSource is not null) SirenLabel.Text = SirenSource();
                break;
            case LabelType.Speed:
                if (SpeedLabel is null) return;
                string text;
                if (forced) text = forceLabel;
                else if (SpeedSource is not null) text = SpeedText(SpeedSource());
                else return;
                if (text == SpeedLabel.Text) return;
                SpeedLabel.Text = text;
                WriteSpeedLine();
                break;
        }
    }

    /// <summary>"[b]Speed:[/b] 13 mph" for -12.6: the absolute speed to the nearest whole number, halves to even.</summary>
    public string SpeedText(float mph)
    {
        float a = MathF.Abs(mph);
        int n = float.IsFinite(a) ? (int)Math.Clamp(MathF.Round(a, MidpointRounding.ToEven), 0f, 1_000_000f) : 0;
        // Built only when the whole number changes, so steady driving allocates nothing.
        if (n != _shownSpeed)
        {
            _shownSpeed = n;
            _speedText = SpeedPrefix + n.ToString(CultureInfo.InvariantCulture) + SpeedSuffix;
        }
        return _speedText;
    }

    private static bool s_speedLineWritten;

    static IngameLabelManager() => EngineRuntime.AddResetHook(static () => s_speedLineWritten = false);

    // Once a run (debug builds only): it would otherwise come with every change of the shown speed.
    [System.Diagnostics.Conditional("DEBUG")]
    private static void WriteSpeedLine()
    {
        if (s_speedLineWritten) return;
        s_speedLineWritten = true;
        Log.Info("Speed updated!");
    }
}
