/*
 * Starts from the house kit, hands the hook to the pluck voice instead of leaving the kit's
 * choice, and returns the result in a new recipe.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Piano house in A major: bright piano chords and a piano riff over the royal-road progression.</summary>
internal static class HighKeys
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.House();
        // Sixteen steps with chords on 0, 3, 6, 10 and 13, so after the first they avoid the steps
        // divisible by four.
        kit.CompPattern = "x..x..x...x..x..";
        kit.Sound(Instrument.Pluck, brightness: 0.85f, decay: 1.6f, volume: 0.5f);
        // The pluck shaped above carries the hook, with the lead as its double; the lead takes
        // over as the break voice.
        kit.HookVoice = Instrument.Pluck;
        kit.HookGate = 0.8;
        kit.Double = Instrument.Lead;
        kit.BreakVoice = Instrument.Lead;
        return new SongRecipe
        {
            Song = Song.HighKeys,
            Tempo = 124,
            Key = Key.Major(69),
            Style = kit,
            Progression = Progression.Parse("IV V iii vi"),
            BreakProgression = Progression.Parse("IV:2 V:2 vi:2 vi:2"),
            Hook = Motif.Parse("x.xx.x.xx.x.x.x.", "4 5 4 2 4 5 7 5 4"),
            TargetSeconds = 135,
            Seed = 163,
            Gain = 0.389f,
            MapSkin = MapSkins.MapSkin.Stadium,
        };
    }
}
