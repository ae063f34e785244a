/*
 * Runs the beats and export-song commands in process, with the output captured, and checks how
 * they look up a song. A known song gives JSON on standard output and exit code 0, and an unknown
 * one gives a single error line and the usage code.
 */
namespace Beatkeeper.Desktop.Tests;

/// <summary>The song commands take the same names as --song.</summary>
public sealed class SongCommandTests
{
    /// <summary>
    /// The rows cover a place counted from 1, a title in other letter case, and a name written
    /// without spaces.
    /// </summary>
    [Theory]
    [InlineData("1", "The Rising Helios")]
    [InlineData("15", "Chasm")]
    [InlineData("back to the 80s", "Back To The 80s")]
    [InlineData("PeakABoo2", "Peak A Boo 2")]
    public void Beats_takes_a_name_a_title_or_a_place_in_the_list(string name, string title)
    {
        var (code, output, error) = Run("beats", name);

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        Assert.StartsWith($"{{\"Song title\":\"{title}\",\"Beats\":[", output);
    }

    [Theory]
    [InlineData("beats", "26")]
    [InlineData("beats", "0")]
    [InlineData("export-song", "Nope", "out.wav")]
    public void An_unknown_song_is_one_line_and_exit_2(params string[] args)
    {
        var (code, output, error) = Run(args);

        Assert.Equal(HostCommandLine.UsageError, code);
        Assert.Equal(string.Empty, output);
        Assert.Contains("1 to 25", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Null means that Parse dealt with the command itself and there is no game to start.
        Assert.Null(new HostCommandLine().Parse(args, output, error, out int code));
        return (code, output.ToString(), error.ToString());
    }
}
