namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// Places beats by dynamic programming over the novelty: the best score of a beat at frame t is its novelty
/// plus the best score of an earlier beat, less a cost for how far the gap between them strays from the beat
/// period there (<see cref="Tightness"/> times the squared log of their ratio). Gaps from half to twice the
/// period are looked at, so the grid bends with a drifting tempo and the period curve, but the beats still sit
/// where the music's onsets are. The last beat is the last frame whose running score peaks well; the rest
/// follow back from it.
/// </summary>
internal static class BeatPlacer
{
    public const double Tightness = 250;

    public static List<int> Place(float[] novelty, double[] period, CancellationToken cancel = default)
    {
        int n = novelty.Length;
        var beats = new List<int>();
        if (n == 0) return beats;
        var score = new double[n];
        var back = new int[n];
        for (int t = 0; t < n; t++)
        {
            if ((t & 0xFFF) == 0) cancel.ThrowIfCancellationRequested();
            double p = period[t];
            int from = t - (int)Math.Round(2 * p), to = t - (int)Math.Round(p / 2);
            double best = double.NegativeInfinity;
            int bestFrame = -1;
            if (to >= 0)
            {
                double logP = Math.Log(p);
                for (int q = Math.Max(0, from); q <= to; q++)
                {
                    double d = Math.Log(t - q) - logP;
                    double v = score[q] - Tightness * d * d;
                    if (v > best)
                    {
                        best = v;
                        bestFrame = q;
                    }
                }
            }
            score[t] = novelty[t] + (bestFrame >= 0 ? Math.Max(best, 0) : 0);
            back[t] = bestFrame >= 0 && best > 0 ? bestFrame : -1;
        }

        int last = LastBeat(score, period);
        for (int t = last; t >= 0; t = back[t]) beats.Add(t);
        beats.Reverse();
        return beats;
    }

    // The last local peak of the running score that reaches half the median peak: a strong enough ending.
    private static int LastBeat(double[] score, double[] period)
    {
        int n = score.Length;
        var peaks = new List<int>();
        for (int t = 1; t < n - 1; t++)
            if (score[t] > score[t - 1] && score[t] >= score[t + 1]) peaks.Add(t);
        if (peaks.Count == 0) return n - 1;
        var values = peaks.Select(t => score[t]).Order().ToArray();
        double median = values[values.Length / 2];
        // Only the last period's worth of frames can hold the last beat.
        int lookFrom = n - 1 - (int)Math.Round(period[n - 1] * 2);
        int best = -1;
        foreach (int t in peaks)
        {
            if (t < lookFrom || score[t] < 0.5 * median) continue;
            if (best < 0 || score[t] > score[best]) best = t;
        }
        if (best >= 0) return best;
        for (int i = peaks.Count - 1; i >= 0; i--) if (score[peaks[i]] >= 0.5 * median) return peaks[i];
        return peaks[^1];
    }
}
