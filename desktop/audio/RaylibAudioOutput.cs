using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Beatkeeper.Platform.Audio;
using Raylib_cs;

namespace Beatkeeper.Desktop.Audio;

/// <summary>
/// The sound card, through one Raylib audio stream of interleaved stereo floats. The stream's callback (on the
/// audio thread) drains a <see cref="DeviceQueue"/> that the mixer keeps topped up a little ahead of it, and notes
/// when it did, which is what the game's clock follows. The audio device must be open
/// (<see cref="Raylib.InitAudioDevice"/>).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames the stream asks for at a time at most (raylib's own buffers are not in the path with a callback).</summary>
    public const int StreamBufferFrames = 1024;

    /// <summary>How much sound the queue can hold (far more than the mixer keeps in it).</summary>
    public const double QueueSeconds = 0.5;

    // Raylib's callback carries no user pointer; one stream plays at a time.
    private static DeviceQueue? s_playing;

    private readonly OutputLatencyProbe _latency = new();
    private AudioStream _stream;
    private DeviceQueue? _queue;

    public string Name => "raylib";

    public DeviceQueue? Device => _queue;

    /// <summary>Callbacks to record on every queue this output opens (0: none), for timing reports.</summary>
    public int HistoryCallbacks { get; set; }

    /// <summary>From the callback to the speaker: the sound server's figure when it gives one, else an estimate.</summary>
    public double LatencySeconds => _latency.Seconds;

    /// <summary>Where <see cref="LatencySeconds"/> comes from, for reports.</summary>
    public string LatencySource => _latency.Source;

    /// <summary>The sound server's last reading (buffer plus sink), or NaN.</summary>
    public double ServerLatencySeconds => _latency.ServerSeconds;

    public void Open(int sampleRate)
    {
        if (!Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("the audio device is not open");
        var queue = new DeviceQueue((int)(sampleRate * QueueSeconds), sampleRate);
        if (HistoryCallbacks > 0) queue.EnableHistory(HistoryCallbacks);
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream)) throw new InvalidOperationException($"no audio stream at {sampleRate} Hz");

        _queue = queue;
        _latency.Start(queue);
        Volatile.Write(ref s_playing, queue);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    public void Write(ReadOnlySpan<float> interleavedStereo) => _queue?.Write(interleavedStereo);

    public void Close()
    {
        if (_queue is null) return;
        _latency.Stop();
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
        else queue.Fill(destination, Stopwatch.GetTimestamp());
    }
}
