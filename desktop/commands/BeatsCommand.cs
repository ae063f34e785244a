/*
 * Looks a song up by what was typed and prints its beat timestamps as beat-file JSON; Build passes
 * the parsed argument and the invocation's writers to Run, whose return value becomes the exit
 * code.
 */
using System.CommandLine;
using Beatkeeper.Game.Devtools;

namespace Beatkeeper.Desktop.Commands;

/// <summary>"beatkeeper beats NAME": prints a song's beat track as a beat file.</summary>
public sealed class BeatsCommand : IHostCommand
{
    public Command Build()
    {
        var name = new Argument<string>("NAME") { Description = "The song: its name (TheRisingHelios), title, clip name or place in the list (1 to 25)." };
        var command = new Command("beats", "Print a song's beat track as a beat file (JSON).") { name };
        command.SetAction(result => Run(result.GetValue(name), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    internal static int Run(string? name, TextWriter output, TextWriter error)
    {
        // TryFind has already written the error line when it returns false, so only the exit code
        // remains and standard output stays empty.
        if (!SongCommandRunner.TryFind(name, error, out _, out var data)) return SongCommandRunner.UnknownSong;
        output.WriteLine(BeatFile.ToText(BeatFile.Build(data.title, data.beats.beatMarks.Select(m => m.timestamp))));
        return 0;
    }
}
