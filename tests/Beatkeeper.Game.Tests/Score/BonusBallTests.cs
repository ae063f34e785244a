/*
 * Checks what a bonus catch changes: the stored currency, the song's own bonus count and the texts
 * that show them. Most tests invoke the goalkeeper's bonusHit directly, which isolates the bonus
 * from the ordinary catch; the last sends a spawned bonus ball through the goalkeeper's trigger,
 * where both happen. The balance lives in PlayerData across songs, while the combo text shows only
 * the bonus balls of this song.
 */
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Physics;

namespace Beatkeeper.Game.Tests.Score;

public sealed class BonusBallTests
{
    [Fact]
    public void Each_bonus_catch_stores_one_unit_at_once_and_shows_the_song_s_count()
    {
        using var game = ScoreGame.Playing();
        // A balance of 10 keeps the two numbers apart: the first catch stores 11 while the HUD
        // shows +1.
        game.PlayerData.AddCurrency(10);
        var keeper = game.Keeper();

        keeper.bonusHit!.Invoke();
        Assert.Equal(11, game.PlayerData.GetCurrentCurrency());
        Assert.Equal("+1", game.Hud().comboText.Content);
        keeper.bonusHit!.Invoke();
        Assert.Equal(12, game.PlayerData.GetCurrentCurrency());
        Assert.Equal("+2", game.Hud().comboText.Content);
        keeper.bonusHit!.Invoke();

        Assert.Equal("+3", game.Hud().comboText.Content);
        Assert.Equal(3, game.Score().CheckBonusPointsThisRound());
        // The logged number is the count before the catch is added, so three catches log 0, 1 and
        // 2.
        Assert.Equal(["POINTS: 0", "POINTS: 1", "POINTS: 2"], game.Log.Lines.Where(l => l.StartsWith("POINTS: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bonus_catch_leaves_the_score_and_the_meter_to_the_catch_itself()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();

        game.Keeper().bonusHit!.Invoke();

        // 75 is the meter's starting value; an ordinary catch would have made this 1 and 100.
        Assert.Equal((0, 75f), (score.score, score.combo));
        Assert.Equal("0", game.Hud().scoreText.Content);
    }

    [Fact]
    public void The_currency_text_follows_every_change_of_the_stored_balance_within_a_frame()
    {
        using var game = ScoreGame.Playing();
        var text = game.Find<Beatkeeper.Game.Score.UpdateValue>().valueT;
        game.Keeper().bonusHit!.Invoke();
        game.Keeper().bonusHit!.Invoke();
        // The text is refreshed by a frame, not by the catch, so a step has to pass before it is
        // read.
        game.Step();
        Assert.Equal("2", text.Content);

        // A purchase somewhere else lowers the balance.
        game.PlayerData.AddCurrency(-2);
        game.Step();

        Assert.Equal("0", text.Content);
        Assert.Equal(0, game.Score().currency);
    }

    [Fact]
    public void A_balance_stored_before_start_shows_from_the_first_frame()
    {
        // The value has to be in the store before the scene loads, since the test is about the
        // balance picked up at start.
        using var game = new TestGame(beforeLoad: g => g.Store.SetInt(Beatkeeper.Game.Economy.PlayerData.CurrencyKey, 37));
        game.Step();

        Assert.Equal("37", game.Find<Beatkeeper.Game.Score.UpdateValue>().valueT.Content);
        Assert.Equal(37, game.Score().currency);
    }

    [Fact]
    public void A_bonus_ball_caught_by_the_goalkeeper_earns_a_unit_and_counts_as_a_catch()
    {
        // One beat at 6 s in a 14 s clip gives a single ball, so later frames bring no other catch
        // or miss.
        using var game = new TestGame(new TestSongLibrary().With(Song.Chasm, 14f, 6f));
        // A chance of 1 makes the ball a bonus ball without depending on the random draw.
        game.Spawner.chanceToSpawnCurrencyStar = 1f;
        game.Run(0.5f);
        game.Choose(Song.Chasm);
        game.RunUntil(() => game.Spawner.ballId == 1, maxSeconds: 6f);
        var ball = game.Spawner.trash.GameObject.GetComponentInChildren<ViewBall>()!;
        Assert.Equal(ViewBall.BallType.Bonus, ball.ballType);

        game.Keeper().OnGoalKeeperTriggerEnter(ball.GetComponent<Collider>()!);

        Assert.Equal(1, game.PlayerData.GetCurrentCurrency());
        Assert.Equal("+1", game.Hud().comboText.Content);
        Assert.Contains("POINTS: 0", game.Log.Lines);
        // Unlike a bare bonusHit, the full catch also scores 1 and lifts the meter from 75 to 100.
        Assert.Equal((1, 100f, 1), (game.Score().score, game.Score().combo, game.Score().bonusPointsThisRound));
        Assert.Equal("1", game.Hud().scoreText.Content);
        // Long enough for the ball's beat to pass. Had the caught ball still counted as a miss,
        // the meter would have dropped by 35 to 65.
        game.Run(5f);
        Assert.Equal(100f, game.Score().combo);
    }
}
