using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Uplifting trance in E major above the clouds: a long two-bar lead, wide pads and rolling bass.</summary>
internal static class BeyoundTheClounds
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Trance();
        kit.ArpOrder = "0 1 2 4 3 4 2 1";
        return new SongRecipe
        {
            Song = Song.BeyoundTheClounds,
            Tempo = 138,
            Key = Key.Major(64),
            Style = kit,
            Progression = Progression.Parse("IV I V vi"),
            BreakProgression = Progression.Parse("vi:2 IV:2 I:2 V:2"),
            Hook = Motif.Parse("X-x-x-X-x-x-X---|x-x-x-X-x-X-----", "2 4 5 4 2 4 7 6 5 4 5 4 2"),
            TargetSeconds = 140,
            Seed = 139,
            Gain = 0.372f,
            MapSkin = MapSkins.MapSkin.Desert,
        };
    }
}
