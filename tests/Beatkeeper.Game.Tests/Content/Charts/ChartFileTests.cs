/*
 * Saves charts through ChartFile into a temporary data folder and checks the path, the exact text
 * and what loads back. The key of a chart is its title, version and level, and the same three must
 * be given to find it again. Failed loads are expected to return false with a message and an empty
 * chart.
 */
using Beatkeeper.Game.Content.Charts;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Files;

namespace Beatkeeper.Game.Tests.Content.Charts;

public sealed class ChartFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder and no chart is
    /// left over from another.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly DataFolder folder;

    public ChartFileTests() => folder = new DataFolder(temp.Path);

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_normal_chart_is_the_songs_beat_file_and_the_hard_one_sits_beside_it()
    {
        // The stamps are given out of order on purpose: the file below must list them ascending.
        // Quarters are exact in a float, so the text can be compared literally.
        var normal = BeatTimeline.FromTimestamps("Night Drive", 6.25f, 5.5f);
        var hard = BeatTimeline.FromTimestamps("Night Drive", 5.5f, 5.75f, 6.25f);

        Assert.Equal("SongsData/Night Drive_1.0", ChartFile.Save(folder, "Night Drive", "1.0", ChartLevel.Normal, normal));
        Assert.Equal("SongsData/Night Drive_1.0_Hard", ChartFile.Save(folder, "Night Drive", "1.0", ChartLevel.Hard, hard));

        Assert.Equal("{\"Song title\":\"Night Drive\",\"Beats\":[5.5,6.25]}", File.ReadAllText(Path.Combine(temp.Path, "SongsData", "Night Drive_1.0")));
        Assert.True(ChartFile.TryLoad(folder, "Night Drive", "1.0", ChartLevel.Hard, out var loaded, out _));
        Assert.Equal([5.5f, 5.75f, 6.25f], loaded.beatMarks.Select(m => m.timestamp));
    }

    /// <summary>
    /// These titles would break a plain path: a slash separates folders, ".." climbs out of the
    /// folder, CON is a reserved device name on Windows, and NUL is not allowed in paths.
    /// </summary>
    [Theory]
    [InlineData("AC/DC: Back in Black?")]
    [InlineData("..")]
    [InlineData("CON")]
    [InlineData("tab\there / and \0 there")]
    public void A_title_that_cannot_be_a_file_name_still_gets_its_chart_inside_SongsData(string title)
    {
        var chart = BeatTimeline.FromTimestamps(title, 5.5f, 7f);
        string path = ChartFile.Save(folder, title, "1.0", ChartLevel.Normal, chart);

        var written = Directory.GetFiles(Path.Combine(temp.Path, BeatFile.Folder));
        // GetFiles does not look into subfolders, so a title whose slash had created one would
        // leave nothing here and fail.
        Assert.Single(written);
        Assert.Equal(folder.GetFullPath(path), written[0]);
        Assert.True(BeatFile.TryReadBeats(File.ReadAllText(written[0]), out var beats, out _));
        Assert.Equal([5.5f, 7f], beats);
        // The title inside the file stays complete whatever the file is called, with control
        // characters in their JSON escapes.
        Assert.Contains(title.Replace("\0", "\\u0000").Replace("\t", "\\t"), File.ReadAllText(written[0]));
        Assert.True(ChartFile.TryLoad(folder, title, "1.0", ChartLevel.Normal, out var loaded, out _));
        Assert.Equal(2, loaded.beatMarks.Count);
    }

    [Fact]
    public void A_missing_or_damaged_chart_is_reported_not_thrown()
    {
        Assert.False(ChartFile.TryLoad(folder, "Nothing", "1.0", ChartLevel.Normal, out var none, out string missing));
        Assert.Empty(none.beatMarks);
        Assert.Contains("missing", missing);

        Directory.CreateDirectory(Path.Combine(temp.Path, BeatFile.Folder));
        // The file is named as a normal chart, without a level suffix, so TryLoad finds it and
        // fails on the text "x" among the beats, not on a missing file.
        File.WriteAllText(Path.Combine(temp.Path, BeatFile.Folder, "Broken_1.0"), "{\"Beats\":[1,\"x\"]}");
        Assert.False(ChartFile.TryLoad(folder, "Broken", "1.0", ChartLevel.Normal, out _, out string damaged));
        Assert.Contains("not a number", damaged);
    }
}
