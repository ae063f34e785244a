/*
 * Builds the song's recipe on an unchanged chiptune kit; PeakABoo2 uses the same style and tonic
 * for its minor variant.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Playful chiptune in C major: a sing-song peek-a-boo melody, square bass jumping octaves and lightning arpeggios.</summary>
internal static class PeakABoo1
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Chiptune();
        // The break's lengths 2, 2 and 4 add up to 8, with the home chord held longest. The hook's
        // seven struck steps match its seven numbers.
        return new SongRecipe
        {
            Song = Song.PeakABoo1,
            Tempo = 140,
            Key = Key.Major(60),
            Style = kit,
            Progression = Progression.Parse("IV V I vi"),
            BreakProgression = Progression.Parse("IV:2 V:2 I:4"),
            Hook = Motif.Parse("X.x.x.X.x...x.x.", "4 2 4 2 7 5 4"),
            Counter = Motif.Parse("x...x...x...x...", "0 2 4 2"),
            TargetSeconds = 135,
            Seed = 223,
            Gain = 0.374f,
            MapSkin = MapSkins.MapSkin.Desert,
        };
    }
}
