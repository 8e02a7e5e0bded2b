using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Sound;
namespace Emberline.World.Scene;

// Popups, in-game messages, HUD labels, the click lock and the sound manager.
public sealed partial class GameSceneContext
{
    public MessagePopupManager? Popup;
    public GameObject? PopupRoot;
    public IngameMessageManager? Messages;
    public Panel? MessagePanel;
    public IngameLabelManager? Labels;
    public ClickLockManager? ClickLock;
    public GameObject? ClickLockRoot;
    public SoundManager? Sound;
}
