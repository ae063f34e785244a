using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>A feel-good house party in G major: offbeat bass, syncopated stabs and a square lead that climbs.</summary>
internal static class AuditoryParty
{
    public static SongRecipe Recipe()
    {
        var kit = Styles.House();
        return new SongRecipe
        {
            Song = Song.AuditoryParty,
            Tempo = 124,
            Key = Key.Major(67),
            Style = kit,
            Progression = Progression.Parse("I vi IV V"),
            BreakProgression = Progression.Parse("IV:2 V:2 I:2 vi:2"),
            Hook = Motif.Parse("X.x.x.X.x.x.x-x-", "4 4 5 4 2 4 5 7"),
            Counter = Motif.Parse("...x..x....x..x.", "4 2 4 5"),
            TargetSeconds = 135,
            Seed = 131,
            Gain = 0.385f,
            MapSkin = MapSkins.MapSkin.Stadium,
        };
    }
}
