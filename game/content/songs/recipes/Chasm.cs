using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Dark drum and bass in D minor: two-step breakbeat, a deep reese bass and a lead that falls into the chasm.</summary>
internal static class Chasm
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.DrumAndBass();
        return new SongRecipe
        {
            Song = Song.Chasm,
            Tempo = 160,
            Key = Key.Minor(62),
            Style = kit,
            Progression = Progression.Parse("i:2 VI VII"),
            BreakProgression = Progression.Parse("VI:2 VII:2 i:4"),
            Hook = Motif.Parse("X-------x-x-X---|x-------x-x-X-x-", "4 3 2 0 -1 0 2 3 2"),
            Counter = Motif.Parse("x-------x-------", "7 6"),
            TargetSeconds = 130,
            Seed = 149,
            Gain = 0.360f,
            MapSkin = MapSkins.MapSkin.Default,
        };
    }
}
