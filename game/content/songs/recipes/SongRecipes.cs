/*
 * Maps a song of the catalogue to the class that builds its recipe. Nothing is cached here: every
 * call runs the chosen builder again, so a caller that wants to keep its changes must hold on to
 * the recipe it got.
 */
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs.Recipes;

/// <summary>The recipe of every song of the catalogue, freshly made on each call (a recipe's kit may be changed by whoever holds it).</summary>
public static class SongRecipes
{
    /// <summary>
    /// Song.PeakABoo2, for example, runs PeakABoo2.Recipe() and yields the recipe with tempo 146. A
    /// value without an arm reaches the discard and throws, and the compiler does not point out the
    /// gap, so a new song needs its arm here as well as its recipe class.
    /// </summary>
    public static SongRecipe For(Song song) => song switch
    {
        Song.TheRisingHelios => TheRisingHelios.Recipe(),
        Song.FullOfInfinity => FullOfInfinity.Recipe(),
        Song.Hyperdrift => Hyperdrift.Recipe(),
        Song.TowardsGreatness => TowardsGreatness.Recipe(),
        Song.BeyoundTheDestiny => BeyoundTheDestiny.Recipe(),
        Song.LeElectronica => LeElectronica.Recipe(),
        Song.Oscilliogram => Oscilliogram.Recipe(),
        Song.BackToThe80s => BackToThe80s.Recipe(),
        Song.ChillinVampires => ChillinVampires.Recipe(),
        Song.NeonSynth => NeonSynth.Recipe(),
        Song.SleeplessDawn => SleeplessDawn.Recipe(),
        Song.StarkNuancess => StarkNuancess.Recipe(),
        Song.AuditoryParty => AuditoryParty.Recipe(),
        Song.BeyoundTheClounds => BeyoundTheClounds.Recipe(),
        Song.Chasm => Chasm.Recipe(),
        Song.DayOut => DayOut.Recipe(),
        Song.HighKeys => HighKeys.Recipe(),
        Song.HyperHaunted => HyperHaunted.Recipe(),
        Song.MusicMinds => MusicMinds.Recipe(),
        Song.NoMessingWithUs => NoMessingWithUs.Recipe(),
        Song.PartyOn1 => PartyOn1.Recipe(),
        Song.PartyOn2 => PartyOn2.Recipe(),
        Song.PeakABoo1 => PeakABoo1.Recipe(),
        Song.PeakABoo2 => PeakABoo2.Recipe(),
        Song.SunsetAlleyway => SunsetAlleyway.Recipe(),
        _ => throw new ArgumentOutOfRangeException(nameof(song), song, "Not a song of the catalogue."),
    };
}
