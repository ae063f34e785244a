using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Desktop.Commands;

/// <summary>What the song subcommands share: finding the song a person named, with a one-line answer when there is none.</summary>
internal static class SongCommandRunner
{
    /// <summary>The exit code of a song name that names no song.</summary>
    public const int UnknownSong = HostCommandLine.UsageError;

    /// <summary>The exit code of a file that could not be written.</summary>
    public const int WriteFailed = 1;

    public static bool TryFind(string? name, TextWriter error, out Song song, out SongData data)
    {
        data = null!;
        if (!SongNames.TryFind(name, out song))
        {
            error.WriteLine($"beatkeeper: unknown song '{name}'; give a name, a title or a place in the list (1 to {SongNames.Count}): {SongNames.All}.");
            return false;
        }

        var wanted = song;
        data = SongCatalogue.Create(ComposedSongLibrary.Shared).First(d => d.song == wanted);
        return true;
    }
}
