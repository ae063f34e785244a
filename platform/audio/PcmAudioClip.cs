namespace Beatkeeper.Platform.Audio;

/// <summary>A clip whose samples are held in memory as interleaved 32-bit floats (decoded files, test tones).</summary>
public sealed class PcmAudioClip : AudioClip
{
    private readonly float[] _samples;

    /// <summary>
    /// Wraps <paramref name="interleavedSamples"/> (the clip keeps the array; do not change it afterwards).
    /// Its length must be a whole number of frames.
    /// </summary>
    public PcmAudioClip(string name, int channels, int sampleRate, float[] interleavedSamples)
        : base(name, channels, sampleRate, FrameCount(interleavedSamples, channels))
    {
        _samples = interleavedSamples;
    }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    private static long FrameCount(float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) return 0; // the base constructor reports the channel count
        if (samples.Length % channels != 0)
            throw new ArgumentException(
                $"{samples.Length} samples are not a whole number of {channels}-channel frames.", nameof(samples));
        return samples.Length / channels;
    }

    protected override void ReadCore(long startFrame, Span<float> destination) =>
        _samples.AsSpan((int)(startFrame * Channels), destination.Length).CopyTo(destination);

    internal override void ReadStereo(long startFrame, Span<float> left, Span<float> right)
    {
        int count = left.Length;
        int ch = Channels;
        var src = _samples.AsSpan((int)(startFrame * ch), count * ch);
        if (ch == 1)
        {
            src.CopyTo(left);
            src.CopyTo(right);
            return;
        }
        for (int i = 0, j = 0; i < count; i++, j += ch)
        {
            left[i] = src[j];
            right[i] = src[j + 1];
        }
    }
}
