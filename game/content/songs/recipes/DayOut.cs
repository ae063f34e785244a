using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Sunny disco in F major: four on the floor, octave bass, string pads and a brassy hook.</summary>
internal static class DayOut
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Disco();
        return new SongRecipe
        {
            Song = Song.DayOut,
            Tempo = 118,
            Key = Key.Major(65),
            Style = kit,
            Progression = Progression.Parse("I vi ii V"),
            BreakProgression = Progression.Parse("IV:2 iii:2 ii:2 V:2"),
            Hook = Motif.Parse("x.x.x.xxx.x.x...", "4 4 5 7 5 4 2 4"),
            Counter = Motif.Parse("x.x...x.x.x...x.", "2 4 2 4 5 4"),
            TargetSeconds = 135,
            Seed = 151,
            Gain = 0.383f,
            MapSkin = MapSkins.MapSkin.Desert,
        };
    }
}
