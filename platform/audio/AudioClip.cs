namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A piece of sound: a name, a channel count, a sample rate and a length in frames (one frame holds one
/// sample per channel). Any span of frames can be read at any time, in any order; frames outside the
/// clip read as silence. A clip is either decoded PCM held in memory (<see cref="PcmAudioClip"/>) or
/// generated on demand by a renderer (<see cref="GeneratedAudioClip"/>).
/// </summary>
public abstract class AudioClip
{
    /// <summary>The highest sample rate a clip may have.</summary>
    public const int MaxSampleRate = 384_000;

    /// <summary>The lowest sample rate a clip may have.</summary>
    public const int MinSampleRate = 1_000;

    protected AudioClip(string name, int channels, int sampleRate, long frames)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels < 1 || channels > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate,
                $"A clip's sample rate is {MinSampleRate} to {MaxSampleRate} Hz.");
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
    }

    /// <summary>The clip's name (for songs, also the key of their saved results).</summary>
    public string Name { get; }

    /// <summary>Number of interleaved channels in a frame.</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in frames.</summary>
    public long Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Duration;

    /// <summary>Length in seconds, in double precision.</summary>
    public double Duration => Frames / (double)SampleRate;

    /// <summary>
    /// Reads <c>destination.Length / Channels</c> frames starting at <paramref name="startFrame"/> into
    /// <paramref name="destination"/>, interleaved. Frames before 0 or past the end read as 0.
    /// </summary>
    public void Read(long startFrame, Span<float> destination)
    {
        if (destination.Length % Channels != 0)
            throw new ArgumentException(
                $"The destination holds {destination.Length} samples, not a whole number of {Channels}-channel frames.",
                nameof(destination));
        long count = destination.Length / Channels;
        long end = startFrame + count;
        long inStart = Math.Max(startFrame, 0);
        long inEnd = Math.Min(end, Frames);
        if (inEnd <= inStart)
        {
            destination.Clear();
            return;
        }
        int lead = (int)(inStart - startFrame) * Channels;
        int body = (int)(inEnd - inStart) * Channels;
        destination[..lead].Clear();
        ReadCore(inStart, destination.Slice(lead, body));
        destination[(lead + body)..].Clear();
    }

    /// <summary>Fills <paramref name="destination"/> (interleaved) from a span that lies inside the clip.</summary>
    protected abstract void ReadCore(long startFrame, Span<float> destination);

    /// <summary>
    /// Reads the first two channels of <paramref name="left"/>.Length frames, split into two buffers
    /// (a mono clip gives the same samples in both). The span must lie inside the clip.
    /// </summary>
    internal abstract void ReadStereo(long startFrame, Span<float> left, Span<float> right);

    /// <summary>
    /// Reads one of the first two channels (the right one when <paramref name="right"/>) of
    /// <paramref name="destination"/>.Length frames: the samples <see cref="ReadStereo"/> gives that channel.
    /// <paramref name="other"/>, as long, is the caller's room for the other channel, which a clip that can read
    /// its channels apart leaves alone.
    /// </summary>
    internal virtual void ReadChannel(long startFrame, bool right, Span<float> destination, Span<float> other)
    {
        if (right) ReadStereo(startFrame, other, destination);
        else ReadStereo(startFrame, destination, other);
    }

    /// <summary>
    /// A fault met while working for this clip away from its readers (a render ahead that failed), handed out
    /// once and then forgotten; null when there is none. The mixer logs it.
    /// </summary>
    internal virtual Exception? TakeBackgroundFault() => null;

    public override string ToString() =>
        $"{Name} ({Channels} ch, {SampleRate} Hz, {Duration:0.###} s)";
}
