using Emberline.Engine.Platform;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    public void OpenMoreGamesLink() => App.OpenUrl(MoreGamesURL);

    public void OpenMoreGamesLinkThenQuit()
    {
        OpenMoreGamesLink();
        App.Quit();
    }

    /// <summary>The store page of this game; the identifier is escaped so it can only name a page.</summary>
    public void OpenRateLink() => App.OpenUrl(RateUrl);

    public string RateUrl => StoreUrlPrefix + Uri.EscapeDataString(ApplicationIdentifier ?? "");
}
