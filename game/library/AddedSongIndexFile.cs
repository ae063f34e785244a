using System.Text.Json;

namespace Beatkeeper.Game.Library;

/// <summary>The index file's content: the added songs, oldest first.</summary>
public sealed class AddedSongIndexFile
{
    public int Version { get; set; } = 1;
    public List<AddedSong> Songs { get; set; } = new();

    /// <summary>
    /// The songs an index file lists, read without changing anything (no folder made, nothing moved aside); empty
    /// when there is none or it cannot be read.
    /// </summary>
    public static IReadOnlyList<AddedSong> Peek(string dataRoot)
    {
        ArgumentNullException.ThrowIfNull(dataRoot);
        try
        {
            var file = new FileInfo(Path.Combine(dataRoot, AddedSongLibrary.IndexPath));
            if (!file.Exists || file.Length > AddedSongLibrary.MaxIndexBytes) return [];
            return JsonSerializer.Deserialize<AddedSongIndexFile>(File.ReadAllText(file.FullName))?.Songs?.Where(s => s is not null).ToList() ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            return [];
        }
    }

    /// <summary>True when an added song in <paramref name="dataRoot"/> has <paramref name="name"/> as its title, key or file name.</summary>
    public static bool Lists(string dataRoot, string name)
    {
        string key = Devtools.SongLauncher.Normalise(name);
        return key.Length > 0 && Peek(dataRoot).Any(s =>
            Devtools.SongLauncher.Normalise(s.Title ?? "") == key || Devtools.SongLauncher.Normalise(s.Key) == key);
    }
}
