/*
 * Plays a song from its choice to its end with the catchers switched off, so the balls are missed
 * through the game's own timing and not by direct calls. SongWithoutKeeper prepares the game and
 * starts the song; each test then adds a MeterRecorder to the score's object and runs until the
 * flow reaches Lost or Won. The two tests share the same song and differ in god mode alone, which
 * decides whether an empty meter ends it.
 */
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Music;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Score;

/// <summary>Whole songs in which no ball is caught: the goalkeeper and its hands are taken off the pitch.</summary>
public sealed class LosingAndGodModeTests
{
    private const Song Played = Song.Chasm;
    private const float ClipSeconds = 14f;

    private static TestGame SongWithoutKeeper()
    {
        // Six beats, one second apart from 6 s to 11 s. Three misses empty the meter, so three
        // more balls remain to show what god mode does afterwards.
        var game = new TestGame(new TestSongLibrary().With(Played, ClipSeconds, 6f, 7f, 8f, 9f, 10f, 11f));
        foreach (var catcher in game.Scene.FindObjectsOfType<Goalkeeper>(true).Select(c => c.GameObject)
            .Concat(game.Scene.FindObjectsOfType<Hand>(true).Select(c => c.GameObject))
            .Concat(game.Scene.FindObjectsOfType<MiddleGoalkeeper>(true).Select(c => c.GameObject)))
        {
            catcher.SetActive(false);
        }

        // A player past the guided points: misses can empty the meter.
        game.FirstSongGuard.LastPointTouched = true;
        game.Run(0.5f);
        game.Choose(Played);
        return game;
    }

    [Fact]
    public void A_song_with_every_ball_missed_is_lost_when_the_meter_reaches_0()
    {
        using var game = SongWithoutKeeper();
        var score = game.Score();
        var meter = new List<float> { score.combo };
        // The list already holds 75, so the recorder adds nothing until the first miss changes the
        // meter.
        score.GameObject.AddComponent<MeterRecorder>().seen = meter;

        game.RunUntil(() => game.Flow.gameState == State.Lost, maxSeconds: 15f);

        // Each miss takes 35: 75, 40, 5, and then 0 because the meter stops there instead of
        // reaching -30.
        Assert.Equal([75f, 40f, 5f, 0f], meter);
        Assert.Equal(0, score.score);
        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(1, game.Log.Count("LOST"));
        // Single also fails if a second screen is active beside the continue screen.
        Assert.Same(game.Flow.continueScene, game.Flow.scenesTransform.Children.Select(c => c.GameObject).Single(s => s.ActiveSelf));

        // Further frames must not report the loss again, although the meter is still at 0.
        game.Run(3f);
        Assert.Equal(State.Lost, game.Flow.gameState);
        Assert.Equal(1, game.Log.Count("LOST"));
    }

    [Fact]
    public void With_god_mode_the_same_song_sits_at_an_empty_meter_and_is_played_to_its_end_and_won()
    {
        using var game = SongWithoutKeeper();
        game.Cheats.godMode = true;
        var score = game.Score();
        var meter = new List<float> { score.combo };
        score.GameObject.AddComponent<MeterRecorder>().seen = meter;

        game.RunUntil(() => game.Flow.gameState == State.Won, maxSeconds: ClipSeconds + 8f);

        // Six balls are missed but only four values appear: the recorder writes changes, and the
        // last three misses leave the meter at 0.
        Assert.Equal([75f, 40f, 5f, 0f], meter);
        Assert.Equal(0f, score.combo);
        Assert.Equal("---", score.LitSegments());
        Assert.Equal(0, game.Log.Count("LOST"));
        Assert.True(game.Log.Count("WON") >= 1);
        Assert.Equal(6, game.Spawner.ballId);
    }
}
