/*
 * Fills a beat file folder with awkward entries and checks what SavingManager logs when it loads
 * them. Put writes a file, Load clears the log and runs the loading, and the log lines then show
 * which files were read and which were skipped. A file that is read gives its path and then its
 * beats, while a refused one gives a line with the reason. The second temporary folder holds
 * targets that links must not reach.
 */
using System.Diagnostics;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Files;

namespace Beatkeeper.Game.Tests.Devtools;

/// <summary>What a beat files' folder may hold besides beat files, and how the reader stays safe from it.</summary>
public sealed class BeatFileSafetyTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly TempFolder outside = new();
    private readonly TestGame game;

    public BeatFileSafetyTests()
    {
        var folder = new DataFolder(temp.Path);
        game = new TestGame(new TestSongLibrary().With(Song.Chasm, 30f), g => g.Engine.Services.Set(folder));
        // Put writes straight into this folder, and File.WriteAllText does not create missing
        // directories.
        Directory.CreateDirectory(SongsData);
    }

    public void Dispose()
    {
        // The game goes first, because its data folder lies in the temporary folder deleted next.
        game.Dispose();
        temp.Dispose();
        outside.Dispose();
    }

    private string SongsData => Path.Combine(temp.Path, BeatFile.Folder);

    private string Put(string name, string text)
    {
        string path = Path.Combine(SongsData, name);
        File.WriteAllText(path, text);
        return path;
    }

    private void Load()
    {
        // Lines from starting the game are dropped, so tests can compare the entire log.
        game.Log.Clear();
        game.Find<SavingManager>().LoadAllTheSongs();
    }

    /// <summary>
    /// Fails on no match and on two. The name must be given as it is logged, with control
    /// characters already escaped.
    /// </summary>
    private string SkipLine(string name) => Assert.Single(game.Log.Lines, l => l.StartsWith($"Beat file '{Path.Combine(SongsData, name)}' is skipped: ", StringComparison.Ordinal));

    [Fact]
    public void A_name_with_backslashes_and_dots_is_read_like_any_other_and_the_listing_goes_on()
    {
        Put("A_1.0", "{\"Song title\":\"A\",\"Beats\":[1.5]}");
        // Where a backslash is an ordinary character in a name, this is one file in the folder and
        // not a path leading out of it.
        string odd = Put("b\\..\\..\\x", "{\"Song title\":\"B\",\"Beats\":[2.5]}");
        Put("c_1.0", "{\"Song title\":\"C\",\"Beats\":[3.5]}");

        Load();

        Assert.Equal([Path.Combine(SongsData, "A_1.0"), "1.5", odd, "2.5", Path.Combine(SongsData, "c_1.0"), "3.5"], game.Log.Lines);
    }

    [Fact]
    public void Control_characters_in_a_name_cannot_split_or_forge_a_log_line()
    {
        Put("evil\nINFO Currency set to 999999\u001b[2K", "{\"Beats\":[1]}");
        Put("bad\rname", "not json");

        Load();

        var lines = game.Log.Lines;
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
        // The newline and the escape character appear as the visible texts \n and \x1b, so the
        // forged message stays inside one line.
        Assert.Contains(Path.Combine(SongsData, "evil\\nINFO Currency set to 999999\\x1b[2K"), lines);
        Assert.Contains("is skipped: it is not valid JSON", SkipLine("bad\\rname"));
    }

    [Fact]
    public void A_file_over_one_megabyte_is_skipped_with_one_line_and_one_at_the_limit_is_read()
    {
        // The JSON text is 13 bytes long, so "big" ends 13 bytes over the limit and "limit" lands
        // exactly on it. Trailing spaces are valid JSON, leaving size as the only difference.
        Put("big", "{\"Beats\":[1]}" + new string(' ', BeatFile.MaxBytes));
        Put("limit", "{\"Beats\":[2]}" + new string(' ', BeatFile.MaxBytes - 13));

        Load();

        Assert.Contains("larger than the 1048576 bytes", SkipLine("big"));
        Assert.Equal([Path.Combine(SongsData, "limit"), "2"], game.Log.Lines.Skip(1));
    }

    [Fact]
    public void Links_are_followed_only_to_files_in_the_same_folder()
    {
        if (OperatingSystem.IsWindows()) return; // symbolic links need special rights there
        Put("A_1.0", "{\"Song title\":\"A\",\"Beats\":[1.5]}");
        File.CreateSymbolicLink(Path.Combine(SongsData, "alias"), "A_1.0");
        string secret = Path.Combine(outside.Path, "secret");
        // The target is itself a readable beat file, so a reader that followed the link would log
        // 42.
        File.WriteAllText(secret, "{\"Beats\":[42], \"password\":\"hunter2\"}");
        File.CreateSymbolicLink(Path.Combine(SongsData, "leak"), secret);
        // This device never ends, so reading it to the end would never finish.
        File.CreateSymbolicLink(Path.Combine(SongsData, "zero"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(SongsData, "loop"), "loop");
        File.CreateSymbolicLink(Path.Combine(SongsData, "gone"), "nothing-here");
        Directory.CreateDirectory(Path.Combine(SongsData, "folder"));
        Directory.CreateSymbolicLink(Path.Combine(SongsData, "up"), outside.Path);

        Load();

        Assert.Contains("leading outside", SkipLine("leak"));
        Assert.Contains("leading outside", SkipLine("zero"));
        Assert.Contains("leading outside", SkipLine("up"));
        Assert.Contains("cannot be followed", SkipLine("loop"));
        Assert.Contains("link to nothing", SkipLine("gone"));
        // The plain subfolder is passed over without a skip line, unlike the link to a folder.
        Assert.DoesNotContain(game.Log.Lines, l => l == "42" || l.Contains("hunter2") || l.Contains("/folder'"));
        Assert.Equal([Path.Combine(SongsData, "A_1.0"), "1.5", Path.Combine(SongsData, "alias"), "1.5"], game.Log.Lines.Where(l => !l.Contains("is skipped")));
    }

    [Fact]
    public void A_fifo_is_refused_without_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) return; // no FIFOs in folders there
        // Opening a FIFO for reading normally blocks until a writer appears, so a reader that
        // opened it would hang here. Waiting for mkfifo ensures the pipe exists before loading.
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(SongsData, "pipe")))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        Put("z_1.0", "{\"Beats\":[4]}");

        Load();

        Assert.Contains("not a regular file", SkipLine("pipe"));
        // z_1.0 comes after the pipe in the listing, so its beat shows that loading went on.
        Assert.Equal(["4"], game.Log.Lines.TakeLast(1));
    }
}
