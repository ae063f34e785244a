namespace Beatkeeper.Bench.Beats;

/// <summary>
/// The F-measure of a beat sequence against a reference: beats matched one to one within a tolerance window
/// (±70 ms), precision and recall of the matches combined. As is usual, beats in the first five seconds are
/// left out of both sequences (trackers need a few seconds to settle).
/// </summary>
public static class BeatFMeasure
{
    public const double Tolerance = 0.07;
    public const double SkipSeconds = 5;

    public static double Of(IReadOnlyList<double> estimated, IReadOnlyList<double> reference)
    {
        var e = estimated.Where(t => t >= SkipSeconds).Order().ToArray();
        var r = reference.Where(t => t >= SkipSeconds).Order().ToArray();
        if (e.Length == 0 && r.Length == 0) return 1;
        if (e.Length == 0 || r.Length == 0) return 0;
        // Greedy nearest matching over two sorted lists: each estimate takes the nearest free reference.
        var used = new bool[r.Length];
        int matched = 0, j = 0;
        foreach (double t in e)
        {
            while (j < r.Length && r[j] < t - Tolerance) j++;
            int best = -1;
            for (int k = j; k < r.Length && r[k] <= t + Tolerance; k++)
                if (!used[k] && (best < 0 || Math.Abs(r[k] - t) < Math.Abs(r[best] - t))) best = k;
            if (best < 0) continue;
            used[best] = true;
            matched++;
        }
        double precision = matched / (double)e.Length, recall = matched / (double)r.Length;
        return precision + recall > 0 ? 2 * precision * recall / (precision + recall) : 0;
    }
}
