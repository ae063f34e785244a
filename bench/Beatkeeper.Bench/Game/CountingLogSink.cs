using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Bench.Game;

/// <summary>Counts the lines logged without keeping them, so that the log costs the measured frames nothing.</summary>
public sealed class CountingLogSink : ILogSink
{
    public int Lines { get; private set; }

    public void Write(LogLevel level, string message) => Lines++;
}
