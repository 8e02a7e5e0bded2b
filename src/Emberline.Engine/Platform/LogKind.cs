/*
 * Declaration order matters: Log compares these values numerically against ConsoleLevel.
 */
namespace Emberline.Engine.Platform;

public enum LogKind
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
