using System.Text.Json;
using Beatkeeper.Game.Ball;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Devtools;

/// <summary>Songs started from the command line, played by the bot or by nobody, and their one-line reports.</summary>
[Collection(DeveloperSwitchCollection.Name)]
public sealed class PlaytestTests
{
    private const float ClipSeconds = 30f;

    /// <summary>A ball every 0.45 s, from the first that the timeline can serve to shortly before the clip ends.</summary>
    private static float[] Beats()
    {
        var beats = new List<float>();
        for (float t = 5.4f; t < ClipSeconds + 1f; t += 0.45f) beats.Add(t);
        return beats.ToArray();
    }

    private static TestGame Launch(Song song, bool autoplay) => new(
        new TestSongLibrary().With(song, ClipSeconds, Beats()),
        game => game.Engine.Services.Set(new LaunchSettings { Headless = true, Autoplay = autoplay, Song = song.ToString() }));

    [Theory]
    [InlineData(Song.TheRisingHelios)] // targets around the target object
    [InlineData(Song.TowardsGreatness)] // targets anywhere in the goal mouth
    public void The_bot_drags_the_goalkeeper_to_the_balls_and_wins_the_song(Song song)
    {
        using var game = Launch(song, autoplay: true);
        game.RunUntil(() => game.Engine.QuitRequested, maxSeconds: 45f);

        var report = game.Find<PlaytestReport>().result!;
        Assert.Equal(State.Won.ToString(), report.State);
        Assert.Equal(song.ToString(), report.Song);
        Assert.Equal(Beats().Length, report.Beats);
        Assert.True(report.CaughtShare >= 0.9, report.ToString());
        Assert.Equal(report.Beats, report.Caught + report.Missed);
        Assert.Equal(3, report.Stars);

        // It moved the goalkeeper by dragging on the touch surface, as a player does.
        var keeper = game.Find<Goalkeeper>();
        Assert.NotEqual(default, keeper.savedMousePosition);
        Assert.Equal(report.Caught, game.Find<Beatkeeper.Game.Score.ScoreManager>().score);
    }

    [Fact]
    public void Without_the_bot_nobody_moves_the_goalkeeper_and_the_first_song_is_lost()
    {
        using var game = Launch(Song.TheRisingHelios, autoplay: false);
        game.RunUntil(() => game.Engine.QuitRequested, maxSeconds: 45f);

        var report = game.Find<PlaytestReport>().result!;
        Assert.Equal(State.Lost.ToString(), report.State);
        Assert.True(report.Missed >= 3, report.ToString());
        Assert.True(report.Caught < report.Missed, report.ToString());
        Assert.Equal(0, game.Engine.Services.Get<RunReport>().ExitCode);
        var line = JsonDocument.Parse(game.Engine.Services.Get<RunReport>().Line!).RootElement;
        Assert.Equal("Lost", line.GetProperty("state").GetString());
        Assert.Equal(report.Missed, line.GetProperty("missed").GetInt32());
    }

    [Fact]
    public void A_song_that_does_not_exist_is_logged_and_ends_a_headless_run_with_a_failing_code()
    {
        using var game = new TestGame(beforeLoad: g => g.Engine.Services.Set(new LaunchSettings { Headless = true, Song = "No Such Song" }));
        game.Steps(3);

        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(SongLauncher.UnknownSongExitCode, game.Engine.Services.Get<RunReport>().ExitCode);
        Assert.Contains(game.Log.Lines, l => l.Contains("There is no song 'No Such Song'") && l.Contains("TheRisingHelios"));
        Assert.Equal(State.Menu, game.Flow.gameState);
    }

    [Theory]
    [InlineData("TheRisingHelios", Song.TheRisingHelios)]
    [InlineData("the rising helios", Song.TheRisingHelios)]
    [InlineData("the_rising_helios", Song.TheRisingHelios)]
    [InlineData("Back To The 80s", Song.BackToThe80s)]
    [InlineData("1", Song.TheRisingHelios)]
    [InlineData("25", Song.SunsetAlleyway)]
    [InlineData("26", null)]
    [InlineData("0", null)]
    [InlineData("Helios", null)]
    [InlineData("  ", null)]
    public void Songs_are_found_by_name_title_clip_name_or_place(string name, Song? expected)
    {
        using var game = new TestGame();
        var found = SongLauncher.Find(game.Music.songsDatas, name);
        Assert.Equal(expected, found?.song);
    }

    [Fact]
    public void The_report_is_one_line_of_json_with_the_fields_in_order()
    {
        var result = new PlaytestResult
        {
            Song = "Chasm", Beats = 120, Caught = 118, Missed = 2, Score = 118, Bonus = 9, Stars = 3, State = "Won",
            SimulatedSeconds = 151.23456, WallSeconds = 3.5,
        };

        Assert.Equal(
            "{\"song\":\"Chasm\",\"beats\":120,\"caught\":118,\"missed\":2,\"score\":118,\"bonus\":9,\"stars\":3,\"state\":\"Won\",\"simulatedSeconds\":151.235,\"wallSeconds\":3.5}",
            result.ToJson());
    }
}
