/*
 * Builds the song's recipe on the chiptune kit exactly as the style supplies it, adding the key,
 * chords, melody and mix values.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Chiptune in C minor: square waves, octave-jumping bass, lightning chord arpeggios and a busy little melody.</summary>
internal static class Oscilliogram
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Chiptune();
        // Hook and counter each need one number per struck step: nine x marks with nine numbers,
        // and five with five. Adding an x means adding a number too.
        return new SongRecipe
        {
            Song = Song.Oscilliogram,
            Tempo = 140,
            Key = Key.Minor(60),
            Style = kit,
            Progression = Progression.Parse("i III VII iv"),
            BreakProgression = Progression.Parse("VI:2 VII:2 i:4"),
            Hook = Motif.Parse("x.x.x.x.xxx.x.x.", "0 2 4 7 6 4 6 4 2"),
            Counter = Motif.Parse("x...x...x.x.x...", "7 4 2 4 2"),
            TargetSeconds = 130,
            Seed = 71,
            Gain = 0.371f,
            MapSkin = MapSkins.MapSkin.Default,
        };
    }
}
