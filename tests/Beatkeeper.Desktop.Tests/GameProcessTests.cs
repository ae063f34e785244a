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

        var run = GameProcess.Run(folder.Path, "--headless", "--seconds", "1", "--log", log);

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

        var run = GameProcess.Run(folder.Path, "--screenshot", shot, "--after", "1");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}: {run.Error}");
        var image = PngImage.Read(shot);
        Assert.Equal((HostOptions.DefaultWidth, HostOptions.DefaultHeight), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 1, "the screenshot is one flat colour");
    }
}
