using System.Globalization;
using System.Text.Json.Nodes;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Writes and reads beat files in the data folder's "SongsData" folder. While the spawner is in recording
/// mode and the song plays, each press of the record-beat action (<see cref="RecordingKey"/>, developer mode only) records the spawner clock's time; the
/// save writes those beats for the current song. The list-beat-files action (<see cref="LoadKey"/>) logs every beat file.
/// </summary>
public sealed class SavingManager : Component
{
    /// <summary>Marks a beat in recording mode.</summary>
    public const Key RecordingKey = Key.R;

    /// <summary>Logs every beat file.</summary>
    public const Key LoadKey = Key.L;

    [Inject] public GameFlowManager gameFlowManager = null!;
    [Inject] public MusicManager musicManager = null!;
    [Inject] public RecordedSpawner recordedSpawner = null!;

    /// <summary>The current song's record, taken at every song reset.</summary>
    public SongData? songData;

    /// <summary>The version label, whose text becomes part of the file name.</summary>
    public Text versionText = null!;

    /// <summary>The data folder where beat files are kept (the host's, given by the scene builder); null without one.</summary>
    public DataFolder? dataFolder;

    /// <summary>The spawner clock times recorded since the last song reset, in the order pressed.</summary>
    public List<float> recordedBeats = new();

    private bool missingFolderLogged;

    /// <summary>Builds the current song's beat file from the recorded beats and writes it.</summary>
    public void GetAllTheData()
    {
        var folder = Folder();
        if (folder is null || !EnsureFolder(folder)) return;
        songData ??= musicManager.GetCurrentSongData();
        var json = BeatFile.Build(songData.title, recordedBeats);
        Log.Info(BeatFile.ToText(json));
        Save(json, songData.title);
    }

    /// <summary>Writes <paramref name="json"/> to the beat file of <paramref name="title"/> and this version, replacing any earlier one.</summary>
    public void Save(JsonObject json, string title)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(title);
        var folder = Folder();
        if (folder is null) return;
        string version = versionText.Content;
        string name = BeatFile.FileName(title, version);
        if (name != title + "_" + version) Log.Warning($"The beat file of '{LogText.Escape(title)}' is named '{LogText.Escape(name)}': the title and version hold characters a file name cannot have.");
        string text = BeatFile.ToText(json);
        string path = BeatFile.RelativePath(name);
        try
        {
            folder.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Cannot write the beat file '{LogText.Escape(folder.GetFullPath(BeatFile.Folder))}/{LogText.Escape(name)}': {LogText.Escape(e.Message)}");
            return;
        }

        Log.Info(text);
    }

    /// <summary>
    /// Logs the path and the beats of every beat file. Only regular files directly in the folder, of at most
    /// <see cref="BeatFile.MaxBytes"/>, are read; anything else, and a file that cannot be read or parsed, is
    /// named in one line and skipped. Names and paths are logged with their control characters escaped.
    /// </summary>
    public void LoadAllTheSongs()
    {
        var folder = Folder();
        if (folder is null || !EnsureFolder(folder)) return;
        IReadOnlyList<FolderFile> files;
        try
        {
            files = folder.ListRegularFiles(BeatFile.Folder, BeatFile.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot list the beat files' folder '{LogText.Escape(folder.GetFullPath(BeatFile.Folder))}': {LogText.Escape(e.Message)}");
            return;
        }

        if (files.Count == 0) return;
        foreach (var file in files)
        {
            string path = LogText.Escape(file.FullPath);
            if (!file.IsReadable)
            {
                Log.Warning($"Beat file '{path}' is skipped: {file.Refusal}.");
                continue;
            }

            Log.Info(path);
            if (!DataFolder.TryReadText(file, BeatFile.MaxBytes, out string text, out string problem)
                || !BeatFile.TryReadBeats(text, out var beats, out problem))
            {
                Log.Warning($"Beat file '{path}' is skipped: {LogText.Escape(problem)}.");
                continue;
            }

            foreach (float beat in beats) Log.Info(beat.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Records the spawner clock's time now as a beat.</summary>
    public void RecordBeat() => recordedBeats.Add((float)recordedSpawner.ClockNow);

    protected override void Start()
    {
        gameFlowManager.songStarting += UpdateSongData;
    }

    protected override void Update()
    {
        if (Actions.Pressed(InputAction.ListBeatFiles)) LoadAllTheSongs();
        if (Actions.Pressed(InputAction.RecordBeat) && RecordingWhileSongPlays()) RecordBeat();
    }

    private void UpdateSongData()
    {
        songData = musicManager.GetCurrentSongData();
        recordedBeats.Clear();
    }

    // Recording mode, during play, while the heard music runs.
    private bool RecordingWhileSongPlays()
    {
        if (!recordedSpawner.recording || !recordedSpawner.initialized) return false;
        var state = gameFlowManager.gameState;
        if (state != GameFlowManager.GameState.Playing && state != GameFlowManager.GameState.None) return false;
        return musicManager.CheckIsSongPlaying() && musicManager.IsHeardMusicPlaying;
    }

    private DataFolder? Folder()
    {
        var folder = dataFolder;
        if (folder is null && !missingFolderLogged)
        {
            missingFolderLogged = true;
            Log.Warning("No data folder is set up: beat files are neither written nor read.");
        }

        return folder;
    }

    private bool EnsureFolder(DataFolder folder)
    {
        try
        {
            folder.CreateDirectory(BeatFile.Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the beat files' folder '{LogText.Escape(folder.GetFullPath(BeatFile.Folder))}': {LogText.Escape(e.Message)}");
            return false;
        }
    }
}
