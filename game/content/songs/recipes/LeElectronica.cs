/*
 * Takes the disco kit, gives its lead a saw waveform, and returns it in a new recipe with a hook
 * and a counter line.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>French-touch disco house in E minor: octave bass, scratchy chord stabs and a funky saw riff.</summary>
internal static class LeElectronica
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Disco();
        kit.Sound(Instrument.Lead, waveform: Waveform.Saw, brightness: 0.7f);
        // The counter's notes on steps 3, 6, 11 and 14 fall where the hook has dots, since the
        // hook strikes 0, 2, 4, 5, 7, 10, 12 and 14; moving either pattern can make them collide.
        return new SongRecipe
        {
            Song = Song.LeElectronica,
            Tempo = 124,
            Key = Key.Minor(64),
            Style = kit,
            Progression = Progression.Parse("i iv VII III"),
            BreakProgression = Progression.Parse("iv:2 VII:2 III:2 i:2"),
            Hook = Motif.Parse("x.x.xx.x..x.x.x.", "0 0 2 3 2 0 -1 0"),
            Counter = Motif.Parse("...x..x....x..x.", "4 2 4 3"),
            TargetSeconds = 135,
            Seed = 61,
            Gain = 0.399f,
            MapSkin = MapSkins.MapSkin.Default,
        };
    }
}
