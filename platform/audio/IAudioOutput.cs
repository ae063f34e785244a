namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Where the mixer's sound goes: the host's audio device, or <see cref="NullAudioOutput"/>. All calls come
/// from the main thread, at the end of each frame step. A device output usually queues the blocks in an
/// <see cref="AudioRingBuffer"/> that its audio callback pulls from (silence when it runs dry).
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

    /// <summary>Seconds from a frame being written here to it being heard (queue plus device buffer).</summary>
    double LatencySeconds { get; }

    /// <summary>Releases the device; <see cref="Open"/> may follow.</summary>
    void Close();
}
