/*
 * Pins the text side of the song commands: SongNames.TryFind turns typed text into a Song, and
 * BeatFileJson.Of turns a record into the text of a beat file.
 */
using System.Text.Json;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>What the song commands read and print: song names as people type them, and beat files.</summary>
public sealed class SongCommandTextTests
{
    [Theory]
    [InlineData("TheRisingHelios", Song.TheRisingHelios)]
    [InlineData("hyperhaunted", Song.HyperHaunted)]
    [InlineData("Beyound The Destiny", Song.BeyoundTheDestiny)]
    [InlineData("peak_a_boo_2", Song.PeakABoo2)]
    public void A_song_is_found_by_its_name_title_or_clip_name(string text, Song song)
    {
        Assert.True(SongNames.TryFind(text, out var found));
        Assert.Equal(song, found);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("")]
    [InlineData("Beyond The Destiny")]
    [InlineData(null)]
    public void Anything_else_names_no_song(string? text) => Assert.False(SongNames.TryFind(text, out _));

    [Fact]
    public void A_beat_file_is_compact_json_with_the_title_then_the_beats()
    {
        // Both beats are exact in binary, so they print as 5.5 and 6.25 with no rounding digits to
        // upset the string comparison.
        var data = new SongData { title = "Chasm", beats = BeatTimeline.FromTimestamps("Chasm", 5.5f, 6.25f) };

        string text = BeatFileJson.Of(data);

        // Comparing the whole string fixes the spacing and the property order, so an added space
        // or a swapped property fails here.
        Assert.Equal("{\"Song title\":\"Chasm\",\"Beats\":[5.5,6.25]}", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(new[] { "Song title", "Beats" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }
}
