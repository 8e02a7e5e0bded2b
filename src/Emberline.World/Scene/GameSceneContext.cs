namespace Emberline.World.Scene;

/// <summary>
/// What the scene builder has made so far, for the later building steps to reference. Each
/// concern adds its fields in a partial file of its own (GameSceneContext.&lt;Concern&gt;.cs).
/// </summary>
public sealed partial class GameSceneContext
{
}
