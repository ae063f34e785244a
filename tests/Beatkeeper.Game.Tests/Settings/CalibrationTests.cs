using Beatkeeper.Game.Settings;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Input;

namespace Beatkeeper.Game.Tests.Settings;

/// <summary>The calibration screen on a manual clock: presses a fixed time after each click give that offset.</summary>
public sealed class CalibrationTests
{
    private const double Frame = 1.0 / 250.0;

    private static CalibrationScreen Open(TestGame game)
    {
        var screen = game.Find<CalibrationScreen>();
        game.Find<SettingsScreen>().Show();
        screen.GameObject.SetActive(true);
        game.Engine.Step(Frame);
        return screen;
    }

    /// <summary>
    /// Presses confirm <paramref name="lateMs"/> after each click until the screen stops listening, each press a few
    /// milliseconds off as a player's are (a spread of ±15 ms around the lateness).
    /// </summary>
    private static void PressAlong(TestGame game, CalibrationScreen screen, int lateMs)
    {
        var clicks = screen.ClickTimes.ToArray();
        int next = 0;
        for (int frame = 0; screen.Current == CalibrationScreen.Phase.Listening && frame < 10_000; frame++)
        {
            double jitter = (((next * 7) % 11) - 5) * 0.003;
            if (next < clicks.Length && game.Engine.Time.RealTime + Frame >= clicks[next] + (lateMs / 1000.0) + jitter)
            {
                game.Engine.InputFeed.KeyDown(Key.Enter);
                game.Engine.InputFeed.KeyUp(Key.Enter);
                next++;
            }

            game.Engine.Step(Frame);
        }
    }

    [Theory]
    [InlineData(0, 40, 40)]
    [InlineData(0, -24, -24)]
    [InlineData(30, 20, 50)]
    [InlineData(290, 40, 300)]
    public void Presses_late_on_every_click_give_the_offset_in_use_plus_their_lateness(int inUse, int lateMs, int proposed)
    {
        using var game = new TestGame();
        AudioOffsetSetting.Apply(game.Engine.Audio, inUse);
        var screen = Open(game);
        PressAlong(game, screen, lateMs);

        Assert.Equal(CalibrationScreen.Phase.Result, screen.Current);
        Assert.Equal(CalibrationScreen.WantedPresses, screen.Presses.Count);
        Assert.True(screen.Result!.Succeeded, screen.Result.Problem);
        // A press lands in the first frame at or after its time (up to 4 ms late), and the spread moves the median a little.
        Assert.InRange(screen.ProposedOffsetMs, proposed - 3, Math.Min(proposed + 7, AudioOffsetSetting.MaxMilliseconds));
        // Every press is a dot on the timeline, at its lateness.
        var dots = screen.dots.Where(d => d.GameObject.ActiveSelf).ToList();
        Assert.Equal(CalibrationScreen.WantedPresses, dots.Count);
        float x = dots[7].RectTransform.AnchoredPosition.X; // the eighth press has no spread
        Assert.InRange(x, lateMs / CalibrationScreen.TimelineMs * 450f, (lateMs + 4) / CalibrationScreen.TimelineMs * 450f);
    }

    [Fact]
    public void The_clicks_are_heard_at_the_times_the_presses_are_measured_against()
    {
        using var game = new TestGame();
        var screen = Open(game);
        var voice = screen.Voice!;
        Assert.Equal(AudioGroup.Music, voice.Group);
        // The click voice's position reaches the start of a beat exactly at each click time on the frame's clock.
        game.Engine.Run(screen.ClickTimes[3] - game.Engine.Time.RealTime, Frame);
        double sinceClick = voice.PreciseTime;
        double clockSinceClick = game.Engine.Time.RealTime - screen.ClickTimes[3];
        Assert.Equal(clockSinceClick, sinceClick, 3);
    }

    [Fact]
    public void Accept_stores_the_offset_and_the_check_flashes_the_ball_on_each_click_then_retry_measures_again()
    {
        using var game = new TestGame();
        var screen = Open(game);
        PressAlong(game, screen, 35);
        screen.Accept();
        game.Engine.Step(Frame);

        int stored = AudioOffsetSetting.Read(game.Store);
        Assert.InRange(stored, 32, 42);
        Assert.Equal(stored / 1000.0, game.Engine.Audio.OffsetSeconds, 9);
        Assert.Equal(CalibrationScreen.Phase.Check, screen.Current);

        var lit = new List<bool>();
        for (int i = 0; i < (int)(3.0 / Frame); i++)
        {
            game.Engine.Step(Frame);
            lit.Add(screen.flash!.GameObject.ActiveSelf);
        }

        int flashes = lit.Zip(lit.Skip(1)).Count(p => !p.First && p.Second);
        Assert.InRange(flashes, 3, 4); // 1.5 s lead-in, then one flash every half second
        screen.Retry();
        game.Engine.Step(Frame);
        Assert.Equal(CalibrationScreen.Phase.Listening, screen.Current);
        Assert.Empty(screen.Presses);
    }

    [Fact]
    public void Presses_that_do_not_follow_the_clicks_are_refused_and_accept_stays_hidden()
    {
        using var game = new TestGame();
        var screen = Open(game);
        // Random presses, out of time with the clicks.
        var random = new Random(7);
        for (int frame = 0; screen.Current == CalibrationScreen.Phase.Listening && frame < 10_000; frame++)
        {
            if (random.NextDouble() < 0.02)
            {
                game.Engine.InputFeed.KeyDown(Key.Enter);
                game.Engine.InputFeed.KeyUp(Key.Enter);
            }

            game.Engine.Step(Frame);
        }

        Assert.False(screen.Result!.Succeeded);
        Assert.False(screen.acceptButton!.ActiveSelf);
        Assert.True(screen.resultControls!.ActiveSelf);
        Assert.Equal(0, AudioOffsetSetting.Read(game.Store));
    }
}
