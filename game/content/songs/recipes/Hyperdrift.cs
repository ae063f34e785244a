/*
 * Reworks the synthwave kit's drop bass, closed hat and arpeggio order, then returns it in a new
 * recipe with a two-bar hook.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Outrun synthwave in F# minor: sixteenth-note saw bass, a racing hat and a two-bar lead for night driving.</summary>
internal static class Hyperdrift
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Synthwave();
        // All sixteen steps hold a letter and none a dot, so the bass line has no written gap;
        // only the last step is an O.
        kit.DropBass = "RrrrRrrrRrrrRrrO";
        // With's result is assigned back to Full, so the changed pattern is the one the recipe
        // carries.
        kit.Full = kit.Full.With(Instrument.ClosedHat, "xoxoxoxoxoxoxoxo");
        kit.ArpOrder = "0 2 1 3";
        return new SongRecipe
        {
            Song = Song.Hyperdrift,
            Tempo = 116,
            Key = Key.Minor(66),
            Style = kit,
            Progression = Progression.Parse("i VII VI VII"),
            BreakProgression = Progression.Parse("VI:2 VII:2 i:4"),
            Hook = Motif.Parse("X-x-x-x-X-x-x---|x-x-x-x-X-------", "0 2 4 6 7 6 4 3 4 3 2 1"),
            TargetSeconds = 135,
            Seed = 37,
            Gain = 0.436f,
            MapSkin = MapSkins.MapSkin.Desert,
        };
    }
}
