using System.Diagnostics;
using System.Globalization;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Analysis;
using Beatkeeper.Tests.Shared;

namespace Beatkeeper.Bench.Beats;

/// <summary>
/// The beat tracker against other trackers and known beats. <c>--beat-render DIR</c> writes drum tracks with
/// drift, swing, syncopation and tempo changes, each with its true beats (NAME.truth.txt). <c>--beat-eval DIR</c>
/// analyses every WAV and Ogg file in DIR and compares our beats with every reference file beside it
/// (NAME.TRACKER.txt, one beat time per line; bench/beat-eval/references.sh makes them with other trackers),
/// printing one line per song and the median and lowest F-measure per reference. Music stays in DIR: none of
/// it belongs in the repository.
/// </summary>
public static class BeatEvaluation
{
    public static IReadOnlyList<(string Name, DrumTrack Track)> RenderedSet { get; } =
    [
        ("drift-straight-96", new DrumTrack { Bpm = 96, Drift = 0.04, Seconds = 75, Seed = 11 }),
        ("drift-swing-132", new DrumTrack { Bpm = 132, Drift = -0.03, Swing = 0.66, Seconds = 75, Seed = 12 }),
        ("syncopated-swing-88", new DrumTrack { Bpm = 88, Swing = 0.64, Syncopated = true, Seconds = 75, Seed = 13 }),
        ("syncopated-drift-168", new DrumTrack { Bpm = 168, Drift = 0.03, Syncopated = true, Seconds = 75, Seed = 14 }),
        ("change-110-to-140", new DrumTrack { Bpm = 110, ChangeAt = 35, ChangeBpm = 140, Seconds = 75, Seed = 15 }),
        ("intro-swing-drift-76", new DrumTrack { Bpm = 76, Intro = 6, Drift = 0.02, Swing = 0.62, Syncopated = true, Seconds = 75, Seed = 16 }),
        ("clicks-drift-184", new DrumTrack { Bpm = 184, Drift = -0.04, Clicks = true, Seconds = 60, Seed = 17 }),
    ];

    public static void Render(TextWriter output, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, track) in RenderedSet)
        {
            var clip = new PcmAudioClip(name, 1, DrumTrack.SampleRate, track.Render());
            WavWriter.Write(Path.Combine(folder, name + ".wav"), clip, WavSampleFormat.Pcm16);
            File.WriteAllLines(Path.Combine(folder, name + ".truth.txt"), track.Beats().Select(b => b.ToString("F4", CultureInfo.InvariantCulture)));
            output.WriteLine($"wrote {name}.wav");
        }
    }

    public static void Evaluate(TextWriter output, string folder)
    {
        var files = Directory.EnumerateFiles(folder).Where(f => f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)).Order().ToList();
        var scores = new SortedDictionary<string, List<double>>();
        var table = new List<string>();
        foreach (string file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            AudioClip clip;
            try
            {
                clip = AudioFileReader.Read(file);
            }
            catch (AudioDecodeException e)
            {
                output.WriteLine($"{name}: {e.Message}");
                continue;
            }
            var watch = Stopwatch.StartNew();
            var analysis = BeatAnalyzer.Analyse(clip);
            watch.Stop();
            File.WriteAllLines(Path.Combine(folder, name + ".ours.txt"), analysis.Beats.Select(b => b.ToString("F4", CultureInfo.InvariantCulture)));
            var line = new List<string> { name, analysis.Bpm.ToString("F1", CultureInfo.InvariantCulture), (clip.Duration / watch.Elapsed.TotalSeconds).ToString("F0", CultureInfo.InvariantCulture) + "x" };
            var references = References(folder, name);
            foreach (var (tracker, beats) in references)
            {
                double f = BeatFMeasure.Of(analysis.Beats, beats);
                line.Add($"{tracker}={f.ToString("F3", CultureInfo.InvariantCulture)}({Bpm(beats).ToString("F0", CultureInfo.InvariantCulture)})");
                Add(scores, tracker, f);
            }
            if (references.Count == 2)
            {
                double agreement = BeatFMeasure.Of(references[0].Beats, references[1].Beats);
                line.Add($"{references[0].Tracker}~{references[1].Tracker}={agreement.ToString("F3", CultureInfo.InvariantCulture)}");
                Add(scores, $"{references[0].Tracker}~{references[1].Tracker}", agreement);
            }
            output.WriteLine(string.Join("  ", line));
        }
        foreach (var (tracker, values) in scores)
        {
            var sorted = values.Order().ToArray();
            double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tracker}: {sorted.Length} songs, median F {median:F3}, lowest {sorted[0]:F3}, mean {sorted.Average():F3}"));
        }
    }

    private static void Add(SortedDictionary<string, List<double>> scores, string key, double value)
    {
        if (!scores.TryGetValue(key, out var list)) scores[key] = list = [];
        list.Add(value);
    }

    private static double Bpm(IReadOnlyList<double> beats)
    {
        if (beats.Count < 3) return 0;
        var gaps = beats.Zip(beats.Skip(1), (a, b) => b - a).Order().ToArray();
        return 60 / gaps[gaps.Length / 2];
    }

    private static List<(string Tracker, List<double> Beats)> References(string folder, string name)
    {
        var result = new List<(string, List<double>)>();
        foreach (string path in Directory.EnumerateFiles(folder, name + ".*.txt").Order())
        {
            string tracker = Path.GetFileName(path)[(name.Length + 1)..^4];
            if (tracker == "ours" || tracker.Contains('.')) continue;
            var beats = new List<double>();
            foreach (string raw in File.ReadLines(path))
            {
                string text = raw.Split([' ', '\t', ','], StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double t)) beats.Add(t);
            }
            result.Add((tracker, beats));
        }
        return result;
    }
}
