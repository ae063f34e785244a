using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Minimal techno in F minor: steady kick, rumbling offbeat bass, dub chord stabs and a plucked riff that echoes away.</summary>
internal static class StarkNuancess
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Techno();
        return new SongRecipe
        {
            Song = Song.StarkNuancess,
            Tempo = 128,
            Key = Key.Minor(65),
            Style = kit,
            Progression = Progression.Parse("i:2 VI:2"),
            BreakProgression = Progression.Parse("iv:2 VI:2 VII:2 i:2"),
            Hook = Motif.Parse("x..x..x...x..x.x", "0 0 2 4 3 2"),
            TargetSeconds = 140,
            Seed = 127,
            Gain = 0.404f,
            MapSkin = MapSkins.MapSkin.Default,
        };
    }
}
