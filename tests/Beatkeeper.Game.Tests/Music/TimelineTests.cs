/*
 * Checks a song's timeline from its choice to its win: the silent source starts at 0.5 s, the
 * heard one at 3.27 s, balls follow the track, and musicEnd comes 0.1 s after the clip ends. A
 * TimelineRecorder, attached before the song is chosen or reset, notes each moment in scaled time,
 * real time, heard position and spawner clock. For pauses and losses, Record plays the song once
 * straight and once interrupted, and AssertSameTimeline demands that only real time has moved.
 */
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Physics;

namespace Beatkeeper.Game.Tests.Music;

public sealed class TimelineTests
{
    private const float Frame = TestGame.Frame;
    private const float ClipSeconds = 8f;
    private const Song Played = Song.TowardsGreatness;

    // 1.0 and 5.0 fall due before the heard music starts; 6.0 and 6.005 fall due on the same step.
    private static readonly float[] Track = [1.0f, 5.0f, 5.4f, 6.0f, 6.005f, 7.0f, 9.5f];

    private static TestGame NewGame()
    {
        var game = new TestGame(new TestSongLibrary().With(Played, ClipSeconds, Track));

        // The timeline is under test, not the score: without the goal line no ball counts as missed, so no song is lost.
        game.Life.GetComponent<BoxCollider>()!.Enabled = false;
        return game;
    }

