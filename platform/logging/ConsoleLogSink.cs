namespace Beatkeeper.Platform.Logging;

/// <summary>Writes lines to standard error, prefixed with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    // One prefix per level, so that a line costs no new text (written out: made from the levels' names, they cost the
    // first line some generic code compiled on the spot).
    private static readonly string[] Prefixes = ["[debug] ", "[info] ", "[warning] ", "[error] "];

    /// <summary>The prefix of a line of <paramref name="level"/>.</summary>
    internal static string PrefixOf(LogLevel level)
    {
        int index = (int)level;
        return index >= 0 && index < Prefixes.Length ? Prefixes[index] : $"[{level}] ";
    }

    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        string prefix = PrefixOf(level);
        lock (_gate)
        {
            var error = Console.Error;
            error.Write(prefix);
            error.WriteLine(message);
        }
    }
}
