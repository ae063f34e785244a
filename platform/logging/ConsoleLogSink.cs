namespace Beatkeeper.Platform.Logging;

/// <summary>Writes lines to standard error, prefixed with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
}
