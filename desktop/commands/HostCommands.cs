namespace Beatkeeper.Desktop.Commands;

/// <summary>The subcommands the executable offers besides running the game.</summary>
public static class HostCommands
{
    /// <summary>Every subcommand, in the order the help lists them.</summary>
    public static IReadOnlyList<IHostCommand> All { get; } = [new ExportSongCommand(), new BeatsCommand(), new AnalyseCommand(), new ImportCommand()];
}
