using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>Halloween electro in E harmonic minor: galloping bass, music-box bells with long echoes and a gliding theremin lead.</summary>
internal static class HyperHaunted
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.Spooky();
        return new SongRecipe
        {
            Song = Song.HyperHaunted,
            Tempo = 132,
            Key = new Key(64, Mode.HarmonicMinor),
            Style = kit,
            Progression = Progression.Parse("i VI bII V"),
            BreakProgression = Progression.Parse("i:2 VI:2 iv:2 V:2"),
            Hook = Motif.Parse("X-------x---x---|X-------X-------", "4 5 4 6 7"),
            TargetSeconds = 135,
            Seed = 173,
            Gain = 0.406f,
            MapSkin = MapSkins.MapSkin.Default,
        };
    }
}
