using System.CommandLine;
using System.Text.Json;
using Beatkeeper.Game.Content.Charts;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Analysis;

namespace Beatkeeper.Desktop.Commands;

/// <summary>
/// "beatkeeper analyse FILE": finds the beats of a WAV, Ogg Vorbis or MP3 file and prints them as one JSON object: the
/// tempo, the beats and downbeats in clip seconds, and the Normal and Hard charts as beat-track time stamps (clip
/// time + 3.27 s). A file that cannot be read is one line on standard error and exit code 2.
/// </summary>
public sealed class AnalyseCommand : IHostCommand
{
    /// <summary>The exit code of a file that cannot be read as audio.</summary>
    public const int UnreadableFile = HostCommandLine.UsageError;

    public Command Build()
    {
        var file = new Argument<string>("FILE") { Description = "The WAV, Ogg Vorbis or MP3 file." };
        var command = new Command("analyse", "Find a music file's beats and print them and its two charts as JSON.") { file };
        command.SetAction(result => Run(result.GetValue(file), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    internal static int Run(string? path, TextWriter output, TextWriter error)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            error.WriteLine("beatkeeper: analyse needs an audio file.");
            return UnreadableFile;
        }
        StreamedAudioClip clip;
        try
        {
            clip = AudioFileReader.Read(path);
        }
        catch (AudioDecodeException e)
        {
            error.WriteLine("beatkeeper: " + e.Message.ReplaceLineEndings(" ").Trim());
            return UnreadableFile;
        }
        var analysis = BeatAnalyzer.Analyse(clip);
        if (clip.ReadFaults > 0)
        {
            error.WriteLine($"beatkeeper: cannot analyse '{Path.GetFileName(path)}': part of it cannot be decoded ({clip.LastFault}).".ReplaceLineEndings(" "));
            return UnreadableFile;
        }
        output.WriteLine(ToJson(Path.GetFileName(path), analysis,
            ChartBuilder.Build(analysis, ChartLevel.Normal, clip.Name), ChartBuilder.Build(analysis, ChartLevel.Hard, clip.Name)));
        return 0;
    }

    internal static string ToJson(string file, BeatAnalysis analysis, BeatTimeline normal, BeatTimeline hard)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("file", file);
            json.WriteNumber("duration", Math.Round(analysis.Duration, 3));
            json.WriteNumber("tempo", Math.Round(analysis.Bpm, 2));
            Times(json, "beats", analysis.Beats);
            Times(json, "downbeats", analysis.Downbeats);
            json.WriteStartObject("charts");
            Times(json, nameof(ChartLevel.Normal), normal.beatMarks.Select(m => (double)m.timestamp));
            Times(json, nameof(ChartLevel.Hard), hard.beatMarks.Select(m => (double)m.timestamp));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Times(Utf8JsonWriter json, string name, IEnumerable<double> times)
    {
        json.WriteStartArray(name);
        foreach (double t in times) json.WriteNumberValue(Math.Round(t, 3));
        json.WriteEndArray();
    }
}
