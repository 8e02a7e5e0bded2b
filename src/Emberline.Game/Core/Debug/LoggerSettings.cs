namespace Emberline.Game.Core.Debug;

/// <summary>How the developer console keeps and shows its lines.</summary>
public sealed class LoggerSettings
{
    /// <summary>Closing only hides the console, so it can be opened again.</summary>
    public bool AllowReopen = true;
    public bool StartHidden;
    public int MaxLinesVisible = 20;

    /// <summary>Pixels between lines.</summary>
    public float LabelSpacing = 4f;
    public int FontSize = 18;
    public int RepeatedMessageCutOff = 5;
}

/// <summary>One kept log line.</summary>
public sealed class LogStorage
{
    public string VisibleString;
    public Engine.Platform.LogKind StringType;
    public string StackTrace;

    public LogStorage(string InVisibleString, Engine.Platform.LogKind InStringType, string InStackTrace)
    {
        VisibleString = InVisibleString;
        StringType = InStringType;
        StackTrace = InStackTrace;
    }
}
