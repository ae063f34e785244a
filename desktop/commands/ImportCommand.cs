using System.CommandLine;
using Beatkeeper.Game.Library;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Desktop.Commands;

/// <summary>
/// "beatkeeper import FILE...": adds music files to the player's songs as dropping them on the window does (copied
/// into the data folder, analysed, charted, listed under "Your songs"), one line each on standard output. A file
/// that cannot be added is one line on standard error; then the exit code is 2.
/// </summary>
public sealed class ImportCommand : IHostCommand
{
    /// <summary>The exit code when a file could not be added.</summary>
    public const int Refused = HostCommandLine.UsageError;

    public Command Build()
    {
        var files = new Argument<string[]>("FILE") { Description = "The WAV, Ogg Vorbis or MP3 files.", Arity = ArgumentArity.OneOrMore };
        var dataDir = new Option<string?>("--data-dir") { Description = "Add the songs to DIR instead of the user's data folder.", HelpName = "DIR" };
        var command = new Command("import", "Add music files to your songs: copied, analysed and listed under \"Your songs\".") { files, dataDir };
        command.SetAction(result => Run(result.GetValue(files) ?? [], result.GetValue(dataDir),
            result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    internal static int Run(IReadOnlyList<string> paths, string? dataDir, TextWriter output, TextWriter error)
    {
        var log = new Logger(new WriterSink(error)) { MinimumLevel = LogLevel.Warning };
        var folder = DataFolder.Open(dataDir, log);
        var library = new AddedSongLibrary(folder, log);
        var importer = new SongImporter(library, new Logger());
        int code = 0;
        foreach (string path in paths)
        {
            var result = importer.Import(path);
            if (result.Outcome == ImportOutcome.Refused)
            {
                error.WriteLine("beatkeeper: " + result.Message);
                code = Refused;
            }
            else output.WriteLine(result.Message);
        }
        return code;
    }

    private sealed class WriterSink(TextWriter writer) : ILogSink
    {
        public void Write(LogLevel level, string message) => writer.WriteLine("beatkeeper: " + message);
    }
}
