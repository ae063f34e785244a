using System.CommandLine;

namespace Beatkeeper.Desktop.Commands;

/// <summary>
/// A subcommand of the executable ("beatkeeper export-song NAME FILE.wav"): it builds its System.CommandLine
/// command, whose action returns the exit code. Subcommands are listed in <see cref="HostCommands"/>.
/// </summary>
public interface IHostCommand
{
    Command Build();
}
