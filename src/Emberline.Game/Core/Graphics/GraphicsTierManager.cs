using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Storage;

namespace Emberline.Game.Core.Graphics;

/// <summary>
/// Holds the graphics tier of the run and puts its drawing settings in force: at creation the
/// platform's tier (from --tier, the saved setting or the first-start measurement), later
/// whatever the player picks. The traffic manager reads <see cref="Spec"/> for its start-up settings.
/// </summary>
public sealed class GraphicsTierManager : Engine.Scene.Component
{
    /// <summary>Preference key of the chosen tier.</summary>
    public const string TierKey = "GraphicsTier";

    public static GraphicsTierManager? Instance { get; private set; }

    /// <summary>The tiers by number, lowest first (authored).</summary>
    public GraphicsTierSpec[] Tiers = [];

    public int CurrentTier { get; private set; } = -1;

    /// <summary>The tier in force, or null before there is one.</summary>
    public GraphicsTierSpec? Spec => CurrentTier >= 0 && CurrentTier < Tiers.Length ? Tiers[CurrentTier] : null;

    /// <summary>Raised after a tier has been put in force.</summary>
    public event Action<GraphicsTierSpec>? TierChanged;

    protected override void Awake()
    {
        Instance ??= this;
        Apply(App.GraphicsTier);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Puts <paramref name="tier"/> in force (clamped to the tiers there are) and keeps it as the player's setting.</summary>
    public void SetTier(int tier)
    {
        Apply(tier);
        if (CurrentTier >= 0) Prefs.SetInt(TierKey, CurrentTier);
    }

    /// <summary>The next tier up, from the highest back to the lowest (the settings button).</summary>
    public void NextTier() => SetTier(Tiers.Length == 0 ? 0 : (CurrentTier + 1) % Tiers.Length);

    private void Apply(int tier)
    {
        if (Tiers.Length == 0) return;
        tier = Math.Clamp(tier, 0, Tiers.Length - 1);
        GraphicsTierSpec s = Tiers[tier];
        CurrentTier = tier;
        App.GraphicsTier = tier;
        RenderSettings.RenderScale = s.RenderScale;
        RenderSettings.SimpleShading = s.SimpleShading;
        RenderSettings.DrawDistance = s.DrawDistance;
        RenderSettings.DetailScale = s.DetailScale;
        RenderSettings.ParticleDensity = s.ParticleDensity;
        TierChanged?.Invoke(s);
    }
}
