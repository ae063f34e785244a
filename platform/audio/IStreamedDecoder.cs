namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Decodes any span of a file that was checked when it was opened (see <see cref="StreamedAudioClip"/>). A span
/// that cannot be decoded is given as silence and counted, never thrown.
/// </summary>
internal interface IStreamedDecoder : IAudioRenderer
{
    long FileBytes { get; }

    long Faults { get; }

    string? LastFault { get; }
}
