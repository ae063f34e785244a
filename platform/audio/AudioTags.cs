namespace Beatkeeper.Platform.Audio;

/// <summary>What an audio file says about itself: its title and artist, each null when it does not say.</summary>
public sealed record AudioTags(string? Title, string? Artist)
{
    public static AudioTags None { get; } = new(null, null);
}
