/*
 * Checks how HostCommandLine.Parse turns arguments into HostOptions, or into a null result with an
 * exit code and text. A null result means there is no game to run: the code is 2 after a usage
 * error and 0 after help. The Parse helper catches both streams in string writers, so each test
 * can also see that nothing went to the wrong one.
 */
namespace Beatkeeper.Desktop.Tests;

public sealed class HostCommandLineTests
{
    /// <summary>
    /// Besides unknown words and missing values, these cover options that are wrong only in
    /// company: --after needs --screenshot, and --screenshot does not go with --headless. Seconds
    /// must be a real number above zero. The last row has two faults and still has to give a single
    /// line.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray-word")]
    [InlineData("--after x --screenshot shot.png")]
    [InlineData("--after 2")]
    [InlineData("--after -1 --screenshot shot.png")]
    [InlineData("--seconds 0 --headless")]
    [InlineData("--seconds NaN --headless")]
    [InlineData("--seconds")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot shot.png --headless")]
    [InlineData("--headless --bogus --other")]
    public void A_bad_command_line_is_one_line_on_standard_error_and_exit_code_2(string commandLine)
    {
        var (options, exitCode, output, error) = Parse(commandLine.Split(' '));

        Assert.Null(options);
        Assert.Equal(HostCommandLine.UsageError, exitCode);
        Assert.Equal(string.Empty, output);
        string line = Assert.Single(Lines(error));
        Assert.StartsWith("beatkeeper: ", line);
    }

    [Fact]
    public void An_empty_path_is_refused()
    {
        var (options, exitCode, _, error) = Parse(["--log", ""]);

        Assert.Null(options);
        Assert.Equal(HostCommandLine.UsageError, exitCode);
        Assert.Contains("--log", Assert.Single(Lines(error)));
    }

    [Fact]
    public void Every_option_reaches_the_host()
    {
        // The data folder holds a space, which must survive because it arrives as one argument.
        var (options, exitCode, _, error) = Parse(
            ["--fullscreen", "--data-dir", "save dir", "--mute", "--screenshot", "out/shot.png", "--after", "2.5",
             "--autoplay", "--song", "Chasm", "--log", "game.log", "--seconds", "30", "--dev"]);

        Assert.Equal(0, exitCode);
        Assert.Equal(string.Empty, error);
        // The options are compared by value, so an option that was dropped or put in the wrong
        // property shows up as a difference.
        Assert.Equal(new HostOptions
        {
            FullScreen = true, DataDir = "save dir", Mute = true, ScreenshotPath = "out/shot.png", ScreenshotAfter = 2.5,
            Autoplay = true, Song = "Chasm", LogFile = "game.log", Seconds = 30, Dev = true,
        }, options);
    }

    [Fact]
    public void No_options_run_the_game_in_a_window_with_the_defaults()
    {
        var (options, exitCode, _, _) = Parse([]);

        Assert.Equal(0, exitCode);
        Assert.Equal(new HostOptions(), options);
        Assert.Equal(1.0, options!.ScreenshotAfter);
    }

    /// <summary>
    /// Zero is allowed for --after, though --seconds refuses it.
    /// </summary>
    [Theory]
    [InlineData("0", 0.0)]
    [InlineData("1.5", 1.5)]
    [InlineData("1e1", 10.0)]
    public void Seconds_are_read_the_same_in_every_culture(string text, double expected)
    {
        // In German the dot groups thousands, so a culture-bound parse would read 1.5 as 15. The
        // culture belongs to the thread, which later tests may share, so it is put back in the
        // finally block.
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var (options, _, _, _) = Parse(["--screenshot", "s.png", "--after", text]);
            Assert.Equal(expected, options!.ScreenshotAfter);
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Help_lists_every_option_and_runs_nothing()
    {
        var (options, exitCode, output, error) = Parse(["--help"]);

        Assert.Null(options);
        Assert.Equal(0, exitCode);
        Assert.Equal(string.Empty, error);
        // This list is kept by hand: a new option is checked only once it is added here.
        foreach (string option in new[] { "--fullscreen", "--data-dir", "--mute", "--screenshot", "--after", "--headless", "--autoplay", "--song", "--log", "--seconds", "--dev" })
        {
            Assert.Contains(option, output);
        }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static (HostOptions? Options, int ExitCode, string Output, string Error) Parse(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = new HostCommandLine().Parse(args, output, error, out int exitCode);
        return (options, exitCode, output.ToString(), error.ToString());
    }
}
