/*
 * Tests the import of single files without a game: a file is recognised by its content, copied
 * into the data folder, charted at two levels and entered in the index, or refused with one
 * message. The importer works on a library over a temporary data folder, and the tests check both
 * the returned result and the files on disk. Where it matters that the index was saved, a second
 * library is opened on the same folder.
 */
using Beatkeeper.Game.Content.Charts;
using Beatkeeper.Game.Library;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Game.Tests.Library;

public sealed class SongImporterTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Takes only what the importer logs as an error, so a test can count the error lines without
    /// the library's own messages.
    /// </summary>
    private readonly MemoryLogSink errors = new();
    private readonly DataFolder folder;
    private readonly AddedSongLibrary library;

    public SongImporterTests()
    {
        folder = new DataFolder(temp.Combine("data"));
        library = new AddedSongLibrary(folder, new Logger(log));
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each use makes a new importer on the same library, so a file added before is recognised
    /// through the library and not through anything the importer remembers.
    /// </summary>
    private SongImporter Importer => new(library, new Logger(errors) { MinimumLevel = LogLevel.Error });

    [Fact]
    public void A_file_added_twice_under_any_name_is_one_song()
    {
        string first = SongFiles.Wav(temp.File("groove.wav"), title: "Groove", artist: "Us");
        // The copy has the same bytes under another name, so only the content can give the match.
        File.Copy(first, temp.File("copy of groove.wav"));

        var added = Importer.Import(first);
        var again = Importer.Import(temp.File("copy of groove.wav"));

        Assert.Equal(ImportOutcome.Added, added.Outcome);
        Assert.Equal(ImportOutcome.AlreadyAdded, again.Outcome);
        // Single proves that the second import left no second entry, and Same that Find returns
        // the listed object itself.
        Assert.Same(library.Find(added.Song!.Id), library.Songs.Single());
        Assert.Single(Directory.GetFiles(folder.GetFullPath(AddedSongLibrary.Folder), "*.wav"));
        Assert.Equal(("Groove", "Us"), (added.Song.Title, added.Song.Artist));
        Assert.True(File.Exists(first), "the original stays");
    }

    [Fact]
    public void A_title_that_cannot_be_a_file_name_keeps_the_copy_and_the_charts_inside_the_data_folder()
    {
        // The title tries to climb out of the folder and holds characters that file names may not
        // contain on some systems. It must be kept for display but not used as a path.
        const string title = "../../Escape: <Why?> | \"Now\" *";
        var result = Importer.Import(SongFiles.Wav(temp.File("odd.wav"), title: title));

        var song = Assert.IsType<AddedSong>(result.Song);
        Assert.Equal(title, song.Title);
        // The copy is named after the id, so the title has no part in its path.
        Assert.Equal(AddedSongLibrary.Folder + "/" + song.Id + ".wav", song.File);
        Assert.True(folder.FileExists(song.File));
        foreach (var level in new[] { ChartLevel.Normal, ChartLevel.Hard })
        {
            Assert.True(ChartFile.TryLoad(folder, song.ChartTitle, SongImporter.ChartVersion, level, out var chart, out string problem), problem);
            Assert.NotEmpty(chart.beatMarks);
        }
        var everything = Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories);
        // Looks at the whole temporary folder, so a file written beside the data folder would be
        // found. Only the source file may lie there.
        Assert.All(everything, f => Assert.True(f.StartsWith(folder.Root, StringComparison.Ordinal) || Path.GetFileName(f) == "odd.wav", f));
        // One chart for Normal and one for Hard.
        Assert.Equal(2, Directory.GetFiles(folder.GetFullPath("SongsData")).Length);
    }

    [Fact]
    public void Two_songs_of_one_title_keep_their_own_beat_files()
    {
        var a = Importer.Import(SongFiles.Wav(temp.File("a.wav"), seed: 1, title: "Same")).Song!;
        var b = Importer.Import(SongFiles.Wav(temp.File("b.wav"), seed: 2, title: "Same")).Song!;

        // The first song gets the title itself for its charts, and the second has to take another
        // name or it would overwrite them.
        Assert.Equal("Same", a.ChartTitle);
        Assert.NotEqual(a.ChartTitle, b.ChartTitle);
        // Two songs with two levels each make four files.
        Assert.Equal(4, Directory.GetFiles(folder.GetFullPath("SongsData")).Length);
    }

    /// <summary>
    /// File name, content and a part of the expected message. The last two rows expect only the
    /// name, which the message has to contain anyway.
    /// </summary>
    public static TheoryData<string, byte[], string> Unplayable => new()
    {
        { "notes.wav", "just some text, not audio"u8.ToArray(), "neither a WAV nor an Ogg Vorbis nor an MP3 file" },
        { "cut.mp3", Mp3Fixture.Stereo()[..^400], "the file is truncated" },
        { "noise.mp3", [0xFF, 0xFB, 0x50, 0x00, .. new byte[64]], "it holds no MPEG audio frames" },
        { "cut.wav", [.. "RIFF"u8.ToArray(), 0x24, 0, 0, 0, .. "WAVEfmt "u8.ToArray(), 16, 0], "cut.wav" },
        { "empty.ogg", [], "empty.ogg" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_damaged_file_is_refused_with_one_line_naming_it_and_nothing_is_added(string name, byte[] content, string said)
    {
        File.WriteAllBytes(temp.File(name), content);

        var result = Importer.Import(temp.File(name));

        Assert.Equal(ImportOutcome.Refused, result.Outcome);
        Assert.Contains(said, result.Message, StringComparison.Ordinal);
        Assert.Contains(name, result.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Message);
        Assert.Empty(library.Songs);
        // The folder may be missing after a refusal, and GetFiles would throw on it, so its
        // existence is asked first.
        Assert.False(folder.DirectoryExists(AddedSongLibrary.Folder) && Directory.GetFiles(folder.GetFullPath(AddedSongLibrary.Folder)).Length > 0);
        // One refused file makes one error line, however deep in the reading it failed.
        Assert.Single(errors.Lines);
    }

    [Fact]
    public void An_mp3_file_is_added_with_its_id3_title_and_its_copy_and_charts()
    {
        File.WriteAllBytes(temp.File("tone.mp3"), Mp3Fixture.MonoRepeated(3));

        var result = Importer.Import(temp.File("tone.mp3"));

        Assert.True(result.Outcome == ImportOutcome.Added, result.Message);
        var song = result.Song!;
        Assert.Equal("Låg Ton", song.Title);
        Assert.Equal(AddedSongLibrary.Folder + "/" + song.Id + ".mp3", song.File);
        // The copy is compared byte for byte, so the import must not convert or retag the audio.
        Assert.Equal(File.ReadAllBytes(temp.File("tone.mp3")), File.ReadAllBytes(folder.GetFullPath(song.File)));
        Assert.Equal((1, 11_025), (song.Channels, song.SampleRate));
        Assert.True(ChartFile.TryLoad(folder, song.ChartTitle, SongImporter.ChartVersion, ChartLevel.Normal, out var chart, out string problem), problem);
        Assert.NotEmpty(chart.beatMarks);
        // The new library knows only what is on disk, so finding the same id shows that the index
        // was written.
        Assert.Equal(song.Id, Assert.Single(new AddedSongLibrary(folder, new Logger()).Songs).Id);
    }

    [Fact]
    public void A_file_too_short_to_throw_a_ball_is_refused()
    {
        // Four seconds against the usual 12: the file is sound, but leaves no room for a ball.
        var result = Importer.Import(SongFiles.Wav(temp.File("blip.wav"), seconds: 4));

        Assert.Equal(ImportOutcome.Refused, result.Outcome);
        Assert.Contains("too short", result.Message, StringComparison.Ordinal);
        Assert.Empty(library.Songs);
    }

    [Fact]
    public void A_damaged_index_is_moved_aside_and_the_list_starts_empty()
    {
        // The index is damaged after the constructor has opened its library, so a second one is
        // needed to read it.
        folder.WriteAllText(AddedSongLibrary.IndexPath, "{ not json");

        var reopened = new AddedSongLibrary(folder, new Logger(errors) { MinimumLevel = LogLevel.Error });

        Assert.Empty(reopened.Songs);
        // The damaged file is kept under a new name and not deleted. The star stands for an ending
        // that the test does not know.
        Assert.Single(Directory.GetFiles(folder.GetFullPath(AddedSongLibrary.Folder), "index.json.damaged-*"));
        Assert.Contains("moved aside", Assert.Single(errors.Lines), StringComparison.Ordinal);
    }
}
