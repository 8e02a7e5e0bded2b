/*
 * Listens to the tier manager only while enabled, rewriting the label on each TierChanged.
 */
using Emberline.Engine.UI;

namespace Emberline.Game.Core.Graphics;

/// <summary>Keeps the graphics setting's caption on the tier in force ("GRAPHICS: HIGH").</summary>
public sealed class GraphicsTierCaption : Engine.Scene.Component
{
    public Label? Label;

    private GraphicsTierManager? _manager;

    public static string Text(GraphicsTierSpec? tier) => "GRAPHICS: " + (tier?.Name.ToUpperInvariant() ?? "-");

    protected override void OnEnable()
    {
        _manager = GraphicsTierManager.Instance;
        if (_manager is not null) _manager.TierChanged += Show;
        // The event reports later changes only, so the current tier is shown here; without a
        // manager the caption is "GRAPHICS: -".
        Show(_manager?.Spec);
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the manager stored on enabling, whatever Instance holds by now.
        if (_manager is not null) _manager.TierChanged -= Show;
        _manager = null;
    }

    private void Show(GraphicsTierSpec? tier)
    {
        if (Label is not null) Label.Text = Text(tier);
    }
}
