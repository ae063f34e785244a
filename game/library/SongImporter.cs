using System.Globalization;
using System.Security.Cryptography;
using Beatkeeper.Game.Content.Charts;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Analysis;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Game.Library;

/// <summary>
/// Adds one audio file to the player's songs: reads it (the original is only read), recognises it by the hash of its
/// bytes, decodes and analyses it, writes its copy under the hash and its Normal and Hard charts as its beat files,
/// and lists it. Runs on a worker thread; every failure is a result with one line saying why, never an exception.
/// </summary>
public sealed class SongImporter
{
    /// <summary>The version label the beat recording tool puts in the beat file names it saves.</summary>
    public const string ChartVersion = "1.0";

    private readonly AddedSongLibrary _library;
    private readonly Logger _log;

    public SongImporter(AddedSongLibrary library, Logger log)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(log);
        _library = library;
        _log = log;
    }

    public ImportResult Import(string path, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(path);
        string fileName = Path.GetFileName(path);
        ImportResult result;
        try
        {
            result = Run(path, fileName, progress, cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The file is outside input: whatever it makes go wrong refuses it, never ends the game.
            result = Refuse($"Cannot add '{fileName}': {e.GetType().Name}: {e.Message}");
        }
        switch (result.Outcome)
        {
            case ImportOutcome.Refused: _log.Error(LogText.Escape(result.Message)); break;
            case ImportOutcome.Cancelled: _log.Info(LogText.Escape(result.Message)); break;
            default: _log.Info(LogText.Escape(result.Message)); break;
        }
        return result;
    }

    private ImportResult Run(string path, string fileName, IProgress<float>? progress, CancellationToken cancel)
    {
        byte[] bytes;
        StreamedAudioClip clip;
        string id;
        try
        {
            bytes = AudioFileReader.ReadFileBytes(path);
            id = Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
            if (_library.Find(id) is { } known)
                return new ImportResult(ImportOutcome.AlreadyAdded, known, $"'{fileName}' is already in your songs as '{known.Title}'.");
            clip = AudioFileReader.Open(bytes, AddedSong.KeyPrefix + id, fileName);
        }
        catch (AudioDecodeException e)
        {
            return Refuse(e.Message);
        }

        BeatAnalysis analysis;
        try
        {
            analysis = BeatAnalyzer.Analyse(clip, progress, cancel);
        }
        catch (OperationCanceledException)
        {
            return new ImportResult(ImportOutcome.Cancelled, null, $"Adding '{fileName}' was stopped; it was not added.");
        }
        if (clip.ReadFaults > 0)
            return Refuse($"Cannot add '{fileName}': part of it cannot be decoded ({clip.LastFault}).");

        var normal = ChartBuilder.Build(analysis, ChartLevel.Normal, clip.Name);
        var hard = ChartBuilder.Build(analysis, ChartLevel.Hard, clip.Name);
        if (normal.beatMarks.Count == 0)
            return Refuse($"Cannot add '{fileName}': it is too short to play ({clip.Duration.ToString("0.#", CultureInfo.InvariantCulture)} s; a song needs beats after its first 5 seconds).");

        var tags = AudioTagReader.Read(bytes);
        string title = tags.Title ?? TitleFromFileName(fileName);
        string extension = bytes.AsSpan(0, 4).SequenceEqual("OggS"u8) ? ".ogg" : Mp3Reader.LooksLikeMp3(bytes) ? ".mp3" : ".wav";
        var song = new AddedSong
        {
            Id = id,
            File = AddedSongLibrary.Folder + "/" + id + extension,
            Source = fileName,
            SourceBytes = bytes.Length,
            Title = title,
            Artist = tags.Artist ?? "",
            ChartTitle = UniqueChartTitle(title, id),
            Channels = clip.Channels,
            SampleRate = clip.SampleRate,
            Frames = clip.Frames,
            Tempo = Math.Round(analysis.Bpm, 2),
            Colour = RecordColour.FromId(id),
            AddedAt = DateTime.UtcNow,
        };

        try
        {
            WriteCopy(song, bytes);
            SaveChart(song, ChartLevel.Normal, normal);
            SaveChart(song, ChartLevel.Hard, hard);
            if (!_library.Add(song))
                return new ImportResult(ImportOutcome.AlreadyAdded, _library.Find(id), $"'{fileName}' is already in your songs.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"Cannot add '{fileName}': the data folder cannot be written ({e.Message}).");
        }

        string by = song.Artist.Length > 0 ? " by " + song.Artist : "";
        return new ImportResult(ImportOutcome.Added, song,
            $"Added '{song.Title}'{by} ({SongLength.Format(song.Seconds)}, {song.Tempo.ToString("0", CultureInfo.InvariantCulture)} bpm) from '{fileName}'.");
    }

    private static ImportResult Refuse(string message) => new(ImportOutcome.Refused, null, message.ReplaceLineEndings(" ").Trim());

    /// <summary>The file's name without its extension, underscores as spaces: "my_song.ogg" is "my song".</summary>
    public static string TitleFromFileName(string fileName)
    {
        string stem = Path.GetFileNameWithoutExtension(fileName).Replace('_', ' ').Trim();
        var kept = new string(stem.Where(c => !char.IsControl(c)).Take(AudioTagReader.MaxLength).ToArray()).Trim();
        return kept.Length == 0 ? "Untitled" : kept;
    }

    // Two added songs of the same title would share a beat file: the later one gets its id's first digits after it.
    private string UniqueChartTitle(string title, string id) =>
        _library.ChartTitleTaken(title) ? title + " " + id[..6] : title;

    private void SaveChart(AddedSong song, ChartLevel level, Beatkeeper.Game.Music.BeatTimeline chart)
    {
        var folder = _library.DataFolder;
        string path = ChartFile.RelativePath(song.ChartTitle, ChartVersion, level);
        if (folder.FileExists(path)) _log.Warning($"The beat file '{LogText.Escape(path)}' of an earlier song of this title is replaced by the new song's {level} chart.");
        ChartFile.Save(folder, song.ChartTitle, ChartVersion, level, chart);
    }

    private void WriteCopy(AddedSong song, byte[] bytes)
    {
        var folder = _library.DataFolder;
        folder.CreateDirectory(AddedSongLibrary.Folder);
        string full = folder.GetFullPath(song.File);
        string temp = full + ".part";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }
}
