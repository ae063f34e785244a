/*
 * Takes a new Synthwave kit, changes its drop bass, snare decay and lead echo, and hands it to a
 * recipe with the song's tempo, key, chords and motifs.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Eighties synthwave in B minor at a relaxed pace: gated snare, pulsing bass, a lead with long echoes.</summary>
internal static class BackToThe80s
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Synthwave();
        kit.DropBass = "R.r.R.r.O.r.R.r.";
        kit.Sound(Instrument.Snare, volume: 0.85f, decay: 2.2f);
        // Replaces the style's lead echo, since Echo first removes the instrument's earlier entry.
        // At 100 beats a minute, 0.75 beats is 0.45 seconds.
        kit.Echo(Instrument.Lead, 0.75, 0.45f, 3);
        return new SongRecipe
        {
            Song = Song.BackToThe80s,
            Tempo = 100,
            Key = Key.Minor(71),
            Style = kit,
            Progression = Progression.Parse("VI VII i:2"),
            BreakProgression = Progression.Parse("VI:2 VII:2 i:4"),
            Hook = Motif.Parse("X-----x-x-x-X---|x-x-x-X---------", "7 6 5 4 2 4 5 4 2"),
            Counter = Motif.Parse("x.......x.x.....", "4 2 0"),
            TargetSeconds = 130,
            Seed = 83,
            Gain = 0.449f,
            MapSkin = MapSkins.MapSkin.Desert,
        };
    }
}
