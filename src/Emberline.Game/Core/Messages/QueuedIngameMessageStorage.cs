using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Messages;

/// <summary>An in-game message waiting for the one on screen to fade out.</summary>
public sealed class QueuedIngameMessageStorage
{
    public string Message;
    public float TimeUntilFade;
    public float TimeOfFadeInOut;

    public QueuedIngameMessageStorage(string InMessage, float InTimeUntilFade = 5f, float InTimeOfFadeInOut = 1f)
    {
        Message = InMessage ?? "";
        TimeUntilFade = InTimeUntilFade;
        TimeOfFadeInOut = InTimeOfFadeInOut;
    }
}
