/*
 * Runs the analyse subcommand inside the test process, through HostCommandLine.Parse with string
 * writers in place of the console, and checks the exit code and both texts. One test renders a
 * drum track to a WAV file and reads the printed JSON back; the other gives files that hold no
 * sound, and one that is not there. The files live in a TempFolder, which xUnit disposes after
 * each test case because it makes a new instance of the class for each.
 */
using System.Text.Json;
using Beatkeeper.Desktop;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Desktop.Tests;

public sealed class AnalyseCommandTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private (int Code, string Output, string Error) Analyse(string path)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        new HostCommandLine().Parse(["analyse", path], output, error, out int code);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_drum_track_prints_its_tempo_beats_downbeats_and_both_charts_as_json()
    {
        var track = new DrumTrack { Bpm = 120, Seconds = 30 };
        string path = temp.File("drums.wav");
        WavWriter.Write(path, new PcmAudioClip("drums", 1, DrumTrack.SampleRate, track.Render()), WavSampleFormat.Pcm16);

        var (code, output, error) = Analyse(path);

        Assert.Equal(0, code);
        Assert.Empty(error);
        using var json = JsonDocument.Parse(output);
        var root = json.RootElement;
        Assert.Equal("drums.wav", root.GetProperty("file").GetString());
        Assert.InRange(root.GetProperty("tempo").GetDouble(), 119, 121);
        var beats = root.GetProperty("beats").EnumerateArray().Select(b => b.GetDouble()).ToArray();
        Assert.Equal(track.Beats().Length, beats.Length);
        Assert.NotEmpty(root.GetProperty("downbeats").EnumerateArray());
        var normal = root.GetProperty("charts").GetProperty("Normal").EnumerateArray().Select(b => b.GetDouble()).ToArray();
        var hard = root.GetProperty("charts").GetProperty("Hard").EnumerateArray().Select(b => b.GetDouble()).ToArray();
        // Normal has fewer stamps than Hard but about half as many at least: with 56 on Hard, 26
        // to 55 pass.
        Assert.InRange(normal.Length, hard.Length / 2 - 2, hard.Length - 1);
        // Each Hard stamp has to lie 3.27 after some beat, within 0.002: a stamp of 5.77 needs a
        // beat near 2.50.
        Assert.All(hard, stamp => Assert.Contains(beats, b => Math.Abs(b + 3.27 - stamp) < 0.002));
        Assert.InRange(hard[0], 5.37, 6.0);
    }

    [Theory]
    [InlineData("notes.txt", "some words, not sound")]
    [InlineData("broken.wav", "RIFF\u0010\0\0\0WAVEfmt ")]
    [InlineData("missing.ogg", null)]
    public void A_file_that_cannot_be_read_prints_one_line_and_exits_with_2(string name, string? content)
    {
        string path = temp.File(name);
        // With null content nothing is written, so that case passes a path where no file exists.
        if (content is not null) File.WriteAllText(path, content);

        var (code, output, error) = Analyse(path);

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(name, error);
    }
}
