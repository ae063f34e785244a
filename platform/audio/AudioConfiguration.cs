namespace Beatkeeper.Platform.Audio;

/// <summary>
/// The mixer's output settings: the output sample rate (frames per second, interleaved stereo) and the
/// largest block handed to the output at once. Change them with <see cref="AudioMixer.Reset"/>.
/// </summary>
public readonly record struct AudioConfiguration(int SampleRate, int BlockFrames)
{
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 192_000;
    public const int MinBlockFrames = 64;
    public const int MaxBlockFrames = 16_384;

    /// <summary>48000 Hz, blocks of 1024 frames.</summary>
    public static AudioConfiguration Default => new(48_000, 1024);

    /// <summary>Why this configuration cannot be used, or null when it can.</summary>
    public string? Problem()
    {
        if (SampleRate < MinSampleRate || SampleRate > MaxSampleRate)
            return $"sample rate {SampleRate} Hz is outside {MinSampleRate}-{MaxSampleRate} Hz";
        if (BlockFrames < MinBlockFrames || BlockFrames > MaxBlockFrames)
            return $"block size {BlockFrames} frames is outside {MinBlockFrames}-{MaxBlockFrames}";
        return null;
    }
}
