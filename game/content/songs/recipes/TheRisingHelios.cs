using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>A sunrise synthwave anthem in D major: kick on one and three, a big snare, a saw lead climbing to the high tonic.</summary>
internal static class TheRisingHelios
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Synthwave();
        return new SongRecipe
        {
            Song = Song.TheRisingHelios,
            Tempo = 108,
            Key = Key.Major(62),
            Style = kit,
            Progression = Progression.Parse("I V vi IV"),
            BreakProgression = Progression.Parse("IV:2 I:2 V:2 vi:2"),
            Hook = Motif.Parse("X-x-x-x-X---x-x-", "4 5 4 2 4 7 6"),
            Counter = Motif.Parse("x..x..x.x.......", "7 4 2 4"),
            TargetSeconds = 130,
            Seed = 11,
            Gain = 0.448f,
            MapSkin = MapSkins.MapSkin.Default,
        };
    }
}
