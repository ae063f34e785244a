using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Uplifting trance in A minor: rolling offbeat bass, arpeggios that never stop and a soaring legato lead.</summary>
internal static class FullOfInfinity
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Trance();
        return new SongRecipe
        {
            Song = Song.FullOfInfinity,
            Tempo = 130,
            Key = Key.Minor(69),
            Style = kit,
            Progression = Progression.Parse("i VI III VII"),
            BreakProgression = Progression.Parse("VI:2 III:2 VII:2 i:2"),
            Hook = Motif.Parse("X--x--X-x--x--x-", "4 3 2 3 4 6"),
            TargetSeconds = 140,
            Seed = 23,
            Gain = 0.385f,
            MapSkin = MapSkins.MapSkin.Stadium,
        };
    }
}
