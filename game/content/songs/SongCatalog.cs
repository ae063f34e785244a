using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// The game's song catalogue: the 25 records in song order, with their composed music and beat tracks
/// and the per-song settings of their recipes (map skin, ball target cooldown). Building it composes every song's notes and beat track
/// (a few milliseconds); the music itself is rendered only when it is played.
/// </summary>
public static class SongCatalog
{
    private static readonly Lazy<ComposedSongLibrary> SharedLibrary = new(() => new ComposedSongLibrary());

    /// <summary>The library that every catalogue built here shares.</summary>
    public static ComposedSongLibrary Library => SharedLibrary.Value;

    /// <summary>The 25 song records in song order.</summary>
    public static List<SongData> CreateSongsDatas() => CreateSongsDatas(Library);

    public static List<SongData> CreateSongsDatas(ComposedSongLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        // Songs compose independently of each other, so they are composed side by side.
        Parallel.ForEach(Enum.GetValues<Song>(), song => library.GetBeats(song));
        var songs = SongCatalogue.Create(library);
        foreach (var data in songs)
        {
            var recipe = library.Compose(data.song).Recipe;
            data.ballOffsetCooldown = BallOffsetCooldownOf(recipe);
            data.mapSkin = recipe.MapSkin;
        }
        return songs;
    }

    /// <summary>
    /// Frames (at 60 per second) within which consecutive balls keep their target: a little more than an
    /// eighth note, so the balls of a run of eighths come to one place while balls a beat apart do not.
    /// </summary>
    public static int BallOffsetCooldownOf(SongRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return (int)Math.Round(60.0 * (30.0 / recipe.Tempo) * 1.25);
    }

    /// <summary>The map skin of a song's record.</summary>
    public static MapSkins.MapSkin MapSkinOf(Song song) => Catalogue.SongRecipes.For(song).MapSkin;
}
