/*
 * Most tests call LaunchCheck.Check in process through a helper that fakes the environment, and
 * look at the returned line, the exit code and the files on disk. A null line means that the run
 * may start. The last two tests start the real game, to show that the same refusal reaches its
 * standard error and that a run cut short still reports. Tests that depend on Linux displays or
 * Unix permissions return early elsewhere and count as passed.
 */
using System.Text.Json;

namespace Beatkeeper.Desktop.Tests;

/// <summary>What is checked before a game run starts: each failure is one line, its exit code, and nothing left behind.</summary>
public sealed class LaunchCheckTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// With the default display ":0" the options are made headless, so the song and path checks can
    /// be tested on a machine that has no display. Any other value, null included, leaves Headless
    /// as the caller set it and is what the check sees as DISPLAY; other variables read as unset.
    /// </summary>
    private string? Check(HostOptions options, out int exitCode, string? display = ":0") =>
        LaunchCheck.Check(options with { Headless = options.Headless || display == ":0" }, name => name == "DISPLAY" ? display : null, out exitCode);

    /// <summary>
    /// The option, its value and a part of the message expected for it. Values for paths are taken
    /// relative to the temporary folder.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "song", "26", "There is no song '26'" },
        { "song", "0", "There is no song '0'" },
        { "song", "Beyond The Destiny", "1 to 25" },
        { "screenshot", "missing/deeper/shot.png", "missing/deeper' does not exist" },
        { "screenshot", ".", "it is a folder" },
        { "log", "missing/game.log", "missing' does not exist" },
        { "data", "a-file", "is a file, not a folder" },
        { "data", "a-file/inside", "cannot be made a folder" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_option_that_cannot_be_used_is_one_line_and_exit_2_with_nothing_created(string option, string value, string said)
    {
        // Gives the two data rows a plain file to run into, once as the folder itself and once as
        // its parent.
        File.WriteAllText(temp.File("a-file"), "x");
        // "." stands for the temporary folder itself, an existing folder where a screenshot file
        // is wanted.
        string path = value == "." ? temp.Path : temp.File(value);
        var options = option switch
        {
            "song" => new HostOptions { Song = value },
            "screenshot" => new HostOptions { ScreenshotPath = path },
            "log" => new HostOptions { LogFile = path, Headless = true },
            _ => new HostOptions { DataDir = path, Headless = true },
        };
        // Taken after a-file is written, so that only what the check itself creates would show as
        // a difference.
        var before = Directory.GetFileSystemEntries(temp.Path, "*", SearchOption.AllDirectories);

        string? line = Check(options, out int exitCode);

        Assert.Equal(HostCommandLine.UsageError, exitCode);
        Assert.NotNull(line);
        Assert.StartsWith("beatkeeper: ", line);
        // The caller prints this as one line, so a message with a line break in it would break the
        // one-line rule.
        Assert.DoesNotContain('\n', line);
        Assert.Contains(said, line);
        Assert.Equal(before, Directory.GetFileSystemEntries(temp.Path, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("26", null)]
    [InlineData("27", null)]
    [InlineData("Second Tune", null)]
    [InlineData("00000000000000a1", null)]
    [InlineData("28", "1 to 25, or 26 to 27 for your songs")]
    [InlineData("Third Tune", "There is no song 'Third Tune'")]
    public void Song_places_past_the_catalogue_name_the_added_songs_in_their_order(string song, string? said)
    {
        // Two added songs follow the 25 of the catalogue, so 26 is First Tune, 27 is Second Tune
        // and 28 is refused. A title or an id works as well as a place.
        string data = temp.File("data");
        var index = new Beatkeeper.Game.Library.AddedSongIndexFile();
        foreach (var (id, title) in new[] { ("00000000000000a0", "First Tune"), ("00000000000000a1", "Second Tune") })
        {
            // Only the index is written, not the sound files it names: the check has to accept a
            // song from its entry alone. The frame count is 20 seconds at the sample rate.
            index.Songs.Add(new Beatkeeper.Game.Library.AddedSong
            {
                Id = id, File = "AddedSongs/" + id + ".wav", Title = title, ChartTitle = title, Channels = 1, SampleRate = 22_050, Frames = 22_050 * 20,
            });
        }
        Directory.CreateDirectory(Path.Combine(data, "AddedSongs"));
        File.WriteAllText(Path.Combine(data, "AddedSongs", "index.json"), JsonSerializer.Serialize(index));

        string? line = Check(new HostOptions { Song = song, DataDir = data }, out int exitCode);

        // No expected text means that the song must be accepted.
        if (said is null)
        {
            Assert.Null(line);
            return;
        }
        Assert.Equal(HostCommandLine.UsageError, exitCode);
        Assert.Contains(said, line);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_refused_and_one_that_can_is_left_as_it_was()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // permissions do not bind there
        string locked = Directory.CreateDirectory(temp.File("locked")).FullName;
        // Read and execute without write: the folder can still be listed, which the assertion
        // below needs, but no file can be made in it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        string existing = temp.File("old.log");
        File.WriteAllText(existing, "earlier run\n");
        try
        {
            Assert.Contains("cannot be written", Check(new HostOptions { LogFile = Path.Combine(locked, "game.log") }, out int refused));
            Assert.Equal(HostCommandLine.UsageError, refused);
            Assert.Empty(Directory.GetFileSystemEntries(locked));

            Assert.Null(Check(new HostOptions { LogFile = existing, Song = "3", ScreenshotPath = temp.File("shot.png") }, out int accepted));
            Assert.Equal(0, accepted);
            // Trying whether the log can be written must neither empty it nor add to it.
            Assert.Equal("earlier run\n", File.ReadAllText(existing));
            // The accepted screenshot path is not in the list, so checking it may not leave a file
            // behind either.
            Assert.Equal(["locked", "old.log"], Directory.GetFileSystemEntries(temp.Path).Select(Path.GetFileName).Order());
        }
        finally
        {
            // Runs even when an assertion fails, so that entries in the folder could be deleted
            // again during clean-up.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":93217", "':93217' cannot be opened")]
    public void A_window_run_without_a_display_says_so_in_one_line_and_exits_1(string? display, string said)
    {
        if (!OperatingSystem.IsLinux()) return;

        // None of the rows is ":0", so the helper leaves this a window run and the display is
        // looked at.
        string? line = Check(new HostOptions(), out int exitCode, display);

        Assert.Equal(1, exitCode);
        Assert.Contains(said, line);
        Assert.Contains("xvfb-run", line);
        // The same display is no obstacle to a headless run.
        Assert.Null(Check(new HostOptions { Headless = true }, out _, display));
    }

    [Fact]
    public void The_game_without_a_display_exits_1_with_one_line_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;

        // Both variables are overridden, so a desktop session on the machine running the tests
        // cannot lend the game its display.
        var run = GameProcess.Run(temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--seconds", "1");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("xvfb-run", Assert.Single(run.ErrorLines));
        // With no progress.db in the data folder, the refusal came before a store was created.
        Assert.False(File.Exists(Path.Combine(temp.Path, "data", "progress.db")));
    }

    [Fact]
    public void A_song_run_cut_short_by_its_seconds_still_prints_its_result_as_stopped()
    {
        var run = GameProcess.Run(temp.Path, "--headless", "--song", "Chasm", "--seconds", "6");

        Assert.True(run.ExitCode == 0, run.Error);
        var report = JsonDocument.Parse(Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries))).RootElement;
        Assert.Equal("Chasm", report.GetProperty("song").GetString());
        Assert.Equal("Stopped", report.GetProperty("state").GetString());
        // Simulated time may be off by 0.05, so 5.95 to 6.05 passes; the time the run really took
        // does not matter.
        Assert.Equal(6, report.GetProperty("simulatedSeconds").GetDouble(), 0.05);
    }
}
