namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Where the mixer's sound goes: the host's audio device, or <see cref="NullAudioOutput"/>. All calls come
/// from the main thread, at the end of each frame step. A sound card's output hands the mixer a
/// <see cref="DeviceQueue"/> that its audio callback pulls from (silence when it runs dry).
/// </summary>
public interface IAudioOutput
{
    /// <summary>A short name for log lines ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>
    /// Opens the output for interleaved stereo 32-bit float frames at <paramref name="sampleRate"/>. Called
    /// when the output is attached and again after each audio reset (after <see cref="Close"/>).
    /// Throws when the device cannot be opened; the mixer then logs it and goes on silently.
    /// </summary>
    void Open(int sampleRate);

    /// <summary>
    /// Takes one block of interleaved stereo frames, in order, as fast as the frame loop makes them (real
    /// time). The span is only valid during the call.
    /// </summary>
    void Write(ReadOnlySpan<float> interleavedStereo);

    /// <summary>
    /// For a sound card: seconds from a frame being taken by the device's callback to it leaving the sound card
    /// (the sound server's buffer and the device's own). For an output without a <see cref="Device"/>: seconds from
    /// a frame being written to it being heard.
    /// </summary>
    double LatencySeconds { get; }

    /// <summary>
    /// The queue a sound card's callback drains, or null for an output that takes blocks as fast as they come
    /// (the null output, a recorder). With a queue the mixer renders ahead for the card and the game's clock
    /// follows what the card has played.
    /// </summary>
    DeviceQueue? Device => null;

    /// <summary>Releases the device; <see cref="Open"/> may follow.</summary>
    void Close();
}
