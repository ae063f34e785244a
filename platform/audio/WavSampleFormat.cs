namespace Beatkeeper.Platform.Audio;

/// <summary>Sample encodings of a WAV file.</summary>
public enum WavSampleFormat
{
    /// <summary>Unsigned 8-bit PCM.</summary>
    Pcm8,

    /// <summary>Signed 16-bit PCM.</summary>
    Pcm16,

    /// <summary>Signed 24-bit PCM.</summary>
    Pcm24,

    /// <summary>Signed 32-bit PCM.</summary>
    Pcm32,

    /// <summary>32-bit IEEE float.</summary>
    Float32,
}
