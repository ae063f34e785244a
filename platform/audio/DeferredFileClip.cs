using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A clip of an audio file whose format is known already (from an index): the file is only read and decoded when
/// the clip is first played, so a list of hundreds of songs costs nothing until one is heard. A file that can no
/// longer be read plays as silence, with one log line.
/// </summary>
public sealed class DeferredFileClip : AudioClip
{
    /// <summary>Clips that hold their file's bytes at once; opening another lets go of the one opened longest ago.</summary>
    public const int MaxOpen = 3;

    private static readonly LinkedList<DeferredFileClip> OpenClips = new();

    private readonly string _path;
    private readonly Logger? _log;
    private readonly object _gate = new();
    private volatile StreamedAudioClip? _clip;
    private volatile bool _failed;

    public DeferredFileClip(string name, string path, int channels, int sampleRate, long frames, Logger? log = null)
        : base(name, channels, sampleRate, frames)
    {
        ArgumentNullException.ThrowIfNull(path);
        _path = path;
        _log = log;
    }

    /// <summary>True once the file has been read.</summary>
    public bool Opened => _clip is not null;

    /// <summary>Lets go of the file's bytes; the next read opens it again.</summary>
    public void Release()
    {
        lock (_gate) _clip = null;
        lock (OpenClips) OpenClips.Remove(this);
    }

    protected override void ReadCore(long startFrame, Span<float> destination)
    {
        var clip = Open();
        if (clip is null) destination.Clear();
        else clip.Read(startFrame, destination);
    }

    internal override void ReadStereo(long startFrame, Span<float> left, Span<float> right)
    {
        var clip = Open();
        if (clip is not null)
        {
            clip.ReadStereo(startFrame, left, right);
            return;
        }
        left.Clear();
        right.Clear();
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
                var clip = AudioFileReader.Open(AudioFileReader.ReadFileBytes(_path), Name, Path.GetFileName(_path));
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
