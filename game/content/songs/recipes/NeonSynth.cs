/*
 * Adapts the electro kit with a saw lead and arpeggios switched on for the intro and the drop,
 * then returns it in a new recipe.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Electro synth-pop in Bb minor: broken kicks, a resonant busy bass, saw arpeggios and a bright lead.</summary>
internal static class NeonSynth
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Electro();
        kit.Sound(Instrument.Lead, waveform: Waveform.Saw, brightness: 0.55f);
        // The order climbs to 3 and comes back only to 1, so playing it round gives 0 1 2 3 2 1 0
        // 1, with neither end struck twice in a row.
        kit.ArpOrder = "0 1 2 3 2 1";
        kit.ArpInDrop = true;
        kit.ArpInIntro = true;
        // A separate call because it addresses the arpeggio; the lead's settings above belong to
        // another instrument.
        kit.Sound(Instrument.Arpeggio, volume: 0.3f);
        return new SongRecipe
        {
            Song = Song.NeonSynth,
            Tempo = 112,
            Key = Key.Minor(70),
            Style = kit,
            Progression = Progression.Parse("i VI iv V"),
            BreakProgression = Progression.Parse("VI:2 iv:2 i:2 V:2"),
            Hook = Motif.Parse("X.x.X.x.x-x-X---", "7 6 7 4 6 4 2"),
            Counter = Motif.Parse("x...x...x...x...", "4 2 4 0"),
            TargetSeconds = 130,
            Seed = 101,
            Gain = 0.380f,
            MapSkin = MapSkins.MapSkin.Stadium,
        };
    }
}
