/*
 * Finds the recipe of a song by calling the Recipe method of the class named after it. Nothing is
 * cached here, so two requests for the same song run that method twice; a caller that changes a
 * kit must hold on to the recipe it got.
 */
using GameSong = Beatkeeper.Game.Music.Song;

namespace Beatkeeper.Game.Content.Songs.Catalogue;

/// <summary>The recipe of every song of the catalogue, freshly made on each call (a recipe's kit may be changed by whoever holds it).</summary>
public static class SongRecipes
{
    /// <summary>
    /// The last arm throws for a value without a recipe and reports that value. It also satisfies
    /// the compiler's check for missing cases, so a song added without an arm here fails only at
    /// run time, when first requested.
    /// </summary>
    public static SongRecipe For(GameSong song) => song switch
    {
        GameSong.TheRisingHelios => TheRisingHelios.Recipe(),
        GameSong.FullOfInfinity => FullOfInfinity.Recipe(),
        GameSong.Hyperdrift => Hyperdrift.Recipe(),
        GameSong.TowardsGreatness => TowardsGreatness.Recipe(),
        GameSong.BeyoundTheDestiny => BeyoundTheDestiny.Recipe(),
        GameSong.LeElectronica => LeElectronica.Recipe(),
        GameSong.Oscilliogram => Oscilliogram.Recipe(),
        GameSong.BackToThe80s => BackToThe80s.Recipe(),
        GameSong.ChillinVampires => ChillinVampires.Recipe(),
        GameSong.NeonSynth => NeonSynth.Recipe(),
        GameSong.SleeplessDawn => SleeplessDawn.Recipe(),
        GameSong.StarkNuancess => StarkNuancess.Recipe(),
        GameSong.AuditoryParty => AuditoryParty.Recipe(),
        GameSong.BeyoundTheClounds => BeyoundTheClounds.Recipe(),
        GameSong.Chasm => Chasm.Recipe(),
        GameSong.DayOut => DayOut.Recipe(),
        GameSong.HighKeys => HighKeys.Recipe(),
        GameSong.HyperHaunted => HyperHaunted.Recipe(),
        GameSong.MusicMinds => MusicMinds.Recipe(),
        GameSong.NoMessingWithUs => NoMessingWithUs.Recipe(),
        GameSong.PartyOn1 => PartyOn1.Recipe(),
        GameSong.PartyOn2 => PartyOn2.Recipe(),
        GameSong.PeakABoo1 => PeakABoo1.Recipe(),
        GameSong.PeakABoo2 => PeakABoo2.Recipe(),
        GameSong.SunsetAlleyway => SunsetAlleyway.Recipe(),
        _ => throw new ArgumentOutOfRangeException(nameof(song), song, "Not a song of the catalogue."),
    };
}
