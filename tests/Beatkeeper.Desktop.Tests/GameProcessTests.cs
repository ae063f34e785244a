/*
 * Starts the real executables through GameProcess, each in its own temporary folder, and judges
 * them by exit code, printed text, log file and screenshot. The headless tests need no display;
 * those that take a picture are marked NeedsDisplayFact. The last test also loads the demo scene
 * in the test process, only to ask its camera where the shapes should appear in the other
 * process's picture.
 */
using Beatkeeper.Demo;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Desktop.Tests;

/// <summary>The built executable, run as a player would run it.</summary>
public sealed class GameProcessTests
{
    [Fact]
    public void A_bad_option_exits_2_with_one_line_and_no_stack_trace()
    {
        using var folder = new TempFolder();

        var run = GameProcess.Run(folder.Path, "--headless", "--no-such-option");

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(string.Empty, run.Output);
        string line = Assert.Single(run.ErrorLines);
        Assert.Contains("--no-such-option", line);
        Assert.DoesNotContain("Exception", line);
    }

    [Fact]
    public void Headless_runs_the_given_game_seconds_and_exits_0()
    {
        using var folder = new TempFolder();
        string log = folder.File("game.log");

        // One game second at 60 frames a second gives the 60 frames looked for in the log.
        var run = GameProcess.Run(folder.Path, "--headless", "--seconds", "1", "--log", log);

        // Assert.True is used for its message, so a failed run shows what the game wrote to
        // standard error.
        Assert.True(run.ExitCode == 0, run.Error);
        string logged = File.ReadAllText(log);
        Assert.Contains("stopped after 60 frames", logged);
        Assert.DoesNotContain("[error]", logged);
    }

    [NeedsDisplayFact]
    public void A_screenshot_shows_the_window_after_the_given_seconds()
    {
        using var folder = new TempFolder();
        string shot = folder.File("shots/first.png");
        // A folder that does not exist is refused before anything runs; an existing one is written into.
        var refused = GameProcess.Run(folder.Path, "--screenshot", shot, "--after", "1");
        Assert.Equal(HostCommandLine.UsageError, refused.ExitCode);
        Assert.False(Directory.Exists(folder.File("shots")));
        Directory.CreateDirectory(folder.File("shots"));

        var run = GameProcess.Run(folder.Path, "--screenshot", shot, "--after", "1");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}: {run.Error}");
        var image = PngImage.Read(shot);
        Assert.Equal((HostOptions.DefaultWidth, HostOptions.DefaultHeight), (image.Width, image.Height));
        // A window that was never drawn into could still have the right size, so more than one
        // colour is asked for.
        Assert.True(image.DistinctColours() > 1, "the screenshot is one flat colour");
    }

    [NeedsDisplayFact]
    public void The_world_is_drawn_where_the_camera_puts_it_with_plus_x_on_the_right()
    {
        // Where the demo's camera says its red sphere (+x) and blue cube (-x) are on a default window.
        var engine = new Engine(new Logger(new MemoryLogSink()));
        // The camera's projection depends on the screen size, so it has to match the window the
        // demo opens, or the points below would miss the shapes.
        engine.Screen.Width = HostOptions.DefaultWidth;
        engine.Screen.Height = HostOptions.DefaultHeight;
        DemoScene.Register(engine, 0);
        var scene = engine.LoadScene(0);
        var camera = Camera.FindMain(scene)!;
        var sphere = camera.WorldToScreenPointTopLeft(scene.Find("Sphere (+x)")!.Transform.Position);
        var cube = camera.WorldToScreenPointTopLeft(scene.Find("Cube (-x)")!.Transform.Position);
        // This is checked apart from the picture: if the camera mirrored x, the expected places
        // and the drawn shapes could move together and the colour checks would still pass.
        Assert.True(sphere.X > cube.X);

        using var folder = new TempFolder();
        string shot = folder.File("demo.png");
        var run = GameProcess.RunDemo(folder.Path, "--mute", "--screenshot", shot, "--after", "0.5");

        Assert.True(run.ExitCode == 0, run.Error);
        var image = PngImage.Read(shot);
        // An average around the point is used, as a single pixel could fall on a highlight or an
        // edge.
        var (r, _, b) = image.Average((int)sphere.X, (int)sphere.Y, 30);
        // Red must clearly outweigh blue: with blue at 40, red has to be above 70. The added 10
        // keeps a nearly black patch from passing.
        Assert.True(r > (1.5 * b) + 10, $"the sphere's place ({sphere.X:0}, {sphere.Y:0}) is not red: {r:0} red, {b:0} blue");
        (r, _, b) = image.Average((int)cube.X, (int)cube.Y, 30);
        Assert.True(b > (1.5 * r) + 10, $"the cube's place ({cube.X:0}, {cube.Y:0}) is not blue: {r:0} red, {b:0} blue");
    }
}
