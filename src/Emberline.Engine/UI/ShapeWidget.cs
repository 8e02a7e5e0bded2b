using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>
/// A widget that draws lines and filled shapes of its own (a map, a graph) in its local UI units,
/// y up, from the atlas's white square; they go into the same batch as the rest of the UI.
/// </summary>
public abstract class ShapeWidget : Widget
{
    /// <summary>Adds this frame's shapes; called while the UI's draw list is built.</summary>
    protected internal abstract void EmitShapes(ref UIShapeWriter writer);
}
