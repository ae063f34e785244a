using System.Text.RegularExpressions;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content;

/// <summary>
/// The game's song catalogue: the 25 song records in song order, names and titles from the songs
/// themselves, unlock rules and prices rising along the list; music, beat tracks, map skins and ball
/// target cooldowns from a <see cref="ISongLibrary"/> (the composed one for the game, see
/// <see cref="Songs.ComposedSongLibrary.Shared"/>).
/// </summary>
public static partial class SongCatalogue
{
    /// <summary>How many songs are unlocked from the start.</summary>
    public const int FreeSongs = 3;

    public const int LowestPrice = 10;
    public const int HighestPrice = 120;

    /// <summary>Every this many priced songs, one can also be unlocked by an advertisement.</summary>
    public const int AdUnlockEvery = 3;

    public static List<SongData> Create(ISongLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var songs = Enum.GetValues<Song>();
        library.Prepare(songs);
        int priced = songs.Length - FreeSongs;
        var list = new List<SongData>(songs.Length);
        for (int i = 0; i < songs.Length; i++)
        {
            var song = songs[i];
            var data = new SongData
            {
                name = song.ToString(),
                author = "Beatkeeper",
                title = TitleOf(song),
                song = song,
                audioClip = library.GetClip(song),
                ballOffsetCooldown = library.BallOffsetCooldownOf(song),
                unlocked = i < FreeSongs,
                mapSkin = library.MapSkinOf(song),
            };
            // A song's beat track is drawn when it is first played (or read), not for all 25 at start.
            data.SetBeatsSource(() => library.GetBeats(song));
            if (i >= FreeSongs)
            {
                int p = i - FreeSongs;
                data.unlockWithStars = true;
                data.currency = Price(p, priced);
                data.unlockWithAd = p % AdUnlockEvery == AdUnlockEvery - 1;
            }

            list.Add(data);
        }

        return list;
    }

    /// <summary>The song's name with its words spaced: "The Rising Helios", "Back To The 80s", "Peak A Boo 1".</summary>
    public static string TitleOf(Song song) => WordBreak().Replace(song.ToString(), " ");

    /// <summary>The clip name of a song, in lower snake case: "the_rising_helios".</summary>
    public static string ClipNameOf(Song song) => TitleOf(song).Replace(' ', '_').ToLowerInvariant();

    private static int Price(int index, int count) =>
        count <= 1 ? LowestPrice : LowestPrice + (int)MathF.Round(index * (HighestPrice - LowestPrice) / (float)(count - 1));

    [GeneratedRegex("(?<=[a-z])(?=[A-Z0-9])|(?<=[A-Z])(?=[A-Z][a-z])")]
    private static partial Regex WordBreak();
}
