/*
 * Pins which typed texts SongNames.TryFind accepts, whatever their case or word separators, and
 * which it turns down by returning false.
 */
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>Song names as people type them on the command line.</summary>
public sealed class SongNamesTests
{
    [Theory]
    [InlineData("TheRisingHelios", Song.TheRisingHelios)]
    [InlineData("hyperhaunted", Song.HyperHaunted)]
    [InlineData("Beyound The Destiny", Song.BeyoundTheDestiny)]
    [InlineData("peak_a_boo_2", Song.PeakABoo2)]
    [InlineData("Peak-A-Boo 2", Song.PeakABoo2)]
    [InlineData("1", Song.TheRisingHelios)]
    [InlineData("25", Song.SunsetAlleyway)]
    public void A_song_is_found_by_its_name_title_or_clip_name(string text, Song song)
    {
        Assert.True(SongNames.TryFind(text, out var found));
        Assert.Equal(song, found);
    }

    /// <summary>
    /// Matching does not forgive spelling: the title is held as "Beyound The Destiny", so "Beyond
    /// The Destiny" finds nothing. Null gives false as well, not an exception.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("26")]
    [InlineData("-1")]
    [InlineData("1.0")]
    [InlineData("")]
    [InlineData("Beyond The Destiny")]
    [InlineData(null)]
    public void Anything_else_names_no_song(string? text) => Assert.False(SongNames.TryFind(text, out _));
}
