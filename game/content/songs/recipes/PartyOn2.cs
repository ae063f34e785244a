using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>The party goes electro in G minor: the first party's hook turned minor over an Andalusian cadence.</summary>
internal static class PartyOn2
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Electro();
        return new SongRecipe
        {
            Song = Song.PartyOn2,
            Tempo = 132,
            Key = new Key(67, Mode.HarmonicMinor),
            Style = kit,
            Progression = Progression.Parse("i VII VI V"),
            BreakProgression = Progression.Parse("VI:2 VII:2 i:4"),
            Hook = Motif.Parse("X-x.x-x.X-x.xxx.", "0 2 4 2 5 4 2 1 0"),
            Counter = Motif.Parse("x..x..x.........", "4 2 0"),
            TargetSeconds = 140,
            Seed = 211,
            Gain = 0.337f,
            MapSkin = MapSkins.MapSkin.Default,
        };
    }
}
