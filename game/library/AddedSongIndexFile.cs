using System.Globalization;
using System.Text.Json;

namespace Beatkeeper.Game.Library;

/// <summary>The index file's content: the added songs, oldest first.</summary>
public sealed class AddedSongIndexFile
{
    public int Version { get; set; } = 1;
    public List<AddedSong> Songs { get; set; } = new();

    /// <summary>
    /// The songs an index file lists, as the game would list them (entries it would skip are left out), read without
    /// changing anything (no folder made, nothing moved aside); empty when there is none or it cannot be read.
    /// </summary>
    public static IReadOnlyList<AddedSong> Peek(string dataRoot)
    {
        ArgumentNullException.ThrowIfNull(dataRoot);
        try
        {
            var file = new FileInfo(Path.Combine(dataRoot, AddedSongLibrary.IndexPath));
            if (!file.Exists || file.Length > AddedSongLibrary.MaxIndexBytes) return [];
            var listed = JsonSerializer.Deserialize<AddedSongIndexFile>(File.ReadAllText(file.FullName))?.Songs ?? [];
            var kept = new List<AddedSong>(listed.Count);
            foreach (var song in listed)
            {
                if (AddedSongLibrary.IsWhole(song) && !kept.Exists(s => s.Id == song.Id)) kept.Add(song);
            }
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            return [];
        }
    }

    /// <summary>
    /// The added song that <paramref name="name"/> names: its title, its key or its id (compared as the song
    /// launcher compares names), or its place in the song list, where the added songs follow the catalogue's
    /// <paramref name="cataloguePlaces"/> songs in the index's order. Null when none matches.
    /// </summary>
    public static AddedSong? Find(IReadOnlyList<AddedSong> songs, string name, int cataloguePlaces)
    {
        ArgumentNullException.ThrowIfNull(songs);
        ArgumentNullException.ThrowIfNull(name);
        string key = Devtools.SongLauncher.Normalise(name);
        if (key.Length == 0) return null;
        foreach (var song in songs)
        {
            if (Devtools.SongLauncher.Normalise(song.Title ?? "") == key || Devtools.SongLauncher.Normalise(song.Key) == key || song.Id == key) return song;
        }

        if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int place) && place > cataloguePlaces && place - cataloguePlaces <= songs.Count)
            return songs[place - cataloguePlaces - 1];
        return null;
    }
}
