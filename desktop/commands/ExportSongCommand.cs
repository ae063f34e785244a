/*
 * Finds a song by what was typed and writes its clip to disk as 16-bit PCM. Build hands the parsed
 * arguments and writers to Run, which checks the song, then the path, then writes, stopping at the
 * first failure with one line on the error writer. The success line is printed only once the file
 * is written.
 */
using System.CommandLine;
using System.Globalization;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Desktop.Commands;

/// <summary>"beatkeeper export-song NAME FILE.wav": writes a song's music as a 16-bit stereo WAV file.</summary>
public sealed class ExportSongCommand : IHostCommand
{
    public Command Build()
    {
        var name = new Argument<string>("NAME") { Description = "The song: its name (TheRisingHelios), title, clip name or place in the list (1 to 25)." };
        var file = new Argument<string>("FILE") { Description = "The WAV file to write." };
        var command = new Command("export-song", "Write a song's music to a 16-bit stereo WAV file.") { name, file };
        command.SetAction(result => Run(result.GetValue(name), result.GetValue(file),
            result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    internal static int Run(string? name, string? path, TextWriter output, TextWriter error)
    {
        if (!SongCommandRunner.TryFind(name, error, out _, out var data)) return SongCommandRunner.UnknownSong;
        if (string.IsNullOrWhiteSpace(path) || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            error.WriteLine($"beatkeeper: export-song needs a usable file path, not '{path}'.");
            // A bad path shares the usage-error code with an unknown song; WriteFailed (1) is kept
            // for errors raised while writing.
            return SongCommandRunner.UnknownSong;
        }

        var clip = data.audioClip!;
        try
        {
            WavWriter.Write(path, clip, WavSampleFormat.Pcm16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"beatkeeper: cannot write '{path}': {e.Message.ReplaceLineEndings(" ").Trim()}");
            return SongCommandRunner.WriteFailed;
        }

        // The invariant culture keeps the decimal point in every locale: 83.5 seconds prints as
        // "83.5 s", not "83,5 s".
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Wrote {data.title} ({clip.Length:F1} s, {clip.SampleRate} Hz, 16-bit stereo) to {path}."));
        return 0;
    }
}
