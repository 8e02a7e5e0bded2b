using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.UI;

namespace Emberline.Game.Input;

/// <summary>
/// The on-screen stick and pedals are for players who ask for them (a touch screen, or the mouse):
/// a switch on the controls screen, kept in the preferences, off until chosen.
/// </summary>
public sealed class OnScreenControls : Component
{
    public const string PrefKey = "onscreen_controls";
    public const string CaptionOn = "ON-SCREEN STICK: ON";
    public const string CaptionOff = "ON-SCREEN STICK: OFF";

    public static OnScreenControls? Instance { get; private set; }

    /// <summary>The stick and pedals of every layout.</summary>
    public readonly List<GameObject> Controls = new();
    public Label? Caption;

    static OnScreenControls() => EngineRuntime.AddResetHook(() => Instance = null);

    public static bool IsWanted => Prefs.GetInt(PrefKey, 0) == 1;

    protected override void Awake()
    {
        Instance ??= this;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Toggle() => Set(!IsWanted);

    public void Set(bool wanted)
    {
        Prefs.SetInt(PrefKey, wanted ? 1 : 0);
        Prefs.Save();
        Apply();
    }

    public void Apply()
    {
        bool on = IsWanted;
        foreach (GameObject g in Controls) if (g is { IsDestroyed: false }) g.SetActive(on);
        if (Caption is not null) Caption.Text = on ? CaptionOn : CaptionOff;
    }
}
