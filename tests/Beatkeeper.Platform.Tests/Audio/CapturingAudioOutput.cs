/*
 * Records the mix in memory: Write appends to one list, which keeps growing across Open and Close
 * until a test clears it, and Channel picks one side back out.
 */
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

/// <summary>An output that keeps everything the mixer wrote, for tests that listen to the mix.</summary>
internal sealed class CapturingAudioOutput : IAudioOutput
{
    public List<float> Samples { get; } = [];

    public int SampleRate { get; private set; }

    public int Opens { get; private set; }

    public string Name => "capture";

    public double LatencySeconds => 0.05;

    public void Open(int sampleRate)
    {
        SampleRate = sampleRate;
        Opens++;
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        foreach (float s in interleavedStereo) Samples.Add(s);
    }

    public void Close()
    {
    }

    public float[] Left() => Channel(0);

    public float[] Channel(int c)
    {
        var r = new float[Samples.Count / 2];
        // Frame i has its left sample at 2i and its right at 2i + 1, so c is 0 or 1.
        for (int i = 0; i < r.Length; i++) r[i] = Samples[2 * i + c];
        return r;
    }
}
