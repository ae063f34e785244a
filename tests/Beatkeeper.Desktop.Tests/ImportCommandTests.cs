/*
 * Runs the import command inside the test process through HostCommandLine, with string writers in
 * place of the console, and plays what was imported in a separate game process. The test runner
 * makes a new instance for each case, so each has its own temporary folder. Import and the game
 * are both pointed at the data folder inside it, which is how the played song is found.
 */
using System.Text.Json;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Desktop.Tests;

public sealed class ImportCommandTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private (int Code, string Output, string Error) Import(params string[] files)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The explicit data folder keeps the imported songs inside the temporary folder, where the
        // later game run looks for them.
        new HostCommandLine().Parse(["import", .. files, "--data-dir", temp.Combine("data")], output, error, out int code);
        return (code, output.ToString(), error.ToString());
    }

    private string Drums(string name, double seconds = 30)
    {
        string path = temp.File(name);
        // A mono 16-bit click of known tempo, so the 120 bpm in the expected output can be checked
        // against the input.
        WavWriter.Write(path, new PcmAudioClip("drums", 1, DrumTrack.SampleRate, new DrumTrack { Bpm = 120, Seconds = seconds }.Render()), WavSampleFormat.Pcm16);
        return path;
    }

    [Fact]
    public void Each_file_is_one_line_a_second_import_adds_nothing_and_a_bad_file_exits_with_2()
    {
        string drums = Drums("my_drums.wav");
        File.WriteAllText(temp.File("notes.wav"), "not sound");

        // The same path twice in one command: the second must be recognised from what the first
        // added moments before.
        var (code, output, error) = Import(drums, drums, temp.File("notes.wav"));

        Assert.Equal(2, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The title comes from the file name: my_drums.wav gives 'my drums', and 30 seconds are
        // written 0:30.
        Assert.StartsWith("Added 'my drums' (0:30, 120 bpm)", lines[0], StringComparison.Ordinal);
        Assert.Contains("already in your songs", lines[1], StringComparison.Ordinal);
        Assert.Contains("notes.wav", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wav", "bot test")]
    [InlineData("mp3", "26")]
    public void An_imported_song_played_headless_by_the_bot_is_won_with_three_stars(string format, string song)
    {
        // The WAV row replaces this path and asks for the song by title; the MP3 row asks by
        // place, 26 being the first after the 25 catalogue songs.
        string file = temp.File("bot_test.mp3");
        if (format == "mp3") File.WriteAllBytes(file, Mp3Fixture.MonoRepeated(10));
        else file = Drums("bot_test.wav", seconds: 40);
        Assert.Equal(0, Import(file).Code);

        var run = GameProcess.Run(temp.Path, "--headless", "--autoplay", "--song", song, "--seed", "1", "--data-dir", temp.Combine("data"));

        Assert.Equal(0, run.ExitCode);
        // The report is the last line, so anything printed before it is skipped.
        using var json = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]);
        Assert.Equal("Won", json.RootElement.GetProperty("state").GetString());
        Assert.Equal(3, json.RootElement.GetProperty("stars").GetInt32());
        Assert.Equal(json.RootElement.GetProperty("beats").GetInt32(), json.RootElement.GetProperty("caught").GetInt32());
    }
}
