/*
 * Follows beat files through a running test game: choosing a song, recording beats by key, saving
 * them and loading them back. The game is given a DataFolder over a temporary folder, so what it
 * saves can be inspected on disk. SavingManager holds the recorded beats and does the writing and
 * reading, while RecordingManager decides whether key presses are recorded. Loading reports
 * through the log, which is why several tests clear the log first.
 */
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Input;

namespace Beatkeeper.Game.Tests.Devtools;

public sealed class BeatFileTests : IDisposable
{
    private const Song Played = Song.Chasm;

    private readonly TempFolder temp = new();
    private readonly DataFolder folder;
    private readonly TestGame game;

    public BeatFileTests()
    {
        // The folder is registered while the game is being set up, so SavingManager works in the
        // temporary folder.
        folder = new DataFolder(temp.Path);
        game = new TestGame(new TestSongLibrary().With(Played, 30f), g => g.Engine.Services.Set(folder));
        game.Engine.Actions.DeveloperActionsEnabled = true;
    }

    public void Dispose()
    {
        game.Dispose();
        temp.Dispose();
    }

    private SavingManager Saver => game.Find<SavingManager>();

    private RecordingManager Recorder => game.Find<RecordingManager>();

    private string SongsData => Path.Combine(temp.Path, BeatFile.Folder);

    [Fact]
    public void The_beat_file_of_Chasm_at_version_1_0_is_SongsData_Chasm_1_0_with_the_compact_object()
    {
        // Choosing the song fills in the title and version that the file name Chasm_1.0 is joined
        // from.
        game.Choose(Played);
        Assert.Equal("Chasm", Saver.songData!.title);
        Assert.Equal("1.0", Saver.versionText.Content);

        Saver.GetAllTheData();

        Assert.Equal(["Chasm_1.0"], Directory.GetFiles(SongsData).Select(Path.GetFileName));
        const string expected = "{\"Song title\":\"Chasm\",\"Beats\":[]}";
        Assert.Equal(expected, File.ReadAllText(Path.Combine(SongsData, "Chasm_1.0")));
        // One save puts the JSON text in the log twice.
        Assert.Equal(2, game.Log.Count(expected));
    }

