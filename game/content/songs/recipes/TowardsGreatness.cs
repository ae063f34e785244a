/*
 * Gives the house kit a saw lead, sets its hook gate and keeps arpeggios out of the drop, then
 * returns it in a new recipe.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>An anthemic house track in C major: stabbed piano-like chords, a saw lead and a stadium-sized build.</summary>
internal static class TowardsGreatness
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.House();
        kit.Sound(Instrument.Lead, waveform: Waveform.Saw, brightness: 0.6f);
        kit.HookGate = 0.85;
        kit.ArpInDrop = false;
        // The verse progression is written out with the same chords as the main one, so a change
        // to one does not reach the other. Both start on vi and reach the tonic only at the third
        // chord.
        return new SongRecipe
        {
            Song = Song.TowardsGreatness,
            Tempo = 122,
            Key = Key.Major(60),
            Style = kit,
            Progression = Progression.Parse("vi IV I V"),
            VerseProgression = Progression.Parse("vi IV I V"),
            BreakProgression = Progression.Parse("IV:2 V:2 vi:2 I:2"),
            Hook = Motif.Parse("X-.xX-.xX-x-x---", "2 4 4 5 4 2 1"),
            Counter = Motif.Parse("x.x...x.x.x...x.", "4 2 0 4 2 1"),
            TargetSeconds = 135,
            Seed = 41,
            Gain = 0.389f,
            MapSkin = MapSkins.MapSkin.Stadium,
        };
    }
}
