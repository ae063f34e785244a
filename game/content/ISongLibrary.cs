using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Content;

/// <summary>Supplies each song's music, beat track and play settings to the catalogue.</summary>
public interface ISongLibrary
{
    /// <summary>The song's music; the clip's name keys the song's best stars.</summary>
    AudioClip GetClip(Song song);

    /// <summary>The song's beat track, in ascending time stamp order.</summary>
    BeatTimeline GetBeats(Song song);

    /// <summary>The map skin shown while the song plays: the one place a song's map is decided.</summary>
    MapSkins.MapSkin MapSkinOf(Song song);

    /// <summary>Frames (at 60 per second) within which consecutive balls of the song keep their target.</summary>
    int BallOffsetCooldownOf(Song song);

    /// <summary>
    /// Called once before the catalogue reads the songs one by one: a library that composes its songs
    /// may make them ready side by side here.
    /// </summary>
    void Prepare(IReadOnlyList<Song> songs)
    {
    }
}
