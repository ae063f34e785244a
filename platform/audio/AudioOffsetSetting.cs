using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// The player's audio offset: milliseconds that move the picture against the sound, for delays after the sound
/// card that software cannot see (speakers, a TV, wireless headphones). Positive: the sound reaches the player
/// later, so the picture waits for it. Stored with the progress; a run may override it.
/// </summary>
public static class AudioOffsetSetting
{
    /// <summary>The store's key (an integer, milliseconds).</summary>
    public const string Key = "AudioOffsetMs";

    public const int MinMilliseconds = -300;
    public const int MaxMilliseconds = 300;

    public static int Clamp(int milliseconds) => Math.Clamp(milliseconds, MinMilliseconds, MaxMilliseconds);

    /// <summary>The stored offset, kept within its range.</summary>
    public static int Read(KeyValueStore store) => Clamp(store.GetInt(Key));

    /// <summary>Stores an offset (clamped to its range) and returns what was stored.</summary>
    public static int Write(KeyValueStore store, int milliseconds)
    {
        int value = Clamp(milliseconds);
        store.SetInt(Key, value);
        return value;
    }

    /// <summary>Applies <paramref name="milliseconds"/> to the mixer's clock.</summary>
    public static void Apply(AudioMixer mixer, int milliseconds) => mixer.OffsetSeconds = Clamp(milliseconds) / 1000.0;
}
