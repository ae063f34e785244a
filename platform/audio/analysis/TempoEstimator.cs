namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// Finds the beat period along the music. Twelve-second stretches of the novelty, a second apart, are
/// autocorrelated; each candidate tempo (45 to 240 bpm, 40 steps an octave) scores the mean of the
/// autocorrelation at its first four multiples of the period (a true beat period recurs at all of them, a
/// dotted or triplet one only at some); a period halved by sound as strong as its own loses up to half its score,
/// since it holds two beats; and each is weighed by how readily people tap at that tempo (a broad log-normal
/// around <see cref="PreferredBpm"/> that falls fast outside 70 to 190 bpm). The strongest tempi of the whole
/// song, and the octaves, fifths and fourths of the best, each give a tempo curve: the path through the stretches, near that tempo,
/// that best fits the scores while changing slowly. Keeping to one path is what keeps a song in one octave.
/// </summary>
internal static class TempoEstimator
{
    public const double PreferredBpm = 120;
    public const double PreferenceOctaves = 1.0;
    public const double LowEdgeBpm = 70, HighEdgeBpm = 190, EdgeOctaves = 0.3;
    public const double MinBpm = 45, MaxBpm = 240;
    private const int Harmonics = 4;
    public const int MaxCandidates = 3;
    private const int Reach = StepsPerOctave / 6;
    private const int StepsPerOctave = 40;
    private const int FifthSteps = 23, FourthSteps = 17; // 3:2 and 4:3 in tempo steps (log2(1.5) and log2(4/3) octaves)
    private const double WindowSeconds = 12, HopSeconds = 1;
    private const double EvenPenalty = 0.5;
    private const double DriftSteps = 1.5, JumpCost = 6;

    /// <summary>
    /// Tempo curves worth trying, best first: the path around each of the strongest tempi of the whole song (up to
    /// <see cref="MaxCandidates"/>), and around the double, half, 3:2, 2:3, 4:3 and 3:4 of the best one, so that the beat placement
    /// can settle which of them the music bears out.
    /// </summary>
    public static List<TempoCurve> Candidates(float[] novelty, double frameRate, CancellationToken cancel = default)
    {
        int n = novelty.Length;
        // Autocorrelate at half the envelope's rate: plenty for tempo, a quarter of the work.
        var coarse = new float[(n + 1) / 2];
        for (int i = 0; i < coarse.Length; i++) coarse[i] = novelty[2 * i] + (2 * i + 1 < n ? novelty[2 * i + 1] : 0);
        double rate = frameRate / 2;
        int steps = (int)Math.Round(Math.Log2(MaxBpm / MinBpm) * StepsPerOctave) + 1;
        var lags = new double[steps];
        var prior = new double[steps];
        for (int s = 0; s < steps; s++)
        {
            double bpm = MinBpm * Math.Pow(2, s / (double)StepsPerOctave);
            lags[s] = 60 * rate / bpm;
            prior[s] = Preference(bpm);
        }
        int maxLag = (int)Math.Ceiling(lags[0] * 4) + 4;
        int window = Math.Max((int)(WindowSeconds * rate), maxLag * 2);
        int hop = Math.Max(1, (int)(HopSeconds * rate));
        int windows = Math.Max(1, (int)Math.Ceiling(Math.Max(0, coarse.Length - window) / (double)hop) + 1);

        var scores = new double[windows][];
        var overall = new double[steps];
        var centres = new double[windows];
        var acf = new double[maxLag + 1];
        for (int w = 0; w < windows; w++)
        {
            cancel.ThrowIfCancellationRequested();
            int start = Math.Min(w * hop, Math.Max(0, coarse.Length - window));
            int length = Math.Min(window, coarse.Length - start);
            centres[w] = (start + length / 2.0) * 2;
            Autocorrelate(coarse.AsSpan(start, Math.Max(length, 0)), acf);
            var score = new double[steps];
            var raw = new double[steps];
            for (int s = 0; s < steps; s++)
            {
                double own = Peak(acf, lags[s], 1);
                double value = 0;
                int harmonics = 0;
                for (int k = 1; k <= Harmonics && k * lags[s] < maxLag - k; k++, harmonics++) value += Peak(acf, k * lags[s], k);
                value /= Math.Max(harmonics, 1);
                // As much sound halfway through the period as on it: these are two beats, not one.
                double evenness = Peak(acf, lags[s] / 2, 1) / Math.Max(own, 1e-6);
                value *= 1 - EvenPenalty * Math.Clamp((evenness - 0.85) / 0.15, 0, 1);
                raw[s] = Math.Max(value, 0) * prior[s];
                score[s] = Math.Log(raw[s] + 1e-3);
                overall[s] += raw[s];
            }
            scores[w] = score;
        }

        var curves = new List<TempoCurve>();
        foreach (int candidate in Peaks(overall))
        {
            // Only tempi within a sixth of an octave of the candidate: the path follows drift, not other tempi.
            var near = new double[windows][];
            for (int w = 0; w < windows; w++)
            {
                near[w] = new double[steps];
                for (int s = 0; s < steps; s++) near[w][s] = Math.Abs(s - candidate) <= Reach ? scores[w][s] : -1e9;
            }
            curves.Add(Curve(Viterbi(near, steps), lags, centres, n, frameRate));
        }
        // And the free path, which may change tempo as far as the music does.
        curves.Add(Curve(Viterbi(scores, steps), lags, centres, n, frameRate));
        return curves;
    }

