using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Save;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// What the player is told about saving: kept-aside notices, the menu warning, the quit screen's claim.
public static partial class GameSceneBuilder
{
    private static void BuildSaveStatus(GameSceneContext ctx)
    {
        Transform managers = (ctx.ManagersRoot ?? new GameObject("Managers")).Transform;
        new GameObject("Save Status", managers).AddComponent<SaveStatusNotices>();

        if (ctx.ScreenRoot(Screen.Backscreen)?.Transform.Find("Card/Body")?.GameObject.GetComponent<Label>() is { } body)
        {
            SaveClaimLabel claim = body.GameObject.AddComponent<SaveClaimLabel>();
            claim.SavedText = body.Text;
        }
    }
}
