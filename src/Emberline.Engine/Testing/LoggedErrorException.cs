namespace Emberline.Engine.Testing;

/// <summary>Thrown by <see cref="HeadlessHost"/> when an error or exception was logged that the scenario did not expect.</summary>
public sealed class LoggedErrorException : Exception
{
    public LoggedErrorException(string message) : base(message) { }
}
