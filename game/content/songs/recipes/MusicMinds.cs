using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Progressive electro in C# minor: broken kicks, a busy resonant bass and a riff that answers itself.</summary>
internal static class MusicMinds
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Electro();
        return new SongRecipe
        {
            Song = Song.MusicMinds,
            Tempo = 126,
            Key = Key.Minor(61),
            Style = kit,
            Progression = Progression.Parse("i VII v VI"),
            BreakProgression = Progression.Parse("VI:2 VII:2 i:4"),
            Hook = Motif.Parse("X..x..x.X..x..x.", "0 2 4 7 4 2"),
            Counter = Motif.Parse("x...x...x...x...", "4 2 0 2"),
            TargetSeconds = 135,
            Seed = 181,
            Gain = 0.355f,
            MapSkin = MapSkins.MapSkin.Stadium,
        };
    }
}
