namespace Beatkeeper.Platform.Logging;

/// <summary>
/// The log facade. Every engine has one; the host decides where lines go (console, file, both),
/// tests attach a <see cref="MemoryLogSink"/> and read the lines back.
/// </summary>
public sealed class Logger
{
    private ILogSink[] _sinks;

    public Logger(params ILogSink[] sinks) => _sinks = sinks;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink) => _sinks = [.. _sinks, sink];

    public void SetSinks(params ILogSink[] sinks) => _sinks = sinks;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        foreach (var sink in _sinks) sink.Write(level, message);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);
}
