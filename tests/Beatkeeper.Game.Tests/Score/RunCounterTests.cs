/*
 * Drives the score with direct catch and miss calls, no balls flying, to pin down when a run of
 * catches earns a praise popup. Each test builds its own game through ScoreGame, then reads the
 * run counter, the pending fade-out or the popup's position.
 */
using Beatkeeper.Game.Score;

namespace Beatkeeper.Game.Tests.Score;

public sealed class RunCounterTests
{
    /// <summary>True while a praise popup is on its way (its fade-out is still to come).</summary>
    private static bool PraiseShowing(TestGame game) => game.Praise().IsInvoking(nameof(ShowRandomText.Showdown));

    [Fact]
    public void The_20th_catch_in_a_row_shows_a_praise_and_starts_the_run_again()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();

        game.Catches(19);
        // A catch adds 5 to the run, so 19 catches give 95; the 20th completes the run and the
        // counter goes back to 0.
        Assert.Equal(95f, score.comboInTheRow);
        Assert.False(PraiseShowing(game));

        game.Catches(1);

        Assert.True(PraiseShowing(game));
        Assert.Equal(0f, score.comboInTheRow);
    }

    [Fact]
    public void The_40th_catch_shows_the_next_praise_from_the_start()
    {
        using var game = ScoreGame.Playing();
        var praise = game.Praise();
        game.Catches(20);
        game.Run(1f);
        // One second on, the popup has left its starting position, so finding it back there after
        // catch 40 proves a fresh showing.
        Assert.NotEqual(praise.startingPosition.Position, praise.Transform.Position);

        game.Catches(19);
        Assert.NotEqual(praise.startingPosition.Position, praise.Transform.Position);
        game.Catches(1);

        Assert.Equal(praise.startingPosition.Position, praise.Transform.Position);
        Assert.Equal(0f, game.Score().comboInTheRow);
        Assert.Equal(40, game.Score().score);
    }

    [Fact]
    public void A_miss_after_19_catches_ends_the_run_so_20_more_are_needed()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();
        game.Catches(19);

        game.Misses(1);
        Assert.Equal(0f, score.comboInTheRow);
        game.Catches(19);
        Assert.False(PraiseShowing(game));
        game.Catches(1);

        Assert.True(PraiseShowing(game));
    }
}
