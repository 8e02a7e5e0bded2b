using Emberline.Engine.Platform;
using Emberline.Game.Core.Save;
using Emberline.Game.Services;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    public void OpenMoreGamesLink() => OpenOrTell(MoreGamesURL);

    public void OpenMoreGamesLinkThenQuit()
    {
        OpenOrTell(MoreGamesURL);
        App.Quit();
    }

    /// <summary>The store page of this game; the identifier is escaped so it can only name a page.</summary>
    public void OpenRateLink() => OpenOrTell(RateUrl);

    public const string NoBrowserToastStart = "No browser could be opened. Visit ";

    private static bool OpenOrTell(string url)
    {
        if (App.OpenUrl(url)) return true;
        TellAddress(url);
        return false;
    }

    private static void TellAddress(string url) => JarLoader.DisplayToastMessage(NoBrowserToastStart + url);

    /// <summary>A browser launcher that gave up after starting: the address is shown instead.</summary>
    private static void CheckLinkLaunch()
    {
        if (UrlOpener.TryTakeFailure(out string? url) && url is not null) TellAddress(url);
    }

    public string RateUrl => StoreUrlPrefix + Uri.EscapeDataString(ApplicationIdentifier ?? "");
}
