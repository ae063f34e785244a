using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Charts;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Library;

/// <summary>
/// Song records of added songs, played like the catalogue's: free, a map in turn with the catalogue's, stars kept
/// under the song's key, the clip read from the copy only when it is first heard (on a worker), the chart from the song's beat
/// file (Normal unless the player chose Hard on its card).
/// </summary>
public static class AddedSongRecords
{
    /// <summary>Added songs' numbers start here, past every catalogue song's.</summary>
    public const int FirstNumber = 1000;

    /// <summary>The store key of the chart level the player chose for a song.</summary>
    public static string LevelKey(AddedSong song) => "ChartLevel_" + song.Key;

    /// <summary>Appends a record for each added song to <paramref name="songs"/>.</summary>
    /// <param name="inBackground">
    /// The clips open their files on a worker, reads meanwhile giving silence (a window's frames never wait); false
    /// for a run without a window, which waits for them so that what it plays never depends on the worker's speed.
    /// </param>
    public static void AppendAll(List<SongData> songs, AddedSongLibrary library, KeyValueStore? store, Logger log, bool inBackground = true)
    {
        ArgumentNullException.ThrowIfNull(songs);
        ArgumentNullException.ThrowIfNull(library);
        foreach (var song in library.Songs) songs.Add(Create(song, songs, library, store, log, inBackground));
    }

    /// <param name="inBackground">As for <see cref="AppendAll"/>.</param>
    public static SongData Create(AddedSong song, IReadOnlyList<SongData> existing, AddedSongLibrary library, KeyValueStore? store, Logger log,
        bool inBackground = true)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(existing);
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(log);
        int number = FirstNumber;
        foreach (var record in existing) number = Math.Max(number, (int)record.song + 1);
        var level = store?.GetInt(LevelKey(song)) == (int)ChartLevel.Hard ? ChartLevel.Hard : ChartLevel.Normal;
        var data = new SongData
        {
            name = song.Key,
            title = song.Title,
            author = song.Artist,
            song = (Song)number,
            audioClip = new DeferredFileClip(song.Key, library.DataFolder.GetFullPath(song.File), song.Channels, song.SampleRate, song.Frames, log)
            {
                OpenInBackground = inBackground,
            },
            unlocked = true,
            mapSkin = MapSkinAt(existing.Count),
            added = song,
        };
        LoadChart(data, level, library, log);
        return data;
    }

    /// <summary>The map of an added song at <paramref name="place"/> in the list: stadium, desert and the plain pitch in turn, from the stadium.</summary>
    public static MapSkins.MapSkin MapSkinAt(int place) => (MapSkins.MapSkin)((place + 1) % 3);

    /// <summary>Puts the song's chart of <paramref name="level"/> into its record; a missing or damaged one is a log line and no balls.</summary>
    public static bool LoadChart(SongData data, ChartLevel level, AddedSongLibrary library, Logger log)
    {
        ArgumentNullException.ThrowIfNull(data);
        var song = data.added ?? throw new ArgumentException("The record is not an added song's.", nameof(data));
        data.chartLevel = level;
        if (ChartFile.TryLoad(library.DataFolder, song.ChartTitle, SongImporter.ChartVersion, level, out var chart, out string problem))
        {
            data.beats = chart;
            return true;
        }
        log.Error($"The {level} chart of '{LogText.Escape(song.Title)}' cannot be used: {LogText.Escape(problem)}.");
        data.beats = new BeatTimeline();
        return false;
    }
}
