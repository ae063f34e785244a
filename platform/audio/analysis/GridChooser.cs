namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// Chooses among the beat grids placed for each tempo candidate. Each grid's fit is the mean onset strength on its
/// beats (the bass counted twice), times a small power of how many beats a second it has (a grid that skips every
/// other onset keeps the stronger half, but gives up half its beats), times how readily people tap at its tempo,
/// less a share when the onsets halfway between its beats are about as strong as those on them. The best fit
/// wins, but between grids a fifth or a fourth apart (3:2, 4:3) onset halfway between the beats counts for a
/// little too: played eighths fall there, while a grid of two thirds of the beat finds little at its midpoints.
/// </summary>
internal static class GridChooser
{
    // Between grids an octave apart the onsets decide, helped by the preference for 120 bpm: a grid at half the
    // tempo keeps the stronger half of the beats, and only the preference makes up for that.
    private const double FitPreferenceOctaves = 1;
    // A grid with nearly as much onset halfway between its beats as on them is half the music's tempo (evenly
    // spaced clicks kept one in two): it loses up to this share of its fit.
    private const double EvenPenalty = 0.3, EvenFrom = 0.85;
    private const double RateExponent = 0.15;
    // Between grids a fifth or a fourth apart, each grid's fit grows by this share of its halfway onset. Small:
    // a triple metre (triplets between the beats, nothing halfway) must still win on its accents.
    private const double HalfwayBonus = 0.3;
    private const double RatioSlack = 0.04;

    /// <summary>Describes a candidate's beats: its fit and the measures the choice weighs.</summary>
    public static CandidateGrid Describe(float[] weight, List<int> beats, TempoCurve tempo)
    {
        if (beats.Count < 2) return new CandidateGrid(tempo, beats, double.NegativeInfinity, 0, 0);
        double sum = 0, off = 0;
        foreach (int beat in beats) sum += Near(weight, beat);
        for (int i = 0; i + 1 < beats.Count; i++) off += Near(weight, (beats[i] + beats[i + 1]) / 2);
        double mean = sum / beats.Count;
        double halfway = off / (beats.Count - 1) / Math.Max(mean, 1e-9);
        double evenFactor = 1 - EvenPenalty * Math.Clamp((halfway - EvenFrom) / (1 - EvenFrom), 0, 1);
        double seconds = (beats[^1] - beats[0]) / tempo.FrameRate;
        double perSecond = (beats.Count - 1) / Math.Max(seconds, 1e-6);
        double fit = evenFactor * mean * Math.Pow(perSecond, RateExponent) * TempoEstimator.Preference(tempo.Bpm, FitPreferenceOctaves);
        var gaps = beats.Zip(beats.Skip(1), (a, b) => b - a).Order().ToArray();
        double bpm = 60 * tempo.FrameRate / gaps[gaps.Length / 2];
        return new CandidateGrid(tempo, beats, fit, halfway, bpm);
    }

    public static CandidateGrid Choose(IReadOnlyList<CandidateGrid> grids)
    {
        var best = grids[0];
        foreach (var grid in grids) if (grid.Fit > best.Fit) best = grid;
        if (best.Beats.Count < 2) return best;

        var chosen = best;
        double Metric(CandidateGrid g) => g.Fit * (1 + HalfwayBonus * Math.Min(g.Halfway, 1));
        foreach (var grid in grids)
            if (Related(grid.Bpm / best.Bpm, [1.5, 2 / 3.0, 4 / 3.0, 0.75]) && Metric(grid) > Metric(chosen)) chosen = grid;
        return chosen;
    }

    private static bool Related(double ratio, double[] to) => to.Any(r => Math.Abs(ratio / r - 1) <= RatioSlack);

    // The strongest onset within a frame of another.
    private static float Near(float[] novelty, int frame)
    {
        float best = 0;
        for (int f = Math.Max(0, frame - 1); f <= Math.Min(novelty.Length - 1, frame + 1); f++) best = Math.Max(best, novelty[f]);
        return best;
    }
}
