using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Epic trance in G minor with a major dominant: a two-bar lead over minor chords that keep pushing on.</summary>
internal static class BeyoundTheDestiny
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Trance();
        kit.ArpOrder = "0 2 1 3 2 4 3 1";
        return new SongRecipe
        {
            Song = Song.BeyoundTheDestiny,
            Tempo = 134,
            Key = new Key(67, Mode.HarmonicMinor),
            Style = kit,
            Progression = Progression.Parse("i iv VI V"),
            BreakProgression = Progression.Parse("VI:2 VII:2 iv:2 V:2"),
            Hook = Motif.Parse("X---x-x-X---x-x-|X-x-x-x-X-------", "0 2 3 4 3 2 4 5 6 5 4"),
            TargetSeconds = 140,
            Seed = 53,
            Gain = 0.382f,
            MapSkin = MapSkins.MapSkin.Desert,
        };
    }
}
