/*
 * Builds the song's recipe on the house kit without changing it, so its character comes from the
 * chords, hook and counter set here.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Party house in Bb major: offbeat bass, syncopated stabs and a hook made for singing along.</summary>
internal static class PartyOn1
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.House();
        // The counter strikes steps 3, 6, 11 and 14: 3 and 11 answer in the hook's gaps, while 6
        // and 14 sound together with it.
        return new SongRecipe
        {
            Song = Song.PartyOn1,
            Tempo = 128,
            Key = Key.Major(70),
            Style = kit,
            Progression = Progression.Parse("I iii vi IV"),
            BreakProgression = Progression.Parse("IV:2 V:2 vi:2 I:2"),
            Hook = Motif.Parse("X-x.x-x.X-x.x-x.", "0 2 4 2 5 4 2 1"),
            Counter = Motif.Parse("...x..x....x..x.", "4 2 4 2"),
            TargetSeconds = 140,
            Seed = 199,
            Gain = 0.381f,
            MapSkin = MapSkins.MapSkin.Stadium,
        };
    }
}
