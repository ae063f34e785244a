using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Bench.Audio;

/// <summary>
/// Stands in for the audio device in benchmarks: it takes every block like a device would (the mixer
/// skips rendering into <see cref="NullAudioOutput"/>, which nobody hears), queueing it in a ring buffer
/// that it drains at once.
/// </summary>
public sealed class DeviceLikeOutput : IAudioOutput
{
    private readonly AudioRingBuffer _queue = new(16_384 * 2);
    private readonly float[] _device = new float[16_384 * 2];

    public string Name => "bench";

    public double LatencySeconds => 0;

    public float LastSample { get; private set; }

    public void Open(int sampleRate) => _queue.Clear();

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        _queue.Write(interleavedStereo);
        int n = _queue.Read(_device.AsSpan(0, interleavedStereo.Length));
        if (n > 0) LastSample = _device[n - 1];
    }

    public void Close()
    {
    }
}
