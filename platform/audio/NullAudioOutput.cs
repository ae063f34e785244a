namespace Beatkeeper.Platform.Audio;

/// <summary>
/// The output used with no audio device (headless runs, tests, a device that failed): it drops the
/// blocks and counts them, so the mixer still keeps time with the frame loop.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public string Name => "null";

    /// <summary>The rate it was last opened at (0 before).</summary>
    public int SampleRate { get; private set; }

    /// <summary>True between <see cref="Open"/> and <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Frames written since it was last opened.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Seconds of sound written since it was last opened.</summary>
    public double SecondsWritten => SampleRate > 0 ? FramesWritten / (double)SampleRate : 0;

    public double LatencySeconds => 0;

    public void Open(int sampleRate)
    {
        SampleRate = sampleRate;
        FramesWritten = 0;
        IsOpen = true;
    }

    public void Write(ReadOnlySpan<float> interleavedStereo) => FramesWritten += interleavedStereo.Length / 2;

    public void Close() => IsOpen = false;
}
