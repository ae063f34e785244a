using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Library;

/// <summary>
/// Adds the player's songs while the game goes on: files dropped on the window and files in the data folder's
/// <see cref="DropFolder"/> (looked at once, at start) are queued and analysed one at a time on a worker thread;
/// each song added joins the song list (the menu's list is rebuilt when it shows). Also removes a song, and opens
/// an added song's file on a worker as soon as the song starts, so that its first frames do not wait for the file.
/// </summary>
public sealed class AddedSongsManager : Component
{
    /// <summary>The data folder's folder whose audio files are added at start.</summary>
    public const string DropFolder = "Songs";

    [Inject] public MusicManager musicManager = null!;
    [Inject] public GameFlowManager gameFlowManager = null!;
    [Inject] public KeyValueStore store = null!;
    [Inject] public LaunchSettings launchSettings = null!;

    public ImportProgressView? view;

    /// <summary>The menu's section of added songs, shown when a song joins it.</summary>
    public AddedSongPanels? panels;

    /// <summary>The added songs; null when the game has no data folder (nothing can be added then).</summary>
    public AddedSongLibrary? library;

    /// <summary>Where the host leaves the files dropped on the window; null when nothing can be added.</summary>
    public DroppedFiles? dropped;

    private readonly Queue<string> waiting = new();
    private readonly ImportProgress progress = new();
    private readonly CancellationTokenSource cancel = new();
    private Task<ImportResult>? running;
    private string runningName = "";

    /// <summary>The analysis under way, if any (tests wait for it, then step a frame).</summary>
    public Task? Running => running;

    /// <summary>Files waiting for their turn.</summary>
    public int Waiting => waiting.Count;

    /// <summary>The outcome of every file finished this session, in order.</summary>
    public List<ImportResult> Results { get; } = new();

    /// <summary>Queues files to be added.</summary>
    public void Add(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        foreach (string path in paths) waiting.Enqueue(path);
    }

    /// <summary>Removes an added song: off the list, its copy deleted. False for a catalogue song or one already gone.</summary>
    public bool Remove(SongData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.added is not { } song || library is null) return false;
        bool playing = musicManager.IsHeardClip(record.audioClip);
        if (playing) musicManager.SetHeardClip(null);
        bool removed;
        try
        {
            removed = library.Remove(song.Id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"'{LogText.Escape(song.Title)}' cannot be removed: the index of added songs cannot be written ({LogText.Escape(e.Message)}).");
            return false;
        }
        musicManager.songsDatas.Remove(record);
        (record.audioClip as DeferredFileClip)?.Release();
        if (gameFlowManager.gameState == GameFlowManager.GameState.Menu) gameFlowManager.updateAllSongPanels?.Invoke();
        return removed;
    }

    protected override void Start()
    {
        gameFlowManager.songStarting += PrepareCurrentSong;
        if (library is null) return;
        ScanDropFolder(library.DataFolder);
    }

    protected override void Update()
    {
        if (library is null) return;
        if (dropped is { Count: > 0 }) Add(dropped.TakeAll());
        if (running is { IsCompleted: true })
        {
            var result = running.Result;
            running = null;
            Finish(result);
        }
        if (running is null && waiting.Count > 0) StartNext();
        if (running is not null) view?.ShowProgress(runningName, progress.Value, waiting.Count);
        else view?.ShowIdle();
    }

    protected override void OnDestroy()
    {
        gameFlowManager.songStarting -= PrepareCurrentSong;
        cancel.Cancel();
    }

    /// <summary>
    /// Whether added songs' files open on a worker with reads meanwhile silent: yes, unless the run has no window
    /// (headless frames wait for nobody, and a headless run plays the same every time).
    /// </summary>
    public static bool OpensInBackground(LaunchSettings? launch) => launch is not { Headless: true };

    // The song starts half a second after it is chosen, and is heard the lead later: time enough to read its file.
    private void PrepareCurrentSong()
    {
        if (musicManager.GetCurrentSongAudio() is DeferredFileClip clip) clip.Prepare();
    }

    private void ScanDropFolder(DataFolder folder)
    {
        if (!folder.DirectoryExists(DropFolder)) return;
        var known = library!.Songs.Select(s => s.Source).ToHashSet(StringComparer.Ordinal);
        foreach (var file in folder.ListRegularFiles(DropFolder, AudioFileReader.MaxFileBytes).OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            if (!file.IsReadable)
            {
                Log.Warning($"'{LogText.Escape(file.Name)}' in the {DropFolder} folder is skipped: {LogText.Escape(file.Refusal)}.");
                continue;
            }
            if (!IsAudioName(file.Name)) continue;
            // A file added before under this name is most likely the same; the hash would tell, at the cost of reading it.
            if (known.Contains(file.Name) && library.Songs.Any(s => s.Source == file.Name && s.SourceBytes == file.Length)) continue;
            waiting.Enqueue(file.ReadPath);
        }
    }

    private static bool IsAudioName(string name) =>
        Path.GetExtension(name).ToLowerInvariant() is ".ogg" or ".oga" or ".wav" or ".wave" or ".mp3" or ".flac";

    private void StartNext()
    {
        string path = waiting.Dequeue();
        runningName = Path.GetFileName(path);
        progress.Reset();
        var importer = new SongImporter(library!, Log);
        var token = cancel.Token;
        running = Task.Run(() => importer.Import(path, progress, token));
    }

    private void Finish(ImportResult result)
    {
        Results.Add(result);
        if (result is { Outcome: ImportOutcome.Added, Song: { } song })
        {
            musicManager.songsDatas.Add(AddedSongRecords.Create(song, musicManager.songsDatas, library!, store, Log, OpensInBackground(launchSettings)));
            if (gameFlowManager.gameState == GameFlowManager.GameState.Menu)
            {
                gameFlowManager.updateAllSongPanels?.Invoke();
                panels?.Reveal();
            }
        }
        if (result.Outcome != ImportOutcome.Cancelled) view?.ShowMessage(result.Message);
    }
}
