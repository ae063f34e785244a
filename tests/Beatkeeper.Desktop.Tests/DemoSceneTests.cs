/*
 * Plays the demo scene in-process, without a window, by feeding pointer events to the engine and
 * stepping it by hand. LoadDemo builds an engine with a log kept in memory, and the tests then
 * read the click counter, its label or the log lines. A click is aimed with the button's own
 * ScreenRect, so the tests hold no fixed pixel positions.
 */
using Beatkeeper.Demo;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Desktop.Tests;

public sealed class DemoSceneTests
{
    [Fact]
    public void Clicking_the_button_counts_on_its_label()
    {
        var (engine, log) = LoadDemo();
        var counter = engine.ActiveScene!.FindObjectOfType<DemoClickCounter>()!;
        var centre = counter.GetComponent<RectTransform>()!.ScreenRect.Center;

        // Press and release go into separate frames, so each round is one whole click over two
        // steps; three rounds must count exactly three.
        for (int i = 0; i < 3; i++)
        {
            engine.InputFeed.PointerMove(centre.X, centre.Y);
            engine.InputFeed.PointerDown(PointerButton.Left);
            engine.Step(1f / 60f);
            engine.InputFeed.PointerUp(PointerButton.Left);
            engine.Step(1f / 60f);
        }

        Assert.Equal(3, counter.Clicks);
        Assert.Equal("Clicked 3 times", counter.Label!.Content);
        Assert.DoesNotContain(log.Lines, l => l.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_press_beside_the_button_is_no_click()
    {
        var (engine, _) = LoadDemo();
        var counter = engine.ActiveScene!.FindObjectOfType<DemoClickCounter>()!;
        var rect = counter.GetComponent<RectTransform>()!.ScreenRect;

        // Five pixels past the right edge at the button's middle height, so only x puts the
        // pointer outside.
        engine.InputFeed.PointerMove(rect.XMax + 5f, rect.Center.Y);
        engine.InputFeed.PointerDown(PointerButton.Left);
        engine.Step(1f / 60f);
        engine.InputFeed.PointerUp(PointerButton.Left);
        engine.Step(1f / 60f);

        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void The_demo_runs_ten_seconds_without_an_error()
    {
        var (engine, log) = LoadDemo();

        engine.Run(10f);

        Assert.DoesNotContain(log.Lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The screen size is set before the scene loads, and one frame runs before a test reads any
    /// layout. RethrowExceptions is on so that an exception in a component can fail the test
    /// instead of ending as a log line.
    /// </summary>
    private static (Engine Engine, MemoryLogSink Log) LoadDemo()
    {
        var log = new MemoryLogSink();
        var engine = new Engine(new Logger(log)) { RethrowExceptions = true };
        engine.Screen.Width = HostOptions.DefaultWidth;
        engine.Screen.Height = HostOptions.DefaultHeight;
        DemoScene.Register(engine, 0);
        engine.LoadScene(0);
        engine.Step(1f / 60f);
        return (engine, log);
    }
}
