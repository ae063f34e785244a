namespace Beatkeeper.Platform.Audio;

/// <summary>Which of the player's two volumes a voice follows on the mixer: the music's or the effects'.</summary>
public enum AudioGroup
{
    /// <summary>Songs, their previews, everything that carries the beat (the default).</summary>
    Music = 0,

    /// <summary>Clicks and the short sounds of catches and misses.</summary>
    Effects,
}