    [Fact]
    public void Beats_recorded_with_the_key_while_the_song_plays_are_written_in_order_and_read_back()
    {
        Recorder.EnableRecording();
        game.Choose(Played);
        // Beat times count from the moment the song is chosen, so this is the zero that later
        // presses are measured from.
        float chosen = game.Now;

        // Before the heard music starts nothing is recorded.
        game.Press(SavingManager.RecordingKey);
        // With the first wait of 0.5 s, the first recorded press comes about 4 s after choosing,
        // once the music is heard.
        game.Run(3.5f);
        var pressed = new List<float>();
        foreach (float wait in new[] { 0.5f, 0.25f, 0.75f })
        {
            game.Run(wait);
            game.Press(SavingManager.RecordingKey);
            pressed.Add(game.Now - chosen);
        }

        // Four presses were made, but the one before the music started is not in the list.
        Assert.Equal(3, Saver.recordedBeats.Count);
        for (int i = 0; i < pressed.Count; i++) Assert.Equal(pressed[i], Saver.recordedBeats[i], 0.001f);
        Assert.Equal(game.Recorded.currentTime, Saver.recordedBeats[^1], 0.021f);
        Assert.Equal(0, game.BallsInFlight);

        // A late beat is put at the front to break the order. The presses lie at about 4 to 5 s,
        // so 9.5 must come last in the file, which shows that saving sorts.
        Saver.recordedBeats.Insert(0, 9.5f);
        Saver.GetAllTheData();
        string text = File.ReadAllText(Path.Combine(SongsData, "Chasm_1.0"));
        Assert.True(BeatFile.TryReadBeats(text, out var written, out _));
        Assert.Equal([.. pressed, 9.5f], written, (a, b) => MathF.Abs(a - b) < 0.001f);
        Assert.Equal(written.Order(), written);
        // Numbers are formatted with the invariant culture, because a decimal comma would read as
        // a separator between beats.
        Assert.Equal("{\"Song title\":\"Chasm\",\"Beats\":[" + string.Join(",", written.Select(b => b.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]}", text);

        game.Log.Clear();
        game.Press(SavingManager.LoadKey);
        string path = Path.Combine(SongsData, "Chasm_1.0");
        Assert.Equal([path, .. written.Select(b => b.ToString(System.Globalization.CultureInfo.InvariantCulture))], game.Log.Lines);
    }

    [Fact]
    public void Listening_mode_records_nothing_and_a_song_reset_forgets_what_was_recorded()
    {
        game.Choose(Played);
        // The music is already heard by now, so the empty list is due to listening mode and not to
        // an early press. The same key records one beat as soon as recording is enabled.
        game.Run(4f);
        game.Press(SavingManager.RecordingKey);
        Assert.Empty(Saver.recordedBeats);

        Recorder.EnableRecording();
        game.Press(SavingManager.RecordingKey);
        Assert.Single(Saver.recordedBeats);
        game.Flow.ResetSong();
        Assert.Empty(Saver.recordedBeats);
    }

    [Theory]
    [InlineData("AC/DC: Back\\in Black")]
    [InlineData("../../outside")]
    [InlineData("Tab\tand\nline")]
    [InlineData("..")]
    public void A_title_a_file_name_cannot_hold_is_made_safe_and_kept_whole_inside_the_file(string title)
    {
        // The title is replaced before the song is chosen, so the save works from the awkward one.
        game.SongData(Played).title = title;
        game.Choose(Played);

        Saver.GetAllTheData();

        string name = Assert.Single(Directory.GetFiles(SongsData).Select(Path.GetFileName))!;
        Assert.Equal(BeatFile.FileName(title, "1.0"), name);
        Assert.DoesNotContain("/", name);
        Assert.DoesNotContain("\\", name);
        Assert.DoesNotContain("..", name);
        Assert.DoesNotContain(name, c => char.IsControl(c));
        Assert.EndsWith("_1.0", name);
        // Used as it stands, a title such as "../../outside" would lead out of the folder.
        // SongsData being the sole entry shows nothing was written beside it.
        Assert.Equal([BeatFile.Folder], Directory.GetFileSystemEntries(temp.Path).Select(Path.GetFileName));
        Assert.True(BeatFile.TryReadBeats(File.ReadAllText(Path.Combine(SongsData, name)), out _, out _));
        Assert.Contains(game.Log.Lines, l => l.Contains(name, StringComparison.Ordinal) && l.Contains("cannot have", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover broken JSON, a wrong type or null among good beats, a missing list, an array
    /// in place of the object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("not json {")]
    [InlineData("{\"Song title\":\"B\",\"Beats\":[1,\"two\",3]}")]
    [InlineData("{\"Song title\":\"B\",\"Beats\":[1,null]}")]
    [InlineData("{\"Song title\":\"B\"}")]
    [InlineData("[1.5,2.25]")]
    [InlineData("")]
    public void A_malformed_beat_file_is_named_in_one_line_and_skipped_while_the_others_are_read(string malformed)
    {
        Directory.CreateDirectory(SongsData);
        File.WriteAllText(Path.Combine(SongsData, "A_1.0"), "{\"Song title\":\"A\",\"Beats\":[1.5,2.25]}");
        // The bad file sits between two good ones, so the lines for C show that loading carried
        // on.
        File.WriteAllText(Path.Combine(SongsData, "B_1.0"), malformed);
        File.WriteAllText(Path.Combine(SongsData, "C_1.0"), "{\"Song title\":\"C\",\"Beats\":[3]}");
        game.Log.Clear();

        Saver.LoadAllTheSongs();

        string Full(string name) => Path.Combine(SongsData, name);
        var lines = game.Log.Lines;
        // Three lines for A (path and two beats), two for B (path and reason) and two for C make
        // 7.
        Assert.Equal(7, lines.Count);
        // B's path is logged before its text is judged, but none of its beats are, not even the
        // valid 1 ahead of "two".
        Assert.Equal([Full("A_1.0"), "1.5", "2.25", Full("B_1.0")], lines.Take(4));
        Assert.StartsWith($"Beat file '{Full("B_1.0")}' is skipped: ", lines[4]);
        Assert.Equal([Full("C_1.0"), "3"], lines.Skip(5));
    }

    [Fact]
    public void Reading_makes_the_missing_folder_and_logs_nothing_when_it_is_empty()
    {
        // Starting the game must not create the folder, or the check after loading would prove
        // nothing.
        Assert.False(Directory.Exists(SongsData));
        game.Log.Clear();

        Saver.LoadAllTheSongs();

        Assert.True(Directory.Exists(SongsData));
        Assert.Empty(game.Log.Lines);
    }
}
