using Emberline.Engine.Scene;

namespace Emberline.Game.Flight;

/// <summary>Marks where the driver sits.</summary>
public sealed class SittingPos : Component
{
}
