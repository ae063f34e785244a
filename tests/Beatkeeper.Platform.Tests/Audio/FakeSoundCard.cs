using System.Diagnostics;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

/// <summary>
/// A sound card on a manual clock: its callback takes a period of frames at the times the test chooses, in one
/// call or a burst of several, and keeps everything it took with its device index, so a test can see which
/// frame of sound the card played when. It reports a chosen latency after the callback.
/// </summary>
internal sealed class FakeSoundCard : IAudioOutput
{
    private readonly List<float> _taken = [];
    private float[] _buffer = [];

    public FakeSoundCard(double latencySeconds = 0.03) => LatencySeconds = latencySeconds;

    public string Name => "fake card";

    public double LatencySeconds { get; set; }

    public DeviceQueue? Device { get; private set; }

    public int SampleRate { get; private set; }

    /// <summary>The left channel of every frame the callback took, by device index.</summary>
    public IReadOnlyList<float> Taken => _taken;

    public static long Ticks(double seconds) => (long)Math.Round(seconds * Stopwatch.Frequency);

    public void Open(int sampleRate)
    {
        SampleRate = sampleRate;
        Device = new DeviceQueue(sampleRate, sampleRate);
    }

    public void Write(ReadOnlySpan<float> interleavedStereo) => Device!.Write(interleavedStereo);

    public void Close()
    {
    }

    /// <summary>The callback at <paramref name="seconds"/>: takes <paramref name="frames"/> frames in <paramref name="calls"/> calls.</summary>
    public void Callback(double seconds, int frames, int calls = 1)
    {
        for (int c = 0; c < calls; c++)
        {
            int n = frames / calls + (c < frames % calls ? 1 : 0);
            if (_buffer.Length < n * 2) _buffer = new float[n * 2];
            var span = _buffer.AsSpan(0, n * 2);
            Device!.Fill(span, Ticks(seconds));
            for (int i = 0; i < n; i++) _taken.Add(span[2 * i]);
        }
    }
}
