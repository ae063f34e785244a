/*
 * Checks how the time stamps of a track become balls. Each test builds a game around one song,
 * chooses it and runs game time. An entry falls due 2.1 s before its stamp on the spawner's clock,
 * and the heard music starts at about 3.27 s, so the usual first stamp of 5.4 gives a ball at 3.3
 * s, just after that start. Recorded.nextTime counts the entries consumed and Spawner.ballId the
 * balls made, and the two differ when an entry is dropped.
 */
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Input;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Music;

public sealed class SpawnerTests
{
    private const Song Played = Song.Hyperdrift;

    /// <summary>
    /// The arguments are the track's stamps in seconds; with none, no ball comes from the track.
    /// </summary>
    private static TestGame NewGame(params float[] track) => new(new TestSongLibrary().With(Played, 10f, track));

    [Fact]
    public void While_recording_the_clock_runs_but_no_ball_is_made()
    {
        using var game = NewGame(5.4f, 6f);
        game.Recorded.recording = true;
        game.Choose(Played);
        game.Run(5f);

        // The entries were due at 3.3 s and 3.9 s, both past after 5 s, so it is the recording
        // flag that holds them back and leaves nextTime at 0.
        Assert.Equal(0, game.Spawner.ballId);
        Assert.Equal(0, game.Recorded.nextTime);
        Assert.InRange(game.Recorded.currentTime, 4.95f, 5.05f);
    }

    [Fact]
    public void An_entry_due_before_the_heard_music_is_consumed_at_the_first_step_without_a_ball()
    {
        using var game = NewGame(1.0f, 5.4f);
        game.Choose(Played);
        game.Step();

        // Stamp 1.0 is due at 1.0 - 2.1 = -1.1 s, before the clock even starts. It has to be
        // passed over, or it would block the entry behind it.
        Assert.Equal(1, game.Recorded.nextTime);
        Assert.Equal(0, game.Spawner.ballId);
        Assert.Equal(0, game.BallsInFlight);
    }

