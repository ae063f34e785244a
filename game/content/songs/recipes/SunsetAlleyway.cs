/*
 * Moves the synthwave kit towards funk by replacing its drop bass and giving the chords to a short
 * pluck, then returns it in a new recipe.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Synthwave funk in Ab major at sunset: disco octave bass, funky stabs, gated snare and a two-bar saw hook.</summary>
internal static class SunsetAlleyway
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Synthwave();
        kit.DropBass = "R.O.R.O.R.O.R.ON";
        kit.Comp = Instrument.Pluck;
        // Stabs on steps 1, 3, 9 and 11 fill dots in the bass pattern above, while 6 and 14 land
        // on its O steps. Change the two patterns together to keep that interlock.
        kit.CompPattern = ".x.x..x..x.x..x.";
        kit.CompVoices = 4;
        kit.Sound(Instrument.Pluck, brightness: 0.6f, decay: 0.6f);
        return new SongRecipe
        {
            Song = Song.SunsetAlleyway,
            Tempo = 122,
            Key = Key.Major(68),
            Style = kit,
            Progression = Progression.Parse("vi7 IVmaj7 I V"),
            BreakProgression = Progression.Parse("IVmaj7:2 V:2 vi7:2 I:2"),
            Hook = Motif.Parse("X-x-.x-xX---x-x-|x-x-.x-xX-------", "4 5 4 2 4 7 6 5 6 5 4 2"),
            Counter = Motif.Parse("x.......x.x.....", "4 2 0"),
            TargetSeconds = 135,
            Seed = 229,
            Gain = 0.406f,
            MapSkin = MapSkins.MapSkin.Desert,
        };
    }
}
