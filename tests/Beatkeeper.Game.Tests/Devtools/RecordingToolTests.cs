/*
 * Checks the developer tool that switches between listening and recording, the effect of its mode
 * on play, and the conditions under which its panel shows. NewGame supplies a game with one song
 * of four beats and registers developer mode only on request. The tests call the recorder
 * directly, except where the delay of the panel's button matters.
 */
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Devtools;

public sealed class RecordingToolTests
{
    private const Song Played = Song.HighKeys;

    private static TestGame NewGame(bool developer = false) =>
        new(new TestSongLibrary().With(Played, 30f, 6f, 6.5f, 7f, 7.5f), g =>
        {
            if (developer) g.Engine.Services.Set(new DeveloperMode(true));
        });

    /// <summary>
    /// The two buttons show the mode through their image's opacity: 0.7 for the current one and 0
    /// for the other.
    /// </summary>
    private static float Alpha(EnableDisableButton button) => button.GetComponent<Image>()!.Color.A;

    [Fact]
    public void Recording_pressed_twice_switches_the_mode_and_both_looks_once()
    {
        using var game = NewGame();
        var recorder = game.Find<RecordingManager>();
        Assert.Equal(RecordingManager.Options.Listening, recorder.options);
        Assert.Equal((0f, 0.7f), (Alpha(recorder.recording), Alpha(recorder.playTest)));
        // Lines from start-up are removed, because the log is later compared as a whole.
        game.Log.Clear();

        recorder.EnableRecording();
        // The second press must do nothing; a repeated switch would add two more lines to the log.
        recorder.EnableRecording();

        Assert.Equal(RecordingManager.Options.Recording, recorder.options);
        Assert.True(game.Recorded.recording);
        Assert.Equal((0.7f, 0f), (Alpha(recorder.recording), Alpha(recorder.playTest)));
        Assert.Equal(["ENABLING: Record", "DISABLING: PlayTest"], game.Log.Lines);

        recorder.EnablePlayTest();
        recorder.EnablePlayTest();
        Assert.Equal(RecordingManager.Options.Listening, recorder.options);
        Assert.False(game.Recorded.recording);
        Assert.Equal((0f, 0.7f), (Alpha(recorder.recording), Alpha(recorder.playTest)));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 4)]
    public void In_recording_mode_the_song_plays_without_balls(bool recording, int balls)
    {
        using var game = NewGame();
        if (recording) game.Find<RecordingManager>().EnableRecording();
        int made = 0;
        game.Choose(Played);
        for (int frame = 0; frame < 400; frame++)
        {
            game.Step();
            // The highest ballId over the run is kept, so a later reset could not hide balls that
            // were made.
            made = Math.Max(made, game.Spawner.ballId);
        }

        Assert.Equal(balls, made);
        // In listening mode nextTime has moved past the four beats; in recording mode it stays at
        // the first.
        Assert.Equal(recording ? 0 : 4, game.Recorded.nextTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_shows_only_for_developers_and_its_buttons_animate_then_act(bool developer)
    {
        using var game = NewGame(developer);
        var recorder = game.Find<RecordingManager>();
        var panel = recorder.Transform.Find("DeveloperPanel")!.GameObject;
        Assert.Equal(developer, panel.ActiveInHierarchy);
        // The recorder's own object stays active even when the panel below it is hidden.
        Assert.True(recorder.GameObject.ActiveInHierarchy);
        if (!developer) return;

        var record = recorder.recording.GetComponent<Button>()!;
        // With game time stopped, the press can only complete if the button's animation does not
        // depend on the time scale.
        game.Engine.Time.TimeScale = 0f;
        record.Press();
        // The mode must not change at the moment of the press, only once the animation has run.
        Assert.Equal(RecordingManager.Options.Listening, recorder.options);
        game.Run(0.2f);
        Assert.Equal(RecordingManager.Options.Recording, recorder.options);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("no", false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData(" YES ", true)]
    public void The_panels_show_when_the_environment_asks_for_them(string? value, bool shown)
    {
        var engine = new Platform.Engine(new Platform.Logging.Logger(new Platform.Logging.MemoryLogSink()));
        // The lookup is passed in as a function, so the variables of the machine running the test
        // have no influence.
        Assert.Equal(shown, DeveloperMode.PanelsShown(engine, name => name == DeveloperMode.EnvironmentVariable ? value : null));
        engine.Services.Set(new DeveloperMode(true));
        // A registered developer mode shows the panels even when the environment gives nothing.
        Assert.True(DeveloperMode.PanelsShown(engine, _ => null));
    }
}
