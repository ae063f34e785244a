namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// Finds which beats start bars. Each beat is scored by its bass onset and by how much the sound's coarse
/// spectrum changes across it (chords and patterns tend to change at the bar line); for bars of four and of
/// three beats, every phase's mean score is compared with the others. Only a phase that stands out clearly,
/// over at least eight bars, is taken; otherwise there are no downbeats.
/// </summary>
internal static class DownbeatFinder
{
    private const double Evidence = 3.0;
    private const int MinBars = 8;

    /// <returns>The beat indices that start bars; empty when the evidence is too weak.</returns>
    public static int[] Find(OnsetEnvelope envelope, IReadOnlyList<double> beatFrames)
    {
        int count = beatFrames.Count;
        if (count < MinBars * 3 + 1) return [];
        var feature = new double[count];
        var bass = new double[count];
        var change = new double[count];
        int bands = OnsetEnvelope.CoarseBands;
        var previous = new double[bands];
        var current = new double[bands];
        for (int i = 0; i < count; i++)
        {
            int f = (int)Math.Round(beatFrames[i]);
            for (int d = -2; d <= 2; d++)
            {
                int k = Math.Clamp(f + d, 0, envelope.Count - 1);
                bass[i] = Math.Max(bass[i], envelope.Bass[k]);
            }
            int start = f, end = i + 1 < count ? (int)Math.Round(beatFrames[i + 1]) : Math.Min(envelope.Count, f + 1);
            MeanSpectrum(envelope, start, end, current);
            if (i > 0)
            {
                double distance = 0;
                for (int b = 0; b < bands; b++) distance += (current[b] - previous[b]) * (current[b] - previous[b]);
                change[i] = Math.Sqrt(distance);
            }
            (previous, current) = (current, previous);
        }
        Standardise(bass);
        Standardise(change);
        for (int i = 0; i < count; i++) feature[i] = bass[i] + change[i];

        int bestMeter = 0, bestPhase = 0;
        double bestEvidence = 0;
        foreach (int meter in (int[])[4, 3])
        {
            if (count / meter < MinBars) continue;
            var (phase, evidence) = BestPhase(feature, meter);
            double weighed = meter == 4 ? evidence : evidence / 1.3; // four beats a bar unless three is plainly better
            if (weighed > bestEvidence)
            {
                bestEvidence = weighed;
                bestMeter = meter;
                bestPhase = phase;
            }
        }
        if (bestMeter == 0 || bestEvidence < Evidence) return [];
        var result = new List<int>();
        for (int i = bestPhase; i < count; i += bestMeter) result.Add(i);
        return [.. result];
    }

    private static (int Phase, double Evidence) BestPhase(double[] feature, int meter)
    {
        var sums = new double[meter];
        var counts = new int[meter];
        for (int i = 0; i < feature.Length; i++)
        {
            sums[i % meter] += feature[i];
            counts[i % meter]++;
        }
        int best = 0;
        for (int p = 1; p < meter; p++) if (sums[p] / counts[p] > sums[best] / counts[best]) best = p;
        double others = 0;
        int otherCount = 0;
        for (int p = 0; p < meter; p++) if (p != best) { others += sums[p]; otherCount += counts[p]; }
        double bestMean = sums[best] / counts[best], otherMean = others / otherCount;
        double residual = 0;
        for (int i = 0; i < feature.Length; i++)
        {
            int p = i % meter;
            double mean = p == best ? bestMean : otherMean;
            residual += (feature[i] - mean) * (feature[i] - mean);
        }
        double sd = Math.Sqrt(residual / Math.Max(1, feature.Length - 2));
        double error = sd * Math.Sqrt(1.0 / counts[best] + 1.0 / otherCount);
        return (best, error > 1e-9 ? (bestMean - otherMean) / error : 0);
    }

    private static void MeanSpectrum(OnsetEnvelope envelope, int start, int end, double[] into)
    {
        Array.Clear(into);
        int bands = OnsetEnvelope.CoarseBands;
        start = Math.Clamp(start, 0, envelope.Count - 1);
        end = Math.Clamp(end, start + 1, envelope.Count);
        for (int f = start; f < end; f++)
            for (int b = 0; b < bands; b++) into[b] += envelope.Coarse[f * bands + b];
        for (int b = 0; b < bands; b++) into[b] /= end - start;
    }

    private static void Standardise(double[] values)
    {
        double mean = values.Average();
        double sd = Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Length);
        for (int i = 0; i < values.Length; i++) values[i] = sd > 1e-9 ? (values[i] - mean) / sd : 0;
    }
}
