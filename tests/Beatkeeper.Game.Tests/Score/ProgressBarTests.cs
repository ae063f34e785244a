/*
 * Checks how caught balls become the share of a song completed, and how the share drives the bar's
 * fill and its three star marks. ScoreGame.Playing starts a song with a chosen number of beat
 * marks, Catches and Misses feed the score, and the tests read the result from the score or from
 * the bar. The fill has a fixed part of 60, and the share stretches the rest. The last test builds
 * a StarsManager by hand, without a game.
 */
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;

namespace Beatkeeper.Game.Tests.Score;

public sealed class ProgressBarTests
{
    private const string Overfull = "ERROR: Level completion above 100%";

    [Fact]
    public void The_share_is_caught_balls_over_beat_marks()
    {
        using var game = ScoreGame.Playing(beatMarks: 25);

        game.Catches(12);

        // 12 of 25 marks is 0.48; despite the method's name the share runs from 0 to 1.
        Assert.Equal(0.48f, game.Score().GetLevelCompletedInPercentiles());
        Assert.Equal(25, game.Score().maxScore);
    }

    [Fact]
    public void An_empty_beat_track_keeps_the_last_share()
    {
        using var game = ScoreGame.Playing(beatMarks: 0);
        var score = game.Score();
        game.Catches(3);
        // With no marks there is nothing to divide by, so the share stays at its initial 0 in
        // spite of three catches.
        Assert.Equal(0f, score.GetLevelCompletedInPercentiles());

        // Four marks for the three balls already caught give 3 / 4 = 0.75, a share other than 0 to
        // be kept in the next step.
        game.Music.GetCurrentSongData().beats = BeatTimeline.FromTimestamps("short", 50f, 51f, 52f, 53f);
        Assert.Equal(0.75f, score.GetLevelCompletedInPercentiles());
        game.Music.GetCurrentSongData().beats = new BeatTimeline();
        game.Catches(1);

        // The fourth catch would have changed the share, but without marks the last one stands,
        // while maxScore does drop to 0.
        Assert.Equal(0.75f, score.GetLevelCompletedInPercentiles());
        Assert.Equal(0, score.maxScore);
    }

    [Fact]
    public void At_a_song_s_start_the_fill_is_60_long_and_no_star_mark_shows()
    {
        using var game = ScoreGame.Playing(beatMarks: 25);
        game.Run(1f);

        Assert.Equal(60f, game.Bar().FillWidth());
        Assert.Equal(0f, game.Bar().actualWidth);
        Assert.Equal("---", game.Bar().LitMarks());
    }

    /// <summary>
    /// The cases sit on both sides of each threshold: 9 of 25 (0.36) lights nothing and 10 (0.40)
    /// the first mark, 16 (0.64) and 17 (0.68) part the second, 22 (0.88) and 23 (0.92) the third.
    /// </summary>
    [Theory]
    [InlineData(8, "---")]
    [InlineData(9, "---")]
    [InlineData(10, "1--")]
    [InlineData(16, "1--")]
    [InlineData(17, "12-")]
    [InlineData(22, "12-")]
    [InlineData(23, "123")]
    [InlineData(25, "123")]
    public void Catches_of_a_25_mark_track_fill_the_bar_and_light_the_marks(int catches, string marks)
    {
        using var game = ScoreGame.Playing(beatMarks: 25);
        var bar = game.Bar();
        // The rectangle's X is its left edge measured from the pivot, so with the pivot in the
        // middle, -400 gives a track of 800.
        float length = -2f * bar.disabledProgressBar.Rect.X;

        game.Catches(catches);

        Assert.Equal(800f, length);
        Assert.Equal(marks, bar.LitMarks());
        // The marks in play promise the stars the results screen gives: 9 of 25 lights none, as it gets none.
        Assert.Equal(ResultStars.WinLoseStars(catches / 25f), marks.Count(char.IsDigit));
        // With 10 catches: 0.4 * (800 - 65) + 60 = 354.
        Assert.Equal((catches / 25f * (length - 65f)) + 60f, bar.FillWidth(), 3);
        Assert.DoesNotContain(Overfull, game.Log.Lines);
    }

