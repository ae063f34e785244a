using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>A lo-fi nocturne in D harmonic minor: swung dusty drums, electric-piano sevenths and a dark lead that ends on the leading note.</summary>
internal static class ChillinVampires
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Lofi();
        kit.Sound(Instrument.Lead, brightness: 0.3f);
        kit.Echo(Instrument.Lead, 0.75, 0.4f, 3);
        return new SongRecipe
        {
            Song = Song.ChillinVampires,
            Tempo = 95,
            Key = new Key(62, Mode.HarmonicMinor),
            Style = kit,
            Progression = Progression.Parse("i VI iv V7"),
            BreakProgression = Progression.Parse("i:2 iv:2 VI:2 V:2"),
            Hook = Motif.Parse("x--x--x-X-------|x--x--x-x-x-X---", "4 5 4 2 1 2 3 2 1 -1"),
            TargetSeconds = 130,
            Seed = 97,
            Gain = 0.451f,
            MapSkin = MapSkins.MapSkin.Default,
        };
    }
}
