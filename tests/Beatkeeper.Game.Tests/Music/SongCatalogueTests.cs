/*
 * Checks that titles and clip names are derived from the Song names, and that the catalogue built
 * from a library lists each song in enum order with its clip, price and way of unlocking.
 */
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Tests.Music;

public sealed class SongCatalogueTests
{
    /// <summary>
    /// Words split before a capital or a number, but 80s stays whole; the clip name is the title in
    /// lower case with underscores.
    /// </summary>
    [Theory]
    [InlineData(Song.TheRisingHelios, "The Rising Helios", "the_rising_helios")]
    [InlineData(Song.BeyoundTheDestiny, "Beyound The Destiny", "beyound_the_destiny")]
    [InlineData(Song.BackToThe80s, "Back To The 80s", "back_to_the_80s")]
    [InlineData(Song.PeakABoo1, "Peak A Boo 1", "peak_a_boo_1")]
    [InlineData(Song.Hyperdrift, "Hyperdrift", "hyperdrift")]
    public void Titles_and_clip_names_come_from_the_song_names(Song song, string title, string clip)
    {
        Assert.Equal(title, SongCatalogue.TitleOf(song));
        Assert.Equal(clip, SongCatalogue.ClipNameOf(song));
    }

    [Fact]
    public void The_catalogue_holds_every_song_in_order_with_rising_prices_after_three_free_ones()
    {
        var library = new TestSongLibrary();
        var songs = SongCatalogue.Create(library);

        Assert.Equal(Enum.GetValues<Song>(), songs.Select(s => s.song));
        Assert.All(songs, s => Assert.Equal(s.song.ToString(), s.name));
        Assert.All(songs, s => Assert.Same(library.GetClip(s.song), s.audioClip));
        Assert.All(songs.Take(3), s => Assert.True(s.unlocked && !s.unlockWithStars));
        var priced = songs.Skip(3).ToList();
        Assert.All(priced, s => Assert.True(!s.unlocked && s.unlockWithStars));
        Assert.Equal(10, priced[0].currency);
        Assert.Equal(120, priced[^1].currency);
        // Pairs each price with the next, so two equal neighbours fail as well.
        Assert.True(priced.Zip(priced.Skip(1)).All(p => p.First.currency < p.Second.currency));
        // Whole-number division: one or two songs left over add no further advertisement unlock.
        Assert.Equal(priced.Count / 3, priced.Count(s => s.unlockWithAd));
    }
}
