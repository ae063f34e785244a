using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A clip of an audio file whose format is known already (from an index): the file is only read and decoded when
/// the clip is first played, so a list of hundreds of songs costs nothing until one is heard. Reading and checking
/// a whole file takes a while (most of a second for a long Ogg Vorbis song), so the game calls
/// <see cref="Prepare"/> when the song is chosen: the file is opened on a worker and its first second decoded,
/// and with <see cref="OpenInBackground"/> reads meanwhile give silence at once instead of holding up the frame.
/// A file that can no longer be read plays as silence, with one log line.
/// </summary>
public sealed class DeferredFileClip : AudioClip
{
    /// <summary>Clips that hold their file's bytes at once; opening another lets go of the one opened longest ago.</summary>
    public const int MaxOpen = 3;

    private static readonly LinkedList<DeferredFileClip> OpenClips = new();

    /// <summary>Seconds from the start decoded ahead by <see cref="Prepare"/>, before the song is first heard.</summary>
    public const double DecodedAheadSeconds = 1;

    private readonly string _path;
    private readonly Logger? _log;
    private readonly Func<string, string, StreamedAudioClip> _openFile;
    private readonly object _gate = new();
    private readonly object _preparing = new();
    private volatile StreamedAudioClip? _clip;
    private volatile bool _failed;
    private volatile Task? _opening;
    private long _silentReads;

    public DeferredFileClip(string name, string path, int channels, int sampleRate, long frames, Logger? log = null)
        : this(name, path, channels, sampleRate, frames, log, null)
    {
    }

    /// <param name="openFile">Reads and checks the file (path, clip name); tests hold it up to see what reads do meanwhile.</param>
    internal DeferredFileClip(string name, string path, int channels, int sampleRate, long frames, Logger? log, Func<string, string, StreamedAudioClip>? openFile)
        : base(name, channels, sampleRate, frames)
    {
        ArgumentNullException.ThrowIfNull(path);
        _path = path;
        _log = log;
        _openFile = openFile ?? ((file, clipName) => AudioFileReader.Open(AudioFileReader.ReadFileBytes(file), clipName, Path.GetFileName(file)));
    }

    /// <summary>
    /// When set, a read that finds the file not yet open starts <see cref="Prepare"/> and gives silence, so no reader
    /// ever waits for the file (a song card's preview is often the first read). When not, a read waits for a
    /// preparation under way, so what is read never depends on how fast the worker was (a run without a window,
    /// whose frames nobody waits for).
    /// </summary>
    public bool OpenInBackground { get; init; }

    /// <summary>True once the file has been read.</summary>
    public bool Opened => _clip is not null;

    /// <summary>True while <see cref="Prepare"/> is opening the file.</summary>
    public bool Opening => _opening is { IsCompleted: false };

    /// <summary>Reads that were given silence because the file was still being opened.</summary>
    public long SilentReads => Interlocked.Read(ref _silentReads);

    /// <summary>
    /// Opens the file on a worker (under the decoders' usual limits) and decodes its first
    /// <see cref="DecodedAheadSeconds"/>, unless it is open already; reads until then wait for it, or give silence
    /// when the clip is opened in the background.
    /// The task ends when the clip can be played (or has failed, with its log line); it never throws.
    /// </summary>
    public Task Prepare()
    {
        if (_clip is not null || _failed) return Task.CompletedTask;
        lock (_preparing)
        {
            if (_opening is { } opening) return opening;
            var task = new Task(() =>
            {
                try
                {
                    var clip = Open();
                    if (clip is null) return;
                    // Decoded now, the first blocks are in the clip's cache when the song starts.
                    var ahead = new float[(int)Math.Min(Frames, (long)(DecodedAheadSeconds * SampleRate)) * Channels];
                    clip.Read(0, ahead);
                }
                catch (Exception e)
                {
                    // Nothing waits on the worker: whatever went wrong is the log's, and the song plays as silence.
                    _failed = true;
                    _log?.Error($"Cannot open '{LogText.Escape(Path.GetFileName(_path))}' ({e.GetType().Name}: {LogText.Escape(e.Message)}). It plays as silence.");
                }
            }, TaskCreationOptions.LongRunning);
            _opening = task;
            task.Start(TaskScheduler.Default);
            return task;
        }
    }

    /// <summary>Lets go of the file's bytes; the next read opens it again.</summary>
    public void Release()
    {
        lock (_gate) _clip = null;
        lock (_preparing) _opening = null;
        lock (OpenClips) OpenClips.Remove(this);
    }

    protected override void ReadCore(long startFrame, Span<float> destination)
    {
        var clip = Current();
        if (clip is null) destination.Clear();
        else clip.Read(startFrame, destination);
    }

    internal override void ReadStereo(long startFrame, Span<float> left, Span<float> right)
    {
        var clip = Current();
        if (clip is not null)
        {
            clip.ReadStereo(startFrame, left, right);
            return;
        }
        left.Clear();
        right.Clear();
    }

    // The open clip, or null (silence) when it failed. While it is being prepared a read waits for it, or, opened
    // in the background, gives silence; a read with no preparation under way opens the file itself, or, opened in
    // the background, starts the preparation.
    private StreamedAudioClip? Current()
    {
        var clip = _clip;
        if (clip is not null || _failed) return clip;
        if (OpenInBackground) Prepare();
        var opening = _opening;
        if (opening is { IsCompleted: false })
        {
            if (!OpenInBackground)
            {
                opening.Wait(); // It never throws: a failure is its log line and silence.
                return _clip;
            }

            Interlocked.Increment(ref _silentReads);
            return null;
        }

        return Open();
    }

    private StreamedAudioClip? Open()
    {
        var clip = _clip;
        if (clip is not null || _failed) return clip;
        clip = OpenFile();
        if (clip is null) return null;
        DeferredFileClip? oldest = null;
        lock (OpenClips)
        {
            OpenClips.Remove(this);
            OpenClips.AddLast(this);
            if (OpenClips.Count > MaxOpen) oldest = OpenClips.First!.Value;
        }
        oldest?.Release();
        return clip;
    }

    private StreamedAudioClip? OpenFile()
    {
        lock (_gate)
        {
            if (_clip is not null || _failed) return _clip;
            try
            {
                var clip = _openFile(_path, Name);
                if (clip.Channels != Channels || clip.SampleRate != SampleRate || clip.Frames != Frames) throw new AudioDecodeException(Path.GetFileName(_path), "it is no longer the file that was added");
                _clip = clip;
            }
            catch (AudioDecodeException e)
            {
                _failed = true;
                _log?.Error(LogText.Escape(e.Message) + " It plays as silence.");
            }
            return _clip;
        }
    }
}
