namespace Emberline.Engine.UI;

/// <summary>When a widget's anchors are applied (besides explicit <see cref="Widget.UpdateAnchors"/> calls).</summary>
public enum AnchorUpdate
{
    /// <summary>Every layout pass, so anchored widgets follow their targets and the screen size.</summary>
    EveryFrame,
    /// <summary>When the widget is enabled and when the screen size changes.</summary>
    OnEnable,
}
