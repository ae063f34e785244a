namespace Beatkeeper.Platform;

/// <summary>
/// What a run leaves for the host to hand on when the engine stops: one line for standard output (a
/// playtest's result) and the process's exit code. The game sets it as a service; the host prints the
/// line once the frame loop has ended.
/// </summary>
public sealed record RunReport
{
    /// <summary>The line written to standard output at the end of the run; null for none.</summary>
    public string? Line { get; init; }

    /// <summary>
    /// Asked for the line when the run ends before the game set <see cref="Line"/> (its time ran out, the window
    /// was closed, Ctrl+C); null for none.
    /// </summary>
    public Func<string?>? LineIfStopped { get; init; }

    /// <summary>The exit code the process ends with.</summary>
    public int ExitCode { get; init; }
}