    [Fact]
    public void A_full_share_leaves_the_fill_5_short_of_the_track()
    {
        using var game = ScoreGame.Playing(beatMarks: 25);

        game.Catches(25);

        // At a share of 1 the fill is (800 - 65) + 60 = 795.
        Assert.Equal(800f - 5f, game.Bar().FillWidth(), 3);
    }

    [Fact]
    public void A_26th_catch_of_25_marks_logs_the_error_and_leaves_the_fill()
    {
        using var game = ScoreGame.Playing(beatMarks: 25);
        game.Catches(25);
        float full = game.Bar().FillWidth();

        // 26 of 25 is a share of 1.04. The bar reports it once and keeps its width instead of
        // growing past the track.
        game.Catches(1);

        Assert.Equal(full, game.Bar().FillWidth());
        Assert.Equal("123", game.Bar().LitMarks());
        Assert.Equal(1, game.Log.Count(Overfull));
    }

    [Fact]
    public void A_miss_leaves_the_score_text_and_the_bar_as_they_are()
    {
        using var game = ScoreGame.Playing(beatMarks: 25);
        game.Catches(10);
        var before = (game.Hud().scoreText.Content, game.Bar().FillWidth(), game.Bar().LitMarks());

        game.Misses(1);

        Assert.Equal(before, (game.Hud().scoreText.Content, game.Bar().FillWidth(), game.Bar().LitMarks()));
    }

    /// <summary>
    /// The layout depends on the window's proportions, not its size: a height of twice the width
    /// gets the narrow spacing, and 16:9 gets the wide one at both resolutions.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 25f, 120f)]
    [InlineData(1000, 2000, 25f, 120f)]
    [InlineData(1080, 1920, 36f, 135f)]
    [InlineData(540, 960, 36f, 135f)]
    public void The_star_marks_are_spaced_for_the_window(int width, int height, float spacing, float padding)
    {
        using var game = ScoreGame.Playing(screenWidth: width, screenHeight: height);

        // A star sits two levels below the row that spaces it, hence the two parents; the last
        // assertion confirms that star3 is in the same row.
        var row = game.Bar().star1.Transform.Parent!.Parent!.GameObject.GetComponent<Beatkeeper.Platform.Ui.HorizontalLayoutGroup>()!;

        Assert.Equal(spacing, row.Spacing);
        Assert.Equal(padding, row.Padding.Left);
        Assert.Same(row.GameObject, game.Bar().star3.Transform.Parent!.Parent!.GameObject);
    }

    /// <summary>
    /// A count above three, such as 5, lights the same three stars and is not an error.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, true)]
    [InlineData(5, true, true, true)]
    public void A_three_star_display_shows_its_shadow_and_the_stars_of_a_count(int count, bool first, bool second, bool third)
    {
        var display = new Beatkeeper.Platform.SceneGraph.GameObject("Stars").AddComponent<StarsManager>();
        display.StarsShadow = new Beatkeeper.Platform.SceneGraph.GameObject("Shadow");
        display.star1 = new Beatkeeper.Platform.SceneGraph.GameObject("1");
        display.star2 = new Beatkeeper.Platform.SceneGraph.GameObject("2");
        display.star3 = new Beatkeeper.Platform.SceneGraph.GameObject("3");
        // Switched off first, so that finding it active afterwards proves SetStars turned it on.
        display.StarsShadow.SetActive(false);

        display.SetStars(count);

        Assert.True(display.StarsShadow.ActiveSelf);
        Assert.Equal((first, second, third), (display.star1.ActiveSelf, display.star2.ActiveSelf, display.star3.ActiveSelf));
    }
}
