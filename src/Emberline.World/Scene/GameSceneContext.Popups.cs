using Emberline.Game.Core;

namespace Emberline.World.Scene;

// Popups, in-game messages, HUD labels, the click lock and the sound manager.
public sealed partial class GameSceneContext
{
    public SoundManager? Sound;
}
