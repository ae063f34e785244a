using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Lo-fi at first light in Eb major: ii-V-I sevenths on a mellow electric piano, swung hats and a sleepy melody.</summary>
internal static class SleeplessDawn
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Lofi();
        return new SongRecipe
        {
            Song = Song.SleeplessDawn,
            Tempo = 98,
            Key = Key.Major(63),
            Style = kit,
            Progression = Progression.Parse("ii7 V7 Imaj7 vi7"),
            BreakProgression = Progression.Parse("IVmaj7:2 iii7:2 ii7:2 V7:2"),
            Hook = Motif.Parse("x-x-x---x-x-x---", "4 3 2 0 1 2"),
            Counter = Motif.Parse("x---x---x-------", "4 2 0"),
            TargetSeconds = 130,
            Seed = 113,
            Gain = 0.445f,
            MapSkin = MapSkins.MapSkin.Desert,
        };
    }
}
