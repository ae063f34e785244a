/*
 * Checks how DataFolder chooses its root, keeps paths inside it, writes and lists files, and turns
 * song titles into file names. xUnit builds a new instance of the class for each test case, so
 * each case works in its own TempFolder, which Dispose deletes afterwards. The location tests hand
 * ResolveRoot a dictionary lookup and a windows flag, so they depend on neither the real
 * environment variables nor a Windows machine. The last test joins both halves: names made by
 * SafeFileName go to WriteAllText and must then exist on disk.
 */
using System.Text;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Tests.Files;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The order is explicit path, variable, XDG_DATA_HOME, then HOME, with null and empty both
    /// counting as not given. A relative XDG_DATA_HOME is passed over. "Beatkeeper" is appended
    /// only to the two defaults: /xdg becomes /xdg/Beatkeeper, while /env/bk stays as given. A
    /// leading ~ is replaced by HOME as the lookup reports it, so ~/bk becomes /home/kim/bk.
    /// </summary>
    [Theory]
    [InlineData("/games/bk", "/env/bk", "/xdg", "/games/bk")]
    [InlineData(null, "/env/bk", "/xdg", "/env/bk")]
    [InlineData("", "/env/bk", "/xdg", "/env/bk")]
    [InlineData(null, null, "/xdg", "/xdg/Beatkeeper")]
    [InlineData(null, "", "/xdg", "/xdg/Beatkeeper")]
    [InlineData(null, null, null, "/home/kim/.local/share/Beatkeeper")]
    [InlineData(null, null, "relative/xdg", "/home/kim/.local/share/Beatkeeper")]
    [InlineData("~/bk", null, null, "/home/kim/bk")]
    [InlineData(null, "~/env", null, "/home/kim/env")]
    public void LinuxLocationExplicitBeatsVariableBeatsDefault(string? explicitPath, string? variable, string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // paths of this table are Unix paths
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/kim",
            [DataFolder.EnvironmentVariable] = variable,
            ["XDG_DATA_HOME"] = xdg,
        };

        Assert.Equal(expected, DataFolder.ResolveRoot(explicitPath, name => environment.GetValueOrDefault(name), windows: false));
    }

    [Fact]
    public void WindowsDefaultIsUnderAppData()
    {
        // The expected text has a forward slash before Beatkeeper, so it is compared on Unix only,
        // although the windows flag is true.
        if (OperatingSystem.IsWindows()) return;
        var environment = new Dictionary<string, string?> { ["APPDATA"] = "/users/kim/roaming", ["USERPROFILE"] = "/users/kim" };
        Assert.Equal("/users/kim/roaming/Beatkeeper", DataFolder.ResolveRoot(null, name => environment.GetValueOrDefault(name), windows: true));
    }

    [Fact]
    public void OpenCreatesTheFolderAndSaysWhereItIs()
    {
        var log = new MemoryLogSink();
        // Neither level exists yet, so Open has to create both of them.
        string wanted = _temp.Combine("nested", "data");
        var folder = DataFolder.Open(wanted, new Logger(log));
        Assert.Equal(wanted, folder.Root);
        Assert.True(Directory.Exists(wanted));
        // One single line must hold both the path and the option name; two separate lines would
        // not satisfy the predicate.
        Assert.Contains(log.Lines, l => l.Contains(wanted) && l.Contains("--data-dir"));
    }

    /// <summary>
    /// Separators are normalised before the path is joined to the root. Without that,
    /// "/SongsData/Chasm_1.0" would count as rooted and Path.Combine would drop the data folder.
    /// </summary>
    [Theory]
    [InlineData("/SongsData/Chasm_1.0", "SongsData/Chasm_1.0")]
    [InlineData("SongsData\\Chasm_1.0", "SongsData/Chasm_1.0")]
    [InlineData("./SongsData//Chasm_1.0", "SongsData/Chasm_1.0")]
    [InlineData("///settings.json", "settings.json")]
    public void RelativePathsLandInsideTheFolder(string given, string expected)
    {
        var folder = new DataFolder(_temp.Path);
        Assert.Equal(Path.Combine(_temp.Path, expected), folder.GetFullPath(given));
    }

    [Fact]
    public void AbsolutePathInsideTheFolderIsAccepted()
    {
        var folder = new DataFolder(_temp.Path);
        string inside = Path.Combine(_temp.Path, "SongsData", "x");
        // A path that already starts with the root comes back unchanged and is not joined to it a
        // second time, unlike the leading slash of "/settings.json", which means the root itself.
        Assert.Equal(inside, folder.GetFullPath(inside));
    }

    /// <summary>
    /// Two rows climb nowhere but get the same refusal: "a/.." resolves to the data folder itself,
    /// which is no file, and "bad\0name" holds a null character.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../outside.txt")]
    [InlineData("SongsData/../../outside.txt")]
    [InlineData("..\\..\\outside.txt")]
    [InlineData("a/..")]
    [InlineData("bad\0name")]
    public void PathsThatClimbOutAreRefused(string given)
    {
        var folder = new DataFolder(_temp.Path);
        var e = Assert.Throws<ArgumentException>(() => folder.WriteAllText(given, "x"));
        Assert.Contains("relative to the data folder", e.Message);
        // The parent of the root is where "../outside.txt" and "SongsData/../../outside.txt" would
        // land, so this shows that nothing was written before the exception.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_temp.Path)!, "outside.txt"));
    }

    [Fact]
    public void TextIsWrittenReplacedAndListed()
    {
        var folder = new DataFolder(_temp.Path);
        folder.WriteAllText("SongsData/Drift_1.0", "{\"Song title\":\"Drift\",\"Beats\":[]}");
        folder.WriteAllText("SongsData/Chasm_1.0", "old");
        // The leading slash names the same file as the line before, so this write replaces "old".
        folder.WriteAllText("/SongsData/Chasm_1.0", "Größe ⚽");
        folder.CreateDirectory("SongsData/Sub");

        Assert.Equal("Größe ⚽", folder.ReadAllText("SongsData/Chasm_1.0"));
        // Comparing raw bytes also proves that no byte order mark is written, which ReadAllText
        // could hide.
        Assert.Equal(Encoding.UTF8.GetBytes("Größe ⚽"), File.ReadAllBytes(Path.Combine(_temp.Path, "SongsData", "Chasm_1.0")));
        // Results are relative to the data folder, use forward slashes and come in name order,
        // although Drift was written first. Sub is a directory and stays out.
        Assert.Equal(["SongsData/Chasm_1.0", "SongsData/Drift_1.0"], folder.ListFiles("SongsData"));
        Assert.Equal(["SongsData/Sub"], folder.ListDirectories("/SongsData"));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_temp.Path, "SongsData")).Length); // no temp file left behind
    }

    [Fact]
    public void MissingThingsReadAsAbsent()
    {
        var folder = new DataFolder(_temp.Path);
        Assert.Empty(folder.ListFiles("NoSuchFolder"));
        // The Try form reports a missing file through its result and sets the text to empty
        // instead of null, while ReadAllText throws.
        Assert.False(folder.TryReadAllText("NoSuchFolder/file", out string text));
        Assert.Equal(string.Empty, text);
        Assert.Throws<FileNotFoundException>(() => folder.ReadAllText("nothing.txt"));
        Assert.False(folder.DeleteFile("nothing.txt"));
    }

    [Fact]
    public void AFailedWriteLeavesNoTempFile()
    {
        var folder = new DataFolder(_temp.Path);
        folder.CreateDirectory("Taken/Chasm_1.0"); // a folder where the file should go
        Assert.ThrowsAny<IOException>(() => folder.WriteAllText("Taken/Chasm_1.0", "x"));
        // GetFiles does not return directories, so the folder Chasm_1.0 does not count and only a
        // leftover temp file could fail this.
        Assert.Empty(Directory.GetFiles(Path.Combine(_temp.Path, "Taken")));
    }

    /// <summary>
    /// Forbidden characters become _, control characters vanish, runs of dots shrink to one, and
    /// dots and blanks at the ends go. So "..\..\etc" turns into ".._.._etc", then "._._etc", then
    /// "_._etc". Device names are matched without regard to case on the part before the first dot,
    /// which is why "nul.1.0" gets a _ and "Console" does not. If nothing is left, the name is
    /// "untitled".
    /// </summary>
    [Theory]
    [InlineData("Chasm_1.0", "Chasm_1.0")]
    [InlineData("AC/DC", "AC_DC")]
    [InlineData("..\\..\\etc", "_._etc")]
    [InlineData("..", "untitled")]
    [InlineData("", "untitled")]
    [InlineData("  \t ", "untitled")]
    [InlineData("What?*", "What__")]
    [InlineData("Song: Remix", "Song_ Remix")]
    [InlineData("line\nbreak", "linebreak")]
    [InlineData("Wait... ", "Wait")]
    [InlineData("CON", "_CON")]
    [InlineData("nul.1.0", "_nul.1.0")]
    [InlineData("Com1 .txt", "_Com1 .txt")]
    [InlineData("Console", "Console")]
    [InlineData(".hidden", "hidden")]
    public void SafeFileNameTable(string title, string expected)
    {
        Assert.Equal(expected, DataFolder.SafeFileName(title));
    }

    [Fact]
    public void SafeFileNameIsBoundedAndNeverSplitsACharacter()
    {
        string name = DataFolder.SafeFileName(string.Concat(Enumerable.Repeat("😀", 100)));
        // The emoji takes four UTF-8 bytes and two chars, so cutting by chars or bytes could split
        // it. The limit is met exactly only because it is a multiple of four.
        Assert.Equal(DataFolder.MaxFileNameBytes, Encoding.UTF8.GetByteCount(name));
        Assert.Equal(string.Concat(Enumerable.Repeat("😀", DataFolder.MaxFileNameBytes / 4)), name);
        Assert.Equal(DataFolder.MaxFileNameBytes, DataFolder.SafeFileName(new string('x', 500)).Length);
    }

    [Fact]
    public void SafeFileNamesOfRandomTitlesAreSafeStableAndWritable()
    {
        var folder = new DataFolder(_temp.Path);
        var random = new Random(3);
        char[] alphabet = "ab .\\/:*?\"<>|\0\t\n\u007f\u2028é⚽\ud83d\ude00\ud800".ToCharArray();
        for (int i = 0; i < 200; i++)
        {
            var title = new string(Enumerable.Range(0, random.Next(0, 40)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
            string name = DataFolder.SafeFileName(title);

            Assert.NotEqual(string.Empty, name);
            Assert.DoesNotContain("..", name);
            Assert.True(name.IndexOfAny(['/', '\\', ':', '*', '?', '"', '<', '>', '|']) < 0, name);
            Assert.DoesNotContain(name, char.IsControl);
            Assert.True(Encoding.UTF8.GetByteCount(name) <= DataFolder.MaxFileNameBytes);
            // Cleaning a clean name must change nothing, so a name can pass through SafeFileName
            // twice and still point to the same file.
            Assert.Equal(name, DataFolder.SafeFileName(name));

            folder.WriteAllText("Titles/" + name, title);
            Assert.True(File.Exists(Path.Combine(_temp.Path, "Titles", name)), name);
        }
    }
}
