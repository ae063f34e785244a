using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Big-room electro in F# phrygian: pounding kick, huge claps, long snare rolls and a staccato chant of a lead.</summary>
internal static class NoMessingWithUs
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.BigRoom();
        return new SongRecipe
        {
            Song = Song.NoMessingWithUs,
            Tempo = 128,
            Key = new Key(66, Mode.Phrygian),
            Style = kit,
            Progression = Progression.Parse("i II i VII"),
            BreakProgression = Progression.Parse("VI:2 VII:2 i:4"),
            Hook = Motif.Parse("X.x.X.x.X.x.X.xx", "0 1 0 7 0 1 3 1 0"),
            TargetSeconds = 135,
            Seed = 191,
            Gain = 0.325f,
            MapSkin = MapSkins.MapSkin.Stadium,
        };
    }
}
