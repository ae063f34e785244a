using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio.Analysis;

namespace Beatkeeper.Game.Content.Charts;

/// <summary>
/// Makes a playable beat track from a song's beat grid, by the catalogue's rules: each ball's time stamp is its
/// clip time plus <see cref="BeatTrackBuilder.TimelineOffset"/>, none comes before
/// <see cref="BeatTrackBuilder.FirstTimestamp"/> or after the song's end less <see cref="BeatTrackBuilder.EndMargin"/>,
/// and no two are closer than <see cref="BeatTrackBuilder.MinimumGap"/> (a beat keeps its ball before an off-beat).
/// Normal throws every second beat (the first and third of a bar where the bars are known, else the stronger half),
/// and every beat where the music is at its loudest; Hard throws every beat and the strong off-beat onsets.
/// </summary>
public static class ChartBuilder
{
    /// <summary>
    /// Beats this close (in decibels, over about four bars) to the song's loudest, and among its loudest quarter,
    /// get a ball each in Normal.
    /// </summary>
    public const float LoudSectionDb = -3f;

    /// <summary>About the share of a song's beats that its loudest sections hold (more when many are equally loud).</summary>
    public const double LoudShare = 0.25;

    /// <summary>Beats on either side whose loudness is averaged to tell a loud section.</summary>
    public const int SectionReach = 8;

    /// <summary>An off-beat onset at least this strong (and as strong as a typical beat) gets a ball in Hard.</summary>
    public const float StrongOffbeat = 0.45f;

    public static BeatTimeline Build(BeatAnalysis analysis, ChartLevel level, string name)
    {
        ArgumentNullException.ThrowIfNull(analysis);
        ArgumentNullException.ThrowIfNull(name);
        var beats = analysis.Beats;
        var wanted = new List<(double Clip, float Strength)>();
        if (level == ChartLevel.Hard)
        {
            for (int i = 0; i < beats.Length; i++) wanted.Add((beats[i], StrengthOf(analysis.BeatStrength, i)));
        }
        else
        {
            var loud = LoudSections(analysis.BeatLoudness);
            int parity = Parity(analysis);
            for (int i = 0; i < beats.Length; i++)
                if (loud[i] || ((i - parity) & 1) == 0) wanted.Add((beats[i], StrengthOf(analysis.BeatStrength, i)));
        }

        float end = (float)analysis.Duration - BeatTrackBuilder.EndMargin;
        var kept = Spaced(wanted, end);
        if (level == ChartLevel.Hard) AddOffbeats(analysis, kept, end);
        return new BeatTimeline(name, kept.Select(k => new BeatMark(k.Stamp, k.Strength)));
    }

    private static float StrengthOf(float[] strengths, int i) => i < strengths.Length ? strengths[i] : 1f;

    // Every beat whose neighbourhood (two bars or so either side) is within a few decibels of the song's loudest
    // and among the loudest quarter of the song's neighbourhoods.
    private static bool[] LoudSections(float[] loudness)
    {
        int n = loudness.Length;
        var section = new double[n];
        for (int i = 0; i < n; i++)
        {
            int from = Math.Max(0, i - SectionReach), to = Math.Min(n - 1, i + SectionReach);
            double power = 0;
            for (int j = from; j <= to; j++) power += Math.Pow(10, loudness[j] / 10);
            section[i] = 10 * Math.Log10(power / (to - from + 1));
        }
        var loud = new bool[n];
        if (n == 0) return loud;
        double quarter = section.Order().ElementAt((int)Math.Floor((n - 1) * (1 - LoudShare)));
        double threshold = Math.Max(quarter, LoudSectionDb);
        for (int i = 0; i < n; i++) loud[i] = section[i] >= threshold;
        return loud;
    }

    // Which half of the beats carries Normal's balls: the bar's first and third beats when the downbeats are known,
    // else whichever half has the stronger onsets.
    private static int Parity(BeatAnalysis analysis)
    {
        if (analysis.Downbeats.Length > 0)
        {
            int at = Array.IndexOf(analysis.Beats, analysis.Downbeats[0]);
            if (at >= 0) return at & 1;
        }
        double even = 0, odd = 0;
        for (int i = 0; i < analysis.BeatStrength.Length; i++)
        {
            if ((i & 1) == 0) even += analysis.BeatStrength[i];
            else odd += analysis.BeatStrength[i];
        }
        return odd > even ? 1 : 0;
    }

    private static List<(float Stamp, float Strength)> Spaced(List<(double Clip, float Strength)> wanted, float end)
    {
        var kept = new List<(float Stamp, float Strength)>();
        float previous = float.NegativeInfinity;
        foreach (var (clip, strength) in wanted.OrderBy(w => w.Clip))
        {
            float stamp = (float)(clip + BeatTrackBuilder.TimelineOffset);
            if (!Playable(stamp, end) || stamp - previous < BeatTrackBuilder.MinimumGap + 1e-4f) continue;
            kept.Add((stamp, strength));
            previous = stamp;
        }
        return kept;
    }

    private static bool Playable(float stamp, float end) => stamp >= BeatTrackBuilder.FirstTimestamp && stamp <= end;

    // Off-beat onsets that are strong, placed where they fall, when they keep clear of every ball around them.
    private static void AddOffbeats(BeatAnalysis analysis, List<(float Stamp, float Strength)> kept, float end)
    {
        if (analysis.OffbeatTimes.Length == 0) return;
        var typical = analysis.BeatStrength.Order().ToArray();
        float threshold = Math.Max(StrongOffbeat, typical.Length > 0 ? typical[typical.Length / 2] : 0);
        for (int i = 0; i < analysis.OffbeatTimes.Length && i < analysis.OffbeatStrength.Length; i++)
        {
            if (analysis.OffbeatStrength[i] < threshold) continue;
            float stamp = (float)(analysis.OffbeatTimes[i] + BeatTrackBuilder.TimelineOffset);
            if (!Playable(stamp, end)) continue;
            int at = kept.BinarySearch((stamp, 0f), Comparer<(float Stamp, float Strength)>.Create((a, b) => a.Stamp.CompareTo(b.Stamp)));
            if (at >= 0) continue;
            at = ~at;
            bool clearBefore = at == 0 || stamp - kept[at - 1].Stamp >= BeatTrackBuilder.MinimumGap + 1e-4f;
            bool clearAfter = at == kept.Count || kept[at].Stamp - stamp >= BeatTrackBuilder.MinimumGap + 1e-4f;
            if (clearBefore && clearAfter) kept.Insert(at, (stamp, analysis.OffbeatStrength[i]));
        }
    }
}