    // The strongest local peaks of the song's tempo scores, and the best one's octaves, fifths and fourths.
    private static List<int> Peaks(double[] overall)
    {
        int steps = overall.Length;
        var peaks = new List<int>();
        for (int s = 0; s < steps; s++)
        {
            bool peak = true;
            for (int d = -2; d <= 2 && peak; d++)
                if (d != 0 && s + d >= 0 && s + d < steps && overall[s + d] > overall[s]) peak = false;
            if (peak && overall[s] > 0) peaks.Add(s);
        }
        peaks.Sort((a, b) => overall[b].CompareTo(overall[a]));
        if (peaks.Count == 0) return [Array.IndexOf(overall, overall.Max())];
        double best = overall[peaks[0]];
        var chosen = peaks.Where(s => overall[s] >= 0.3 * best).Take(MaxCandidates).ToList();
        // A triple metre or a dotted rhythm makes the autocorrelation peak at 2:3 or 3:4 of the beat as readily as
        // at the beat itself, so those relations of the best are tried as well as its octaves.
        foreach (int related in (int[])[StepsPerOctave, -StepsPerOctave, FifthSteps, -FifthSteps, FourthSteps, -FourthSteps])
        {
            int target = peaks[0] + related;
            if (target < 0 || target >= steps || chosen.Any(s => Math.Abs(s - target) <= Reach)) continue;
            int at = target;
            for (int s = Math.Max(0, target - 2); s <= Math.Min(steps - 1, target + 2); s++) if (overall[s] > overall[at]) at = s;
            chosen.Add(at);
        }
        return chosen;
    }

    private static TempoCurve Curve(int[] path, double[] lags, double[] centres, int n, double frameRate)
    {
        int windows = path.Length;

        var periodAt = new double[windows];
        for (int w = 0; w < windows; w++) periodAt[w] = lags[path[w]] * 2; // back to envelope frames
        var period = new double[n];
        for (int t = 0; t < n; t++) period[t] = Interpolate(centres, periodAt, t);
        var sorted = periodAt.Order().ToArray();
        double median = sorted[sorted.Length / 2];
        return new TempoCurve(period, 60 * frameRate / median, frameRate);
    }

    /// <summary>How readily people tap at <paramref name="bpm"/>: a broad log-normal around 120 bpm, falling fast outside 70 to 190.</summary>
    public static double Preference(double bpm, double octavesWide = PreferenceOctaves)
    {
        double octaves = Math.Log2(bpm / PreferredBpm) / octavesWide;
        double outside = bpm < LowEdgeBpm ? Math.Log2(bpm / LowEdgeBpm) : bpm > HighEdgeBpm ? Math.Log2(bpm / HighEdgeBpm) : 0;
        outside /= EdgeOctaves;
        return Math.Exp(-0.5 * (octaves * octaves + outside * outside));
    }

    private static void Autocorrelate(ReadOnlySpan<float> x, double[] acf)
    {
        int n = x.Length;
        double energy = 0;
        for (int i = 0; i < n; i++) energy += x[i] * (double)x[i];
        for (int lag = 0; lag < acf.Length; lag++)
        {
            if (lag >= n || energy <= 1e-9)
            {
                acf[lag] = 0;
                continue;
            }
            var a = x[..(n - lag)];
            var b = x[lag..];
            double sum = 0;
            for (int i = 0; i < a.Length; i++) sum += a[i] * b[i];
            acf[lag] = sum / energy * n / (n - lag);
        }
    }

    // The highest autocorrelation within a few frames of a lag: the k-th multiple of a period is allowed k frames'
    // slack, so a period between two frames, or a slightly swaying tempo, is not missed.
    private static double Peak(double[] acf, double lag, int spread)
    {
        int centre = (int)Math.Round(lag);
        double best = 0;
        for (int i = Math.Max(1, centre - spread); i <= Math.Min(acf.Length - 1, centre + spread); i++) best = Math.Max(best, acf[i]);
        return best;
    }

    private static int[] Viterbi(double[][] scores, int steps)
    {
        int windows = scores.Length;
        var total = (double[])scores[0].Clone();
        var back = new int[windows][];
        var next = new double[steps];
        for (int w = 1; w < windows; w++)
        {
            back[w] = new int[steps];
            int bestAll = 0;
            for (int s = 1; s < steps; s++) if (total[s] > total[bestAll]) bestAll = s;
            for (int s = 0; s < steps; s++)
            {
                int from = bestAll;
                double best = total[bestAll] - JumpCost;
                int reach = (int)(DriftSteps * 4);
                for (int p = Math.Max(0, s - reach); p <= Math.Min(steps - 1, s + reach); p++)
                {
                    double d = (s - p) / DriftSteps;
                    double v = total[p] - Math.Min(0.5 * d * d, JumpCost);
                    if (v > best)
                    {
                        best = v;
                        from = p;
                    }
                }
                next[s] = best + scores[w][s];
                back[w][s] = from;
            }
            (total, next) = (next, total);
        }
        var path = new int[windows];
        int state = 0;
        for (int s = 1; s < steps; s++) if (total[s] > total[state]) state = s;
        for (int w = windows - 1; w >= 0; w--)
        {
            path[w] = state;
            if (w > 0) state = back[w][state];
        }
        return path;
    }

    private static double Interpolate(double[] x, double[] y, double at)
    {
        if (at <= x[0]) return y[0];
        if (at >= x[^1]) return y[^1];
        int i = Array.BinarySearch(x, at);
        if (i >= 0) return y[i];
        i = ~i;
        double f = (at - x[i - 1]) / (x[i] - x[i - 1]);
        return y[i - 1] + (y[i] - y[i - 1]) * f;
    }
}