    [Fact]
    public void A_chosen_song_follows_the_timeline_from_its_reset_to_its_win()
    {
        using var game = NewGame();
        int starts = 0;
        game.Flow.songStarting += () => starts++;
        var timeline = new TimelineRecorder(game);

        game.Choose(Played);
        // One choice raises songStarting three times, so a handler must bear being called
        // repeatedly before the song plays.
        Assert.Equal(3, starts);
        Assert.Equal(GameFlowManager.GameState.Playing, game.Flow.gameState);
        // Thirteen seconds cover the whole song, which is over at about 3.27 + 8 + 0.1 = 11.37 s.
        timeline.Run(ClipSeconds + 5f);

        Assert.InRange(timeline.First("silent starts").Scaled, 0.5f - 0.001f, 0.5f + Frame);
        float heardStart = timeline.First("heard starts").Scaled;
        Assert.InRange(heardStart, 3.27f - 0.001f, 3.27f + 2 * Frame);

        var balls = timeline.Balls.ToList();
        // Seven entries less the stamps 1.0 and 5.0, due at -1.1 s and 2.9 s, before the heard
        // music starts.
        Assert.Equal(5, balls.Count);
        Assert.InRange(balls[0].Scaled, 3.3f - Frame, 3.3f + Frame);
        Assert.True(balls[0].Scaled >= heardStart);
        Assert.InRange(balls[0].SpawnerClock, 3.3f, 3.3f + Frame);
        // Stamps 6.0 and 6.005 are due at 3.9 s and 3.905 s, within one step. A step serves one
        // entry, so the second ball comes a frame later.
        Assert.Equal(Frame, balls[2].Scaled - balls[1].Scaled, 0.001f);
        // Counts consumed entries, including the two that gave no ball.
        Assert.Equal(Track.Length, game.Recorded.nextTime);

        Assert.Equal(1, timeline.Count("musicEnd"));
        float heardEnd = timeline.First("heard ends").Scaled;
        Assert.InRange(heardEnd, heardStart + ClipSeconds - Frame, heardStart + ClipSeconds + Frame);
        Assert.InRange(timeline.First("musicEnd").Scaled - heardEnd, 0.1f - 2 * Frame, 0.1f + 2 * Frame);
        Assert.Equal(1, game.Log.Count("WON"));
        Assert.Equal(GameFlowManager.GameState.Won, game.Flow.gameState);
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void Each_ball_is_created_2_1_s_before_its_time_stamp_and_heard_at_it()
    {
        using var game = NewGame();
        var timeline = new TimelineRecorder(game);
        game.Choose(Played);
        timeline.Run(ClipSeconds);

        // Keeps the entries due once the heard music has started: 5.4 gives 3.3 and stays, 5.0
        // gives 2.9 and drops out.
        var stamps = Track.Where(t => t - 2.1f >= 3.27f).ToArray();
        var balls = timeline.Balls.ToArray();
        Assert.Equal(stamps.Length, balls.Length);
        for (int i = 0; i < balls.Length; i++)
        {
            // Spawner time t is heard clip position t - 3.27 (to a frame): the beat is heard 2.1 s after the ball.
            // An entry that falls due with the one before it waits one more step.
            float due = stamps[i] - 2.1f;
            Assert.InRange(balls[i].SpawnerClock, due, due + 2 * Frame);
            // Stamp 7.0, for example, is due at 4.9 s, when the heard clip is at 4.9 - 3.27 = 1.63
            // s; its beat lies 2.1 s further on, at 3.73 s in the clip.
            Assert.InRange(balls[i].HeardPosition, due - 3.27f - 2 * Frame, due - 3.27f + 3 * Frame);
        }
    }

    /// <summary>
    /// The pauses fall before the silent start, between the two starts, close to the heard start,
    /// among the balls, and after the last ball (due at 7.4 s) but before the clip ends.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f)]
    [InlineData(1.0f, 2.5f)]
    [InlineData(3.28f, 0.5f)]
    [InlineData(4.0f, 10f)]
    [InlineData(9.0f, 1f)]
    public void A_pause_of_any_length_shifts_the_whole_timeline(float pauseAt, float pauseSeconds)
    {
        var straight = Record(_ => { });
        var paused = Record(game =>
        {
            game.Flow.ChangeScene(GameFlowManager.GameState.Pause);
            game.Run(pauseSeconds);
            Assert.Equal(0f, game.TimeScale);
            // Going to None resumes the song where it stood; it does not start it again.
            game.Flow.ChangeScene(GameFlowManager.GameState.None);
        }, pauseAt);

        AssertSameTimeline(straight, paused, pauseSeconds);
    }

    /// <summary>
    /// At 4.0 s more balls are still to come, while at 8.3 s the last entry has been served; at
    /// both times a ball is in flight.
    /// </summary>
    [Theory]
    [InlineData(4.0f)]
    [InlineData(8.3f)]
    public void A_loss_and_a_continue_shift_the_timeline_and_serve_no_entry_twice(float lossAt)
    {
        int straightBalls = 0;
        var straight = Record(game => straightBalls = game.Spawner.ballId);
        int inFlight = 0;
        var continued = Record(game =>
        {
            inFlight = game.BallsInFlight;
            game.Life.GameOver();
            Assert.Equal(GameFlowManager.GameState.Lost, game.Flow.gameState);
            Assert.Equal(0f, game.TimeScale);
            Assert.True(game.Heard.IsPaused || !game.Heard.IsPlaying);
            game.Run(3f);
            game.Ads.IsRewardedAvailable = true;
            game.Flow.ContinueClick();
            game.Ads.WatchToTheEnd();
            Assert.Equal(GameFlowManager.GameState.None, game.Flow.gameState);
            Assert.Equal(1f, game.TimeScale);
            game.Step();
            // Continuing removes the balls that were in flight. Their entries stay consumed, which
            // is why the timelines compared below still hold the same balls.
            Assert.Equal(0, game.BallsInFlight);
        }, lossAt);

        Assert.True(inFlight > 0);
        AssertSameTimeline(straight, continued, 3f + Frame);
    }

    [Fact]
    public void A_reset_mid_song_restarts_the_timeline_and_ends_the_song_once()
    {
        using var game = NewGame();
        game.Choose(Played);
        game.Run(6f);
        int ballsBefore = game.Spawner.ballId;
        Assert.True(game.BallsInFlight > 0);

        // Attached just before the reset, so that the times below count from it and not from the
        // first choice.
        var timeline = new TimelineRecorder(game);
        game.Engine.Actions.DeveloperActionsEnabled = true;
        game.Press(Beatkeeper.Platform.Input.Key.M);
        timeline.Look();
        Assert.Equal(GameFlowManager.GameState.Playing, game.Flow.gameState);
        Assert.Equal(0, game.BallsInFlight);
        timeline.Run(ClipSeconds + 5f);

        Assert.InRange(timeline.First("heard starts").Scaled, 3.27f - 0.001f, 3.27f + 3 * Frame);
        // A reset does not set the ball numbers back: the second run adds its five to those
        // already made.
        Assert.Equal(ballsBefore + 5, game.Spawner.ballId);
        Assert.Equal(1, timeline.Count("musicEnd"));
        Assert.Equal(1, game.Log.Count("WON"));
    }

    [Fact]
    public void Going_to_the_menu_abandons_the_song_for_good()
    {
        using var game = NewGame();
        game.Choose(Played);
        game.Run(5f);
        game.Flow.ChangeScene(GameFlowManager.GameState.Menu);
        var timeline = new TimelineRecorder(game);

        // The menu loops the song's clip on the heard source; no routine of the song waits on it any more.
        timeline.Run(3 * ClipSeconds);

        // The 24 s run is more than twice as long as the song needs to end, so a routine still
        // waiting on it would have shown itself.
        Assert.Equal(0, timeline.Count("musicEnd"));
        Assert.Equal(0, game.Log.Count("WON"));
        Assert.Equal(GameFlowManager.GameState.Menu, game.Flow.gameState);
        Assert.True(game.Heard.IsPlaying);
        Assert.True(game.Heard.Loop);
    }

    /// <summary>Plays the song to its end, calling <paramref name="interrupt"/> once at <paramref name="at"/> scaled seconds after the choice.</summary>
    private static List<TimelineRecorder.Moment> Record(Action<TestGame> interrupt, float at = float.PositiveInfinity)
    {
        using var game = NewGame();
        var timeline = new TimelineRecorder(game);
        game.Choose(Played);
        bool interrupted = false;
        while (timeline.Count("musicEnd") == 0)
        {
            // Measured in real time because scaled time stands still in a frozen game, and the
            // loop would then never end.
            Assert.True(game.Engine.Time.RealTime < 60f, "the song never ended");
            timeline.Step();
            // The default time is infinity, which Elapsed never reaches, so a straight run is not
            // interrupted.
            if (!interrupted && timeline.Elapsed >= at)
            {
                interrupted = true;
                interrupt(game);
                timeline.Look();
            }
        }

        // If the time never came, the callback still runs once, after the end, where it can read
        // the final state without touching the recorded moments.
        if (!interrupted) interrupt(game);
        return timeline.Moments;
    }

    private static void AssertSameTimeline(List<TimelineRecorder.Moment> straight, List<TimelineRecorder.Moment> shifted, float realShift)
    {
        var kept = shifted;
        // Same events in the same order, so the loop can compare them index by index.
        Assert.Equal(straight.Select(m => m.What), kept.Select(m => m.What));
        for (int i = 0; i < straight.Count; i++)
        {
            Assert.Equal(straight[i].Scaled, kept[i].Scaled, 0.03f);
            Assert.Equal(straight[i].HeardPosition, kept[i].HeardPosition, 0.03f);
            Assert.Equal(straight[i].SpawnerClock, kept[i].SpawnerClock, 0.03f);
            float delay = kept[i].Real - straight[i].Real;
            // Moments before the interruption should not move and later ones move by its length,
            // so each delay may lie anywhere between the two.
            Assert.True(delay >= -0.03f && delay <= realShift + 0.03f, $"{kept[i].What} moved by {delay} s of real time");
        }

        // The last moment comes after the interruption and must carry the full shift; the range
        // above would also accept none at all.
        Assert.Equal(realShift, kept[^1].Real - straight[^1].Real, 0.05f);
    }
}
