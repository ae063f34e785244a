using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Platform;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// A catalogue song named at launch (--song) is composed, its beat track drawn and its first blocks rendered on a
/// worker while the loading screen holds, so the song starts without the main thread composing it. The song is the
/// same whoever makes it first; the others wait for it.
/// </summary>
internal static class LaunchedSongWarmUp
{
    // The songs whose work was started, one bit each: a song named at launch is started before the engine is made and
    // again when its scenes are registered.
    private static long s_started;

    /// <summary>Starts the work, when a catalogue song is named and no library of the engine's own replaces the catalogue's.</summary>
    public static void Begin(Engine engine)
    {
        if (engine.Services.TryGet<LaunchSettings>() is not { Song: { } name }) return;
        if (engine.Services.TryGet<ISongLibrary>() is not null) return;
        Begin(name);
    }

    /// <summary>Starts the work for the catalogue song <paramref name="name"/> names, once per process.</summary>
    public static void Begin(string? name)
    {
        if (name is null || !SongNames.TryFind(name, out var song)) return;
        if ((int)song is >= 0 and < 64)
        {
            long bit = 1L << (int)song;
            if ((Interlocked.Or(ref s_started, bit) & bit) != 0) return;
        }

        _ = Task.Run(() => Warm(song));
    }

    private static void Warm(Music.Song song)
    {
        try
        {
            var library = ComposedSongLibrary.Shared;
            library.GetBeats(song);
            // The first read renders the first block here and sets the clip's worker on the blocks after it.
            library.GetGeneratedClip(song).Read(0, new float[2]);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game meets the same fault when it plays the song, and reports it there.
        }
    }
}
