/*
 * Checks the rock meter inside a running game: how catches, misses, a continue and a new song
 * change the score's values, and how the lit segments, needle, effects and flow state follow.
 * Tests either play through Catches and Misses or set combo directly and call RockMeterChange to
 * update the display. Colours and segments are right at once, but the needle slides, so tests of
 * its position let time pass first. The name combo stands for the meter value here, and
 * comboInTheRow for the run of catches.
 */
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Rendering;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Score;

public sealed class RockMeterTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    [Fact]
    public void A_song_starts_at_75_in_the_yellow_band_with_the_needle_in_the_middle()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();
        game.Run(1f);

        Assert.Equal(75f, score.combo);
        Assert.Equal(0, score.score);
        Assert.Equal(0f, score.comboInTheRow);
        // One character per segment, in the order red, yellow, green, with a dash for an unlit
        // one. Segments add up, so the yellow band lights red as well.
        Assert.Equal("RY-", score.LitSegments());
        Assert.Equal(Yellow, score.Needle());
        Assert.Equal(0.9215686f, score.Needle().G, 6);
        Assert.Equal(0.0156863f, score.Needle().B, 6);
        Assert.Equal(0f, score.arrow.Transform.LocalPosition.X);
        Assert.False(score.EffectsOn());
        Assert.False(score.maxRock);
    }

    [Fact]
    public void Three_misses_from_a_fresh_song_give_40_5_and_0_and_the_third_loses_the_song()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();

        game.Misses(1);
        Assert.Equal((40f, "RY-", Yellow), (score.combo, score.LitSegments(), score.Needle()));
        game.Misses(1);
        Assert.Equal((5f, "R--", Red), (score.combo, score.LitSegments(), score.Needle()));
        // A meter of 5 is nearly empty but still plays on; only 0 loses the song.
        Assert.Equal(State.Playing, game.Flow.gameState);
        Assert.DoesNotContain("LOST", game.Log.Lines);

        game.Misses(1);

        // At 0 no segment is lit, yet the needle keeps the red of the band below yellow.
        Assert.Equal((0f, "---", Red), (score.combo, score.LitSegments(), score.Needle()));
        Assert.Equal(State.Lost, game.Flow.gameState);
        Assert.Equal(0f, game.TimeScale);
        Assert.Contains("LOST", game.Log.Lines);
    }

    [Fact]
    public void Three_catches_fill_the_meter_to_150_with_the_effects_and_a_fourth_keeps_it_there()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();

        game.Catches(1);
        // 100 is still in the yellow band, which ends at 110, so the first catch lights nothing
        // new.
        Assert.Equal((100f, "RY-", false), (score.combo, score.LitSegments(), score.EffectsOn()));
        game.Catches(1);
        Assert.Equal((125f, "RYG", Green, false), (score.combo, score.LitSegments(), score.Needle(), score.EffectsOn()));
        game.Catches(1);
        Assert.Equal((150f, "RYG", Green, true, true), (score.combo, score.LitSegments(), score.Needle(), score.EffectsOn(), score.maxRock));

        game.Catches(1);

        // The meter is held at 150 while the score still counts the fourth ball.
        Assert.Equal((150f, true, true), (score.combo, score.EffectsOn(), score.maxRock));
        Assert.Equal(4, score.score);
        Assert.Equal("4", game.Hud().scoreText.Content);
    }

    [Fact]
    public void From_a_full_meter_five_misses_in_a_row_empty_it()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();
        game.Catches(3);
        var seen = new List<(float, string, bool, bool)>();

        for (int k = 0; k < 5; k++)
        {
            // Checked before each miss, so a loss that came before the fifth one would fail here.
            Assert.Equal(State.Playing, game.Flow.gameState);
            game.Misses(1);
            seen.Add((score.combo, score.LitSegments(), score.EffectsOn(), score.maxRock));
        }

        Assert.Equal(
            [(115f, "RYG", false, false), (80f, "RY-", false, false), (45f, "RY-", false, false), (10f, "R--", false, false), (0f, "---", false, false)],
            seen);
        Assert.Equal(State.Lost, game.Flow.gameState);
        Assert.Equal("3", game.Hud().scoreText.Content);
    }

    /// <summary>
    /// The values are neighbours around the band limits 38, 110 and 150, in the steps of 5 that
    /// play can produce.
    /// </summary>
    [Theory]
    [InlineData(0f, "---", "red", false)]
    [InlineData(5f, "R--", "red", false)]
    [InlineData(35f, "R--", "red", false)]
    [InlineData(40f, "RY-", "yellow", false)]
    [InlineData(105f, "RY-", "yellow", false)]
    [InlineData(110f, "RYG", "green", false)]
    [InlineData(145f, "RYG", "green", false)]
    [InlineData(150f, "RYG", "green", true)]
    public void Each_meter_value_shows_its_band(float meter, string segments, string needle, bool full)
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();
        // RockMeterChange has to update the display without a life manager, even for a meter of 0.
        score.lifeManager = null!;

        score.combo = meter;
        score.RockMeterChange();

        Assert.Equal(segments, score.LitSegments());
        Assert.Equal(needle switch { "red" => Red, "yellow" => Yellow, _ => Green }, score.Needle());
        Assert.Equal(full, score.EffectsOn());
        Assert.Equal(full, score.maxRock);
    }

    /// <summary>
    /// Expected places are the distance from 75 times 3.5, or times 230 / 75 once the height is at
    /// least twice the width. 1000 x 1999 falls just short of that limit; at 1000 x 2000 a meter of
    /// 100 gives 25 * 230 / 75 = 230 / 3.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 75f, 0f)]
    [InlineData(1080, 1920, 150f, 75f * 3.5f)]
    [InlineData(1080, 1920, 0f, -75f * 3.5f)]
    [InlineData(1080, 1920, 40f, -35f * 3.5f)]
    [InlineData(540, 960, 150f, 75f * 3.5f)]
    [InlineData(1000, 1999, 150f, 75f * 3.5f)]
    [InlineData(1080, 2160, 75f, 0f)]
    [InlineData(1080, 2160, 150f, 230f)]
    [InlineData(1080, 2160, 0f, -230f)]
    [InlineData(1000, 2000, 100f, 230f / 3f)]
    public void The_needle_moves_in_half_a_second_to_its_place_for_the_window(int width, int height, float meter, float expectedX)
    {
        using var game = ScoreGame.Playing(screenWidth: width, screenHeight: height);
        var score = game.Score();
        score.lifeManager = null!;
        // Lets the needle settle in the middle, so the movement measured below starts from 0.
        game.Run(1f);

        score.combo = meter;
        score.RockMeterChange();
        game.Run(0.25f);
        float halfWay = score.arrow.Transform.LocalPosition.X;
        // 0.51 s in all, just past the half second, so the slide has ended whatever the rounding
        // of frames.
        game.Run(0.26f);

        Assert.Equal(expectedX, score.arrow.Transform.LocalPosition.X, 3);
        // The wide range accepts different easing curves but rejects a needle that jumps or has
        // not moved. A target of 0 is left out because the needle is there already.
        if (expectedX != 0f) Assert.InRange(MathF.Abs(halfWay), 0.1f * MathF.Abs(expectedX), 0.95f * MathF.Abs(expectedX));
    }

    [Fact]
    public void A_continue_puts_the_meter_back_to_75_and_keeps_the_score_and_the_bonus_balls()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();
        game.Catches(4);
        game.Keeper().bonusHit!.Invoke();
        // Four catches leave the meter at 150, from which five misses are needed to lose.
        game.Misses(5);
        Assert.Equal(State.Lost, game.Flow.gameState);

        game.Flow.ChangeToPlayingSceneOnContinue();
        // The meter is refilled by the continue, but the needle needs time to slide back from the
        // left end.
        game.Run(1f);

        Assert.Equal(State.None, game.Flow.gameState);
        Assert.Equal(1f, game.TimeScale);
        Assert.Equal(75f, score.combo);
        Assert.Equal("RY-", score.LitSegments());
        Assert.Equal(0f, score.arrow.Transform.LocalPosition.X, 3);
        Assert.Equal((4, 1), (score.score, score.bonusPointsThisRound));
        Assert.Equal("4", game.Hud().scoreText.Content);
        Assert.Equal("+1", game.Hud().comboText.Content);
    }

    [Fact]
    public void Putting_the_meter_back_keeps_the_run_of_catches()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();
        game.Catches(15);

        score.ResetRockMeter();

        // The run is 15 * 5 = 75, equal to the refilled meter only by coincidence. It is below the
        // 100 that brings a praise and restarts it.
        Assert.Equal((75f, 75f, 15), (score.combo, score.comboInTheRow, score.score));
    }

    [Fact]
    public void A_new_song_resets_the_score_the_meter_the_run_and_the_bonus_balls()
    {
        using var game = ScoreGame.Playing(beatMarks: 25);
        var score = game.Score();
        game.Catches(12);
        game.Keeper().bonusHit!.Invoke();
        game.Misses(1);

        // The same song is chosen again, so the reset depends on starting a song and not on a
        // change of song.
        game.Choose(ScoreGame.Played);

        Assert.Equal((0, 75f, 0f, 0), (score.score, score.combo, score.comboInTheRow, score.bonusPointsThisRound));
        Assert.Equal("0", game.Hud().scoreText.Content);
        Assert.Equal("+0", game.Hud().comboText.Content);
        Assert.Equal("---", game.Bar().LitMarks());
        // With a share of 0 only the fixed part of the fill remains.
        Assert.Equal(ProgressBar.FixedFill, game.Bar().FillWidth());
    }

    [Fact]
    public void The_developer_key_that_restarts_the_song_resets_the_score_too()
    {
        using var game = ScoreGame.Playing();
        game.Catches(2);

        // Developer actions have to be enabled before the key is pressed for it to restart the
        // song.
        game.Engine.Actions.DeveloperActionsEnabled = true;
        game.Press(Beatkeeper.Platform.Input.Key.M);

        Assert.Equal((0, 75f), (game.Score().score, game.Score().combo));
    }
}
