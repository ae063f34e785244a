using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Beatkeeper.Platform.Audio;
using Raylib_cs;

namespace Beatkeeper.Desktop.Audio;

/// <summary>
/// The sound card, through one Raylib audio stream of interleaved stereo floats. The mixer's blocks are
/// queued in a ring buffer on the main thread; the stream's callback (on the audio thread) pulls from
/// it and plays silence when it runs dry. The audio device must be open (<see cref="Raylib.InitAudioDevice"/>).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames the stream asks for at a time (each of its two buffers).</summary>
    public const int StreamBufferFrames = 1024;

    /// <summary>How much sound the queue holds at most.</summary>
    public const double QueueSeconds = 0.25;

    /// <summary>
    /// The most sound kept waiting: after a stall (a scene loading) the frame loop hands over a burst that
    /// would otherwise stay queued, late, for the rest of the run; what goes beyond this is dropped.
    /// </summary>
    public const double MaxQueuedSeconds = 0.12;

    // Raylib's callback carries no user pointer; one stream plays at a time.
    private static AudioRingBuffer? s_playing;

    private AudioStream _stream;
    private AudioRingBuffer? _queue;
    private int _sampleRate;

    public string Name => "raylib";

    public double LatencySeconds
    {
        get
        {
            var queue = _queue;
            if (queue is null || _sampleRate == 0) return 0;
            return (queue.Count / 2 + 2.0 * StreamBufferFrames) / _sampleRate;
        }
    }

    /// <summary>Samples of silence played because the queue was empty, since the output opened.</summary>
    public long Underflowed => _queue?.Underflowed ?? 0;

    /// <summary>Samples dropped because the queue was full, since the output opened.</summary>
    public long Overflowed => _queue?.Overflowed ?? 0;

    /// <summary>Frames dropped to keep the queue short (see <see cref="MaxQueuedSeconds"/>), since the output opened.</summary>
    public long Trimmed { get; private set; }

    public void Open(int sampleRate)
    {
        if (!Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("the audio device is not open");
        _sampleRate = sampleRate;
        Trimmed = 0;
        _queue = new AudioRingBuffer(Math.Max(2 * StreamBufferFrames * 2, (int)(sampleRate * QueueSeconds) * 2));
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            _queue = null;
            throw new InvalidOperationException($"no audio stream at {sampleRate} Hz");
        }

        Volatile.Write(ref s_playing, _queue);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        var queue = _queue;
        if (queue is null) return;
        int room = ((int)(_sampleRate * MaxQueuedSeconds) * 2) - queue.Count;
        if (room <= 0)
        {
            Trimmed += interleavedStereo.Length / 2;
            return;
        }

        int take = Math.Min(room & ~1, interleavedStereo.Length);
        Trimmed += (interleavedStereo.Length - take) / 2;
        queue.Write(interleavedStereo[..take]);
    }

    public void Close()
    {
        if (_queue is null) return;
        Volatile.Write(ref s_playing, null);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _queue = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var destination = new Span<float>(buffer, (int)frames * 2);
        var queue = Volatile.Read(ref s_playing);
        if (queue is null) destination.Clear();
        else queue.Read(destination);
    }
}
