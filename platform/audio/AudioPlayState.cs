namespace Beatkeeper.Platform.Audio;

/// <summary>Where a voice is in its playback.</summary>
public enum AudioPlayState
{
    /// <summary>Not playing; <c>Play</c> starts from the current position.</summary>
    Stopped,

    /// <summary>Playing: its position advances with real time while it is on a mixer.</summary>
    Playing,

    /// <summary>Paused: silent, position kept to the frame; <c>UnPause</c> resumes.</summary>
    Paused,
}
