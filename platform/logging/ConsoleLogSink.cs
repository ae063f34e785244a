namespace Beatkeeper.Platform.Logging;

/// <summary>Writes lines to standard error, prefixed with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    // One prefix per level, so that a line costs no new text.
    private static readonly string[] Prefixes = Enum.GetValues<LogLevel>().Select(l => $"[{l.ToString().ToLowerInvariant()}] ").ToArray();

    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        int index = (int)level;
        string prefix = index >= 0 && index < Prefixes.Length ? Prefixes[index] : $"[{level}] ";
        lock (_gate)
        {
            var error = Console.Error;
            error.Write(prefix);
            error.WriteLine(message);
        }
    }
}
