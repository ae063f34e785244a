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
/// printing one line per song (our F-measure against each reference, the best of them, and how well each two
/// references agree with each other) and the median and lowest F-measure per reference, against the best
/// reference of each song, and over the consensus set: the songs on which two references agree at least at
/// <see cref="ConsensusAgreement"/>. Music stays in DIR: none of it belongs in the repository.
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

    /// <summary>Two references agreeing at least this well on a song make it one of the consensus set.</summary>
    public const double ConsensusAgreement = 0.8;

    public static void Evaluate(TextWriter output, string folder)
    {
        var files = Directory.EnumerateFiles(folder).Where(f => f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)).Order().ToList();
        var scores = new SortedDictionary<string, List<double>>(StringComparer.Ordinal);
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
            var line = new List<string> { name, F1(analysis.Bpm), (clip.Duration / watch.Elapsed.TotalSeconds).ToString("F0", CultureInfo.InvariantCulture) + "x" };
            var references = References(folder, name);
            var ours = new double[references.Count];
            for (int i = 0; i < references.Count; i++)
            {
                var (tracker, beats) = references[i];
                ours[i] = BeatFMeasure.Of(analysis.Beats, beats);
                line.Add($"{tracker}={F3(ours[i])}({Bpm(beats).ToString("F0", CultureInfo.InvariantCulture)})");
                Add(scores, tracker, ours[i]);
            }
            if (references.Count > 1)
            {
                line.Add($"best={F3(ours.Max())}");
                Add(scores, "best of the references", ours.Max());
            }
            var agreement = new double[references.Count, references.Count];
            for (int a = 0; a < references.Count; a++)
                for (int b = a + 1; b < references.Count; b++)
                {
                    agreement[a, b] = agreement[b, a] = BeatFMeasure.Of(references[a].Beats, references[b].Beats);
                    line.Add($"{references[a].Tracker}~{references[b].Tracker}={F3(agreement[a, b])}");
                    Add(scores, $"{references[a].Tracker}~{references[b].Tracker}", agreement[a, b]);
                }
            // Where references agree, their beats are most likely the song's: our figure there is the mean of ours
            // against each of them. Two groups that agree within but not with each other leave the song contested.
            // Known true beats (a rendered track's) need no consensus.
            var group = references.Any(r => r.Tracker == "truth") ? [] : Consensus(agreement);
            if (group is { Length: > 0 })
            {
                double consensus = group.Average(i => ours[i]);
                line.Add($"consensus({string.Join('+', group.Select(i => references[i].Tracker))})={F3(consensus)}");
                Add(scores, "consensus set", consensus);
            }
            else if (group is null) line.Add("contested");
            output.WriteLine(string.Join("  ", line));
        }
        foreach (var (tracker, values) in scores)
        {
            var sorted = values.Order().ToArray();
            double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
            int below = sorted.Count(v => v < 0.6);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tracker}: {sorted.Length} songs, median F {median:F3}, lowest {sorted[0]:F3}, mean {sorted.Average():F3}, below 0.6: {below}"));
        }
    }

    // The largest group of references linked by agreeing at least at ConsensusAgreement; empty when no two agree,
    // null when two groups of the same size disagree.
    private static int[]? Consensus(double[,] agreement)
    {
        int count = agreement.GetLength(0);
        var groupOf = Enumerable.Range(0, count).ToArray();
        for (int a = 0; a < count; a++)
            for (int b = a + 1; b < count; b++)
                if (agreement[a, b] >= ConsensusAgreement)
                {
                    int from = groupOf[b], to = groupOf[a];
                    for (int i = 0; i < count; i++) if (groupOf[i] == from) groupOf[i] = to;
                }
        var groups = Enumerable.Range(0, count).GroupBy(i => groupOf[i]).Select(g => g.ToArray()).Where(g => g.Length > 1)
            .OrderByDescending(g => g.Length).ToList();
        if (groups.Count == 0) return [];
        if (groups.Count > 1 && groups[1].Length == groups[0].Length) return null;
        return groups[0];
    }

    private static string F1(double value) => value.ToString("F1", CultureInfo.InvariantCulture);

    private static string F3(double value) => value.ToString("F3", CultureInfo.InvariantCulture);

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
            if (beats.Count == 0) continue; // that tracker found nothing (or failed): no reference for this song
            result.Add((tracker, beats));
        }
        return result;
    }
}
