/*
 * Starts the game as a separate process for each run and reads what a script calling it would get:
 * the JSON report, the error lines and the exit code. Each run has its own temporary folder, so no
 * saved progress passes from one to the next.
 */
using System.Text.Json;

namespace Beatkeeper.Desktop.Tests;

/// <summary>A song played headless from the command line: its one-line report on standard output and the exit code.</summary>
public sealed class PlaytestProcessTests
{
    [Fact]
    public void A_headless_song_without_the_bot_is_lost_and_reported_in_one_json_line()
    {
        using var folder = new TempFolder();

        var run = GameProcess.Run(folder.Path, "--headless", "--song", "1");

        // Losing the song is a normal outcome, so the exit code is still 0.
        Assert.True(run.ExitCode == 0, run.Error);
        string line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var report = JsonDocument.Parse(line).RootElement;
        // Names are compared in order, so adding, renaming or moving a field of the report fails
        // here.
        Assert.Equal(
            ["song", "beats", "caught", "missed", "score", "bonus", "stars", "state", "simulatedSeconds", "wallSeconds"],
            report.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("TheRisingHelios", report.GetProperty("song").GetString());
        Assert.Equal("Lost", report.GetProperty("state").GetString());
        Assert.Equal(0, report.GetProperty("caught").GetInt32());
    }

    [Fact]
    public void The_same_song_and_seed_play_the_same()
    {
        // Where the balls aim, their paths and the bonus balls are drawn from the seed: two runs give one report.
        string Play()
        {
            // A folder for each call, so the second run does not start from what the first one
            // saved.
            using var folder = new TempFolder();
            var run = GameProcess.Run(folder.Path, "--headless", "--autoplay", "--song", "Chasm", "--seconds", "40", "--seed", "7");
            Assert.True(run.ExitCode == 0, run.Error);
            var report = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]).RootElement;
            // wallSeconds is real elapsed time and differs between runs; the other fields must
            // match exactly.
            return string.Join(",", report.EnumerateObject().Where(p => p.Name != "wallSeconds").Select(p => $"{p.Name}={p.Value}"));
        }

        string first = Play();
        // Makes sure that the compared text holds the bonus count, which depends on the seed.
        Assert.Contains("bonus=", first);
        Assert.Equal(first, Play());
    }

    [Fact]
    public void A_song_that_does_not_exist_prints_nothing_and_exits_2()
    {
        using var folder = new TempFolder();

        var run = GameProcess.Run(folder.Path, "--headless", "--song", "No Such Song");

        Assert.Equal(2, run.ExitCode);
        // Standard output stays empty, so a reader of the report never takes an error for one.
        Assert.Equal(string.Empty, run.Output);
        Assert.Contains(run.ErrorLines, l => l.Contains("There is no song 'No Such Song'"));
    }
}
