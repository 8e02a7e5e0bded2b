/*
 * Shares one UiFonts between text measuring and the UI layer, so both use the same fonts.
 */
using Emberline.Desktop.UI;
using Emberline.Engine.UI;

namespace Emberline.Desktop;

public static partial class DesktopModules
{
    private static void InstallUi()
    {
        var fonts = new UiFonts();
        FontMetrics.Provider = new UiFontMetrics(fonts);
        DesktopLayers.Add(new UiLayer(fonts));
    }
}
