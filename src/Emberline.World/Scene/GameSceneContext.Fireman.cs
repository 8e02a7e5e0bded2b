using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Firefighting;

namespace Emberline.World.Scene;

// The fireman on foot, his hose and the HUD shown while walking.
public sealed partial class GameSceneContext
{
    public PlayerHandler? Player;
    public GameObject? Hose;
    public RopeHandler? HoseChain;
    public RopeReachGuide? ReachGuide;
    public PlayerDesktopControls? FootControls;
    public PlayerFirePointers? FirePointers;
    public Label? HoseLengthLabel;
    public Widget? HoseLengthFill;
}
