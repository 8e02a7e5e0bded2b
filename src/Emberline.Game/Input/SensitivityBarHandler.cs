/*
 * Links a scroll bar to the game's camera rotation sensitivity, using two straight scales that
 * meet at 17. Dragging writes the live value through OnProgressBarChange, and
 * OnProgressBarFinished copies it to the saved settings; enabling the component redraws the bar
 * from the live value.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Input;

/// <summary>
/// The camera-sensitivity bar: 10..30 with 17 in the middle of the bar; a controller moves it in
/// quarter steps; the value is saved when a drag ends or play resumes.
/// </summary>
public sealed class SensitivityBarHandler : Component
{
    public static SensitivityBarHandler? Instance { get; private set; }

    public ScrollBar? SelfProgressBar;

    static SensitivityBarHandler() => EngineRuntime.AddResetHook(() => Instance = null);

    protected override void Awake()
    {
        Instance ??= this;
        SelfProgressBar ??= GetComponent<ScrollBar>();
        if (SelfProgressBar is null) return;
        SelfProgressBar.ValueChanged += _ => OnProgressBarChange();
        SelfProgressBar.DragFinished += _ => OnProgressBarFinished();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => UpdateProgressBar(0f);

    private static float S
    {
        // Without a GameManager, reads give the default and writes are dropped.
        get => GameManager.Instance?.RotationSensitivity ?? GameManager.DefaultRotationSensitivity;
        set { if (GameManager.Instance is { } g) g.RotationSensitivity = value; }
    }

    /// <summary>
    /// Maps 10 to 0, 13.5 to 0.25, 17 to 0.5 and 30 to 1. Sensitivity is the inverse, so both must
    /// change together or the value would shift on each redraw.
    /// </summary>
    public static float BarValue(float s) => s <= 17f ? 0.5f * (s - 10f) / 7f : 0.5f + 0.5f * (s - 17f) / 13f;

    public static float Sensitivity(float v) => v <= 0.5f ? 10f + 7f * 2f * v : 17f + 13f * 2f * (v - 0.5f);

    public float UpdateProgressBar(float Delta)
    {
        float s = Math.Clamp(S + Delta * 0.25f, 10f, 30f);
        float v = BarValue(s);
        // With no bar the value is stored directly. Otherwise it is not assigned here, and
        // OnProgressBarChange derives it from the bar's position.
        if (SelfProgressBar is null) { S = s; return v; }
        SelfProgressBar.Set(v, true);
        SelfProgressBar.ForceUpdate();
        return v;
    }

    public void ForceChangeProgressBar(float Delta) => UpdateProgressBar(Delta);

    public void OnProgressBarChange()
    {
        if (SelfProgressBar is not null) S = Sensitivity(SelfProgressBar.Value);
    }

    public void OnProgressBarFinished()
    {
        if (SaveDataManager.Instance is not { } save) return;
        save.PlayerSettings.RotationSensitivity = S;
        save.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Settings);
    }
}
