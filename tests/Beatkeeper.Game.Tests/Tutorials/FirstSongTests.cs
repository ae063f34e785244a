/*
 * Plays a first song for a player with no stored tutorial progress, and for one who has completed
 * the tutorial, to check when misses can lose it. Misses are called on the score directly, and
 * FirstSongGuard decides whether they may empty the meter.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Tests.Score;
using Beatkeeper.Game.Tutorials;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Tutorials;

/// <summary>A newcomer's first song: it cannot be lost while the guided points are being done, and can be once they are.</summary>
public sealed class FirstSongTests
{
    private const Song Played = Song.DayOut;

    private static TestGame Newcomer()
    {
        // The clip is 60 s long with no beat marks, so the misses are those the test makes.
        var game = new TestGame(new TestSongLibrary().With(Played, 60f));
        game.Run(0.5f);
        game.Choose(Played);
        game.Run(1f);
        return game;
    }

    private static List<TutorialPoint> Points(TestGame game) =>
        game.Scene.FindObjectsOfType<TutorialPoint>(includeInactive: true).ToList();

    [Fact]
    public void Before_the_last_point_misses_never_empty_the_meter_and_no_offer_or_advertisement_comes()
    {
        using var game = Newcomer();
        // Counted before the misses and compared afterwards, so an advertisement shown earlier
        // does not matter.
        int adsBefore = game.Ads.Calls.Count(c => c == "ShowInterstitial");
        for (int i = 0; i < 30; i++)
        {
            game.Misses(1);
            game.Step();
        }

        // Thirty misses are ten times what loses an unguarded song, yet the meter rests at the
        // guard's floor.
        Assert.Equal(FirstSongGuard.LowestRock, game.Score().combo);
        Assert.Equal(State.Playing, game.Flow.gameState);
        Assert.False(game.Flow.continueScene.ActiveSelf);
        Assert.Equal(adsBefore, game.Ads.Calls.Count(c => c == "ShowInterstitial"));
    }

    [Fact]
    public void The_last_point_restarts_the_song_and_from_then_on_it_can_be_lost()
    {
        using var game = Newcomer();
        // Moves the meter away from its starting value, so finding StartingRock later proves the
        // restart.
        game.Misses(5);
        // The last point is the one whose next point is itself; Single() fails if there is not
        // exactly one.
        var last = Points(game).Single(p => p.point == p.GameObject);
        // The goalkeeper touches the last point: the song starts afresh.
        last.GameObject.SetActive(true);
        game.Step();
        var keeper = game.Find<Beatkeeper.Game.Balls.Goalkeeper>();
        keeper.Transform.Position = last.Transform.Position;
        game.Steps(3);
        Assert.True(game.FirstSongGuard.LastPointTouched);
        Assert.Equal(Beatkeeper.Game.Score.ScoreManager.StartingRock, game.Score().combo);

        game.Misses(3);
        game.Step();
        Assert.Equal(0f, game.Score().combo);
        Assert.Equal(State.Lost, game.Flow.gameState);
    }

    [Fact]
    public void A_player_who_completed_the_tutorial_can_lose_the_first_song_played()
    {
        // The key is written before the scene loads, so the game starts with the tutorial already
        // completed.
        var game = new TestGame(new TestSongLibrary().With(Played, 60f), g => g.Store.SetInt(PlayerData.TutorialCompletedKey, 1));
        using (game)
        {
            game.Run(0.5f);
            game.Choose(Played);
            game.Run(1f);
            game.Misses(3);
            game.Step();
            Assert.Equal(State.Lost, game.Flow.gameState);
        }
    }
}
