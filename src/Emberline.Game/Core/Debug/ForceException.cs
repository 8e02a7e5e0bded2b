using Emberline.Engine.Platform;
using Emberline.Engine.Storage;
using Emberline.Game.Services;

namespace Emberline.Game.Core.Debug;

/// <summary>Test actions for the crash reporter and for starting over.</summary>
public static class ForceException
{
    public const string TestMessage = "test exception thrown";

    /// <summary>Reports a non-fatal test error; the game goes on.</summary>
    public static void ForceNonFatalException()
    {
        var e = new InvalidOperationException(TestMessage);
        Log.Exception(e);
        AnalyticsManager.LogException(e);
    }

    /// <summary>Erases every preference (after keeping a copy aside) and quits.</summary>
    public static void ClearDataAndQuit()
    {
        if (!DataEraser.EraseAll(DataPaths.DataFolder, ServicesManager.GetTimestamp())) return;
        Prefs.DeleteAll();
        App.Quit();
    }
}