    [Fact]
    public void Balls_are_numbered_copies_of_the_template_filed_under_the_container()
    {
        using var game = NewGame(5.4f, 6f);
        game.Choose(Played);
        // Just past 3.3 s, when the first ball is due; the 0.6 s run below then passes 3.9 s, when
        // the second is.
        game.Run(3.32f);

        var first = Assert.Single(game.Spawner.trash.Children);
        Assert.NotSame(game.Spawner.ball, first.GameObject);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(game.Spawner.ball.ActiveSelf);
        Assert.True(Vector3.Distance(game.Spawner.Transform.Position, first.Position) < 1f);

        game.Run(0.6f);
        Assert.Equal(["0", "1"], game.Spawner.trash.Children.Select(c => c.GameObject.GetComponent<Ball>()!.ballView.id));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 6)]
    public void The_bonus_chance_decides_which_balls_become_bonus_balls(float chance, int bonus)
    {
        using var game = NewGame(5.4f, 5.6f, 5.8f, 6f, 6.2f, 6.4f);
        game.Spawner.chanceToSpawnCurrencyStar = chance;
        game.Choose(Played);
        // The last stamp, 6.4, is due at 4.3 s, so all six balls exist by now, and the first,
        // about 1.2 s old, is still in the container to be counted.
        game.Run(4.5f);

        var types = game.Spawner.trash.Children.Select(c => c.GameObject.GetComponent<Ball>()!.ballView.ballType).ToList();
        Assert.Equal(6, game.Spawner.ballId);
        Assert.Equal(bonus, types.Count(t => t == ViewBall.BallType.Bonus));
    }

    [Fact]
    public void The_developer_key_Space_makes_a_ball_only_while_the_heard_music_plays()
    {
        using var game = NewGame();
        game.Engine.Actions.DeveloperActionsEnabled = true;
        game.Choose(Played);
        game.Press(Key.Space);
        Assert.Equal(0, game.Spawner.ballId);

        // Passes the heard start at about 3.27 s; the first key press came right after the choice,
        // before any music was heard.
        game.Run(3.5f);
        game.Press(Key.Space);
        Assert.Equal(1, game.Spawner.ballId);
        Assert.Equal(1, game.BallsInFlight);
    }

    [Fact]
    public void The_marker_pulses_2_1_s_after_a_ball_and_returns_to_its_size()
    {
        using var game = NewGame(5.4f);
        game.Choose(Played);
        game.RunUntil(() => game.Spawner.ballId == 1, 4f);
        float created = game.Now;

        // The margin above 1 keeps rounding in the scale from being taken for the pulse.
        game.RunUntil(() => game.Spawner.trTest.LocalScale.X > 1.01f, 3f);
        Assert.InRange(game.Now - created, 2.1f - 0.001f, 2.1f + 2 * TestGame.Frame);
        game.Run(0.2f);
        Assert.Equal(1f, game.Spawner.trTest.LocalScale.X, 0.001f);
    }

    [Fact]
    public void Ball_numbers_restart_from_the_menu_and_carry_on_from_song_to_song()
    {
        using var game = NewGame(5.4f, 6f);
        game.Choose(Played);
        game.Run(5f);
        Assert.Equal(2, game.Spawner.ballId);

        game.Choose(Song.TheRisingHelios);
        Assert.Equal(2, game.Spawner.ballId);

        game.Flow.ChangeScene(State.Menu);
        game.Choose(Played);
        // Read only after the menu and a new choice, so this does not tell which of the two sets
        // the number back; the direct change of song above did not.
        Assert.Equal(0, game.Spawner.ballId);
    }

    [Fact]
    public void A_song_missing_from_the_catalogue_falls_back_to_the_first_entry_and_keeps_the_track()
    {
        using var game = NewGame(5.4f);
        game.Choose(Played);
        var track = game.Recorded.choosedSong;

        // C# allows an enum value with no name, so this stands for a song that no catalogue entry
        // matches.
        game.Music.currentSong = (Song)99;
        game.Flow.ResetSong();

        Assert.Equal(0, game.Music.GetCurrentSongId());
        Assert.Same(game.Music.songsDatas[0], game.Music.GetCurrentSongData());
        Assert.Same(game.Music.songsDatas[0].audioClip, game.Heard.Clip);
        Assert.Same(track, game.Recorded.choosedSong);
    }

    /// <summary>
    /// Index 24 is the last entry, so its successor is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 8)]
    [InlineData(24, 0)]
    public void The_next_song_wraps_and_is_stored_as_the_last_song(int current, int next)
    {
        using var game = NewGame();
        game.Music.currentSong = game.Music.songsDatas[current].song;

        Assert.Equal(next, game.Music.GetNextSongId());
        // GetNextSongId does more than look up: the same call also writes the index to the store.
        Assert.Equal(next, game.Store.GetInt("LastSong"));

        // Set again so that GetNextSong starts from the same index, whatever the call above left
        // behind.
        game.Music.currentSong = game.Music.songsDatas[current].song;
        game.Flow.GetNextSong();
        Assert.Equal(game.Music.songsDatas[next].song, game.Music.currentSong);
    }

    [Fact]
    public void A_song_under_2_s_ends_2_1_s_after_its_heard_start()
    {
        using var game = new TestGame(new TestSongLibrary().With(Played, 1.5f));
        var timeline = new TimelineRecorder(game);
        game.Choose(Played);
        timeline.Run(7f);

        float heard = timeline.First("heard starts").Scaled;
        // The wait counts from the heard start, not from the end of the clip: with 1.5 s of music
        // the event comes about 0.6 s after the sound is over.
        Assert.InRange(timeline.First("musicEnd").Scaled - heard, 2.1f - 0.001f, 2.1f + 2 * TestGame.Frame);
        Assert.Equal(1, timeline.Count("musicEnd"));
    }
}
