/*
 * Turns PeakABoo1's material minor: same tonic number, 60, and same counter, but harmonic minor, a
 * faster tempo and a kit with its own lead brightness and arpeggio order.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Peek-a-boo in the dark: the sing-song tune in C harmonic minor, faster, with a spookier chiptune band.</summary>
internal static class PeakABoo2
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Chiptune();
        kit.Sound(Instrument.Lead, brightness: 0.6f);
        kit.ArpOrder = "0 1 2 1";
        // The hook opens with the first tune's 4 2 4 2 7 on the same steps, then runs down 6 5 4
        // 2, giving nine numbers for nine struck steps.
        return new SongRecipe
        {
            Song = Song.PeakABoo2,
            Tempo = 146,
            Key = new Key(60, Mode.HarmonicMinor),
            Style = kit,
            Progression = Progression.Parse("i VI iv V"),
            BreakProgression = Progression.Parse("VI:2 iv:2 V:4"),
            Hook = Motif.Parse("X.x.x.X.x.xxx.x.", "4 2 4 2 7 6 5 4 2"),
            Counter = Motif.Parse("x...x...x...x...", "0 2 4 2"),
            TargetSeconds = 135,
            Seed = 227,
            Gain = 0.366f,
            MapSkin = MapSkins.MapSkin.Default,
        };
    }
}
