using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Content;

/// <summary>Supplies each song's music and beat track to the catalogue.</summary>
public interface ISongLibrary
{
    /// <summary>The song's music; the clip's name keys the song's best stars.</summary>
    AudioClip GetClip(Song song);

    /// <summary>The song's beat track, in ascending time stamp order.</summary>
    BeatTimeline GetBeats(Song song);
}
