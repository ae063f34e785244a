namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Works out an audio offset from a player pressing along with a click track: each press is paired with the
/// nearest click, the offset is the median of press minus click, and presses further than three median absolute
/// deviations from it are dropped as slips before the median is taken again. It refuses, saying why, when fewer
/// than <see cref="MinKept"/> presses remain or when they scatter too much to mean anything.
/// </summary>
public static class OffsetCalibration
{
    /// <summary>Presses that must remain after the slips are dropped.</summary>
    public const int MinKept = 16;

    /// <summary>A median absolute deviation beyond this (seconds) is presses that do not follow the clicks.</summary>
    public const double MaxDeviation = 0.045;

    /// <summary>Presses further than this many deviations from the median are dropped.</summary>
    public const double Cutoff = 3.0;

    /// <summary>The offset from <paramref name="presses"/> against <paramref name="clicks"/> (both in seconds on one clock).</summary>
    public static CalibrationResult Compute(IReadOnlyList<double> presses, IReadOnlyList<double> clicks)
    {
        ArgumentNullException.ThrowIfNull(presses);
        ArgumentNullException.ThrowIfNull(clicks);
        if (clicks.Count == 0) return CalibrationResult.Refused("no clicks were played", presses.Count, 0);

        var sorted = clicks.OrderBy(c => c).ToArray();
        var errors = presses.Where(double.IsFinite).Select(p => p - Nearest(sorted, p)).ToList();
        if (errors.Count < MinKept)
            return CalibrationResult.Refused($"only {errors.Count} presses; at least {MinKept} are needed", errors.Count, 0);

        double median = Median(errors);
        double deviation = Median(errors.Select(e => Math.Abs(e - median)).ToList());
        // With presses all within a millisecond the deviation is next to 0: keep those, not none.
        double limit = Math.Max(Cutoff * deviation, 0.001);
        var kept = errors.Where(e => Math.Abs(e - median) <= limit).ToList();
        int dropped = errors.Count - kept.Count;
        if (deviation > MaxDeviation)
            return CalibrationResult.Refused($"the presses scatter too much (±{deviation * 1000:0} ms); press on each click you hear", kept.Count, dropped);
        if (kept.Count < MinKept)
            return CalibrationResult.Refused($"only {kept.Count} presses follow the clicks; at least {MinKept} are needed", kept.Count, dropped);

        double offset = Median(kept);
        return new CalibrationResult(true, (int)Math.Round(offset * 1000), kept.Count, dropped,
            Median(kept.Select(e => Math.Abs(e - offset)).ToList()), null);
    }

    private static double Nearest(double[] sorted, double t)
    {
        int i = Array.BinarySearch(sorted, t);
        if (i >= 0) return sorted[i];
        i = ~i;
        if (i == 0) return sorted[0];
        if (i == sorted.Length) return sorted[^1];
        return t - sorted[i - 1] <= sorted[i] - t ? sorted[i - 1] : sorted[i];
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[(n / 2) - 1] + values[n / 2]) / 2;
    }
}
