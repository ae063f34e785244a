/*
 * Drives HeadlessHost with small scenes made in the test and checks how many frames it runs, what
 * ends the run and which exit code comes back. NewEngine registers a scene under index 0, and the
 * Load callback given to Run loads it. The host steps the engine itself, so the tests only read
 * the counters afterwards.
 */
using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Desktop.Tests;

public sealed class HeadlessHostTests
{
    /// <summary>
    /// At 60 frames a second 0.5 seconds is 30 frames; 0.01 seconds is only 0.6 of a frame and
    /// still runs one.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(0.01, 1)]
    public void It_steps_60_frames_per_game_second_until_the_given_seconds(double seconds, long frames)
    {
        var engine = NewEngine(_ => { });
        var host = new HeadlessHost(new HostOptions { Headless = true, Seconds = seconds });

        int exitCode = host.Run(engine, () => Load(engine));

        Assert.Equal(0, exitCode);
        Assert.Equal(frames, host.Frames);
        Assert.Equal(frames / 60f, engine.Time.RealTime, 3);
        Assert.Equal(HostOptions.DefaultWidth, engine.Screen.Width);
        Assert.Equal(HostOptions.DefaultHeight, engine.Screen.Height);
    }

    [Fact]
    public void It_stops_in_the_frame_the_game_quits()
    {
        var engine = NewEngine(scene => scene.CreateObject("quitter").AddComponent<QuitOnTenthUpdate>());
        // No Seconds is given, so the component's Quit has to end the run.
        var host = new HeadlessHost(new HostOptions { Headless = true });

        Assert.Equal(0, host.Run(engine, () => Load(engine)));

        Assert.Equal(10, host.Frames);
    }

    [Fact]
    public void A_game_that_cannot_start_is_a_failed_run_without_frames()
    {
        var engine = NewEngine(_ => { });
        var host = new HeadlessHost(new HostOptions { Headless = true, Seconds = 1 });

        // The callback reports a failed start, so Run must return Failure before it steps the
        // engine even once.
        Assert.Equal(GameSession.Failure, host.Run(engine, () => false));

        Assert.Equal(0, host.Frames);
        Assert.Equal(0, engine.Time.FrameCount);
    }

    /// <summary>
    /// The build action does not run here but when the scene is loaded, which is inside Run.
    /// </summary>
    private static Engine NewEngine(Action<Scene> build)
    {
        var engine = new Engine(new Logger(new MemoryLogSink()));
        engine.Scenes.Register(0, "test", scene =>
        {
            build(scene);
            return [1f];
        });
        return engine;
    }

    private static bool Load(Engine engine)
    {
        engine.LoadScene(0);
        return true;
    }

    private sealed class QuitOnTenthUpdate : Component
    {
        private int _updates;

        protected override void Update()
        {
            // Quit is called in the tenth update, and that frame still counts, so the host reports
            // 10 frames and not 9.
            if (++_updates == 10) Engine.Quit();
        }
    }
}
