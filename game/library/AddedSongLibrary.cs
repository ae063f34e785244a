using System.Globalization;
using System.Text.Json;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Game.Library;

/// <summary>
/// The songs the player added: their copies live in <see cref="Folder"/> of the data folder under their content
/// hash, and the index file beside them (<see cref="IndexPath"/>, JSON) lists them, so a start reads one file and
/// analyses nothing. Safe to use from the import worker and the game at once. A damaged index is moved aside with a
/// log line and the list starts empty; the copies are kept.
/// </summary>
public sealed class AddedSongLibrary
{
    /// <summary>Where the copies and the index live, in the data folder.</summary>
    public const string Folder = "AddedSongs";

    public const string IndexPath = Folder + "/index.json";

    /// <summary>The largest index file read (500 songs take about 250 KB).</summary>
    public const long MaxIndexBytes = 16 << 20;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly object _gate = new();
    private readonly List<AddedSong> _songs = new();
    private readonly Logger _log;

    public AddedSongLibrary(DataFolder folder, Logger log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        DataFolder = folder;
        _log = log;
        Load();
    }

    public DataFolder DataFolder { get; }

    /// <summary>The added songs, oldest first (a copy).</summary>
    public IReadOnlyList<AddedSong> Songs
    {
        get
        {
            lock (_gate) return _songs.ToArray();
        }
    }

    public AddedSong? Find(string id)
    {
        lock (_gate) return _songs.Find(s => s.Id == id);
    }

    /// <summary>True when another added song's beat files carry <paramref name="title"/> (in any case).</summary>
    public bool ChartTitleTaken(string title)
    {
        lock (_gate) return _songs.Exists(s => string.Equals(s.ChartTitle, title, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Adds the song and saves the index; false (nothing changed) when its id is there already.</summary>
    /// <exception cref="IOException">The index cannot be written.</exception>
    public bool Add(AddedSong song)
    {
        ArgumentNullException.ThrowIfNull(song);
        lock (_gate)
        {
            if (_songs.Exists(s => s.Id == song.Id)) return false;
            _songs.Add(song);
            try
            {
                Save();
            }
            catch
            {
                _songs.Remove(song);
                throw;
            }
            return true;
        }
    }

    /// <summary>Takes the song off the list and deletes its copy (its beat files stay, as the recording tool's work). False when there is no such song.</summary>
    public bool Remove(string id)
    {
        lock (_gate)
        {
            var song = _songs.Find(s => s.Id == id);
            if (song is null) return false;
            _songs.Remove(song);
            Save();
            try
            {
                DataFolder.DeleteFile(song.File);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"The copy of '{LogText.Escape(song.Title)}' ({song.File}) cannot be deleted: {LogText.Escape(e.Message)}");
            }
            _log.Info($"Removed '{LogText.Escape(song.Title)}' from your songs.");
            return true;
        }
    }

    private void Save()
    {
        var file = new AddedSongIndexFile { Songs = _songs };
        DataFolder.WriteAllText(IndexPath, JsonSerializer.Serialize(file, Json));
    }

    private void Load()
    {
        if (!DataFolder.FileExists(IndexPath)) return;
        string problem;
        try
        {
            var info = new FileInfo(DataFolder.GetFullPath(IndexPath));
            if (info.Length > MaxIndexBytes) problem = $"it is {info.Length} bytes long, more than {MaxIndexBytes}";
            else
            {
                var file = JsonSerializer.Deserialize<AddedSongIndexFile>(DataFolder.ReadAllText(IndexPath), Json);
                if (file?.Songs is { } songs)
                {
                    foreach (var song in songs)
                    {
                        if (IsWhole(song) && !_songs.Exists(s => s.Id == song.Id)) _songs.Add(song);
                        else _log.Warning($"The index of added songs holds an entry that cannot be used ('{LogText.Escape(song?.Title)}'); it is skipped.");
                    }
                    return;
                }
                problem = "it holds no song list";
            }
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The index of added songs '{DataFolder.GetFullPath(IndexPath)}' cannot be read ({LogText.Escape(e.Message)}); your songs are not listed this time.");
            return;
        }

        string aside = IndexPath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(DataFolder.GetFullPath(IndexPath), DataFolder.GetFullPath(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "(it could not be moved: " + e.Message + ")";
        }
        _log.Error($"The index of added songs cannot be read: {LogText.Escape(problem)}. It was moved aside as '{LogText.Escape(aside)}'; the list of your songs starts empty.");
    }

    // An entry the game can play: an id that is a hash, its copy in our folder under that hash, a known format.
    internal static bool IsWhole(AddedSong? song) =>
        song is not null
        && song.Id.Length == 16 && song.Id.All(Uri.IsHexDigit)
        && (song.File == Folder + "/" + song.Id + ".wav" || song.File == Folder + "/" + song.Id + ".ogg" || song.File == Folder + "/" + song.Id + ".mp3")
        && song.Channels is >= 1 and <= 8
        && song.SampleRate is >= Beatkeeper.Platform.Audio.AudioClip.MinSampleRate and <= Beatkeeper.Platform.Audio.AudioClip.MaxSampleRate
        && song.Frames > 0
        && !string.IsNullOrEmpty(song.ChartTitle);
}
