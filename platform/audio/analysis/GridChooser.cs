namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// Chooses among the beat grids placed for each tempo candidate. Each grid's fit is the mean onset strength on its
/// beats (the bass counted twice), times a small power of how many beats a second it has (a grid that skips every
/// other onset keeps the stronger half, but gives up half its beats), times how readily people tap at its tempo,
/// less a share when the onsets halfway between its beats are about as strong as those on them. The best fit
/// wins, but between grids a fifth or a fourth apart (3:2, 4:3) onset halfway between the beats counts for a
/// little too: played eighths fall there, while a grid of two thirds of the beat finds little at its midpoints.
/// And a grid slower than people tap gives way to its double when the beats it skips are a good part of the music.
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
    // People tap a slow song's beat twice as fast when the beats between carry a good share of the music: a
    // grid under SlowBpm gives way to its double (up to FastBpm) when the double's weaker beats have at least
    // SkippedShare of the stronger beats' onset and its fit is at least DoubleFitShare of the slow grid's. A
    // drum track's hi-hats between slow beats stay well under that share.
    private const double SlowBpm = 80, FastBpm = 180, SkippedShare = 0.33, DoubleFitShare = 0.7;

    /// <summary>Describes a candidate's beats: its fit and the measures the choice weighs.</summary>
    /// <param name="weight">The onset strength the fit weighs: broadband and bass together.</param>
    /// <param name="novelty">The broadband onset strength alone.</param>
    /// <param name="beats">The candidate's beat frames.</param>
    /// <param name="tempo">The candidate's tempo.</param>
    public static CandidateGrid Describe(float[] weight, float[] novelty, List<int> beats, TempoCurve tempo)
    {
        if (beats.Count < 2) return new CandidateGrid(tempo, beats, double.NegativeInfinity, 0, 0, 0);
        double sum = 0, off = 0, even = 0, odd = 0;
        for (int i = 0; i < beats.Count; i++)
        {
            sum += Near(weight, beats[i]);
            if (i % 2 == 0) even += Near(novelty, beats[i]);
            else odd += Near(novelty, beats[i]);
        }
        even /= (beats.Count + 1) / 2;
        odd /= beats.Count / 2;
        double alternation = Math.Min(even, odd) / Math.Max(Math.Max(even, odd), 1e-9);
        for (int i = 0; i + 1 < beats.Count; i++) off += Near(weight, (beats[i] + beats[i + 1]) / 2);
        double mean = sum / beats.Count;
        double halfway = off / (beats.Count - 1) / Math.Max(mean, 1e-9);
        double evenFactor = 1 - EvenPenalty * Math.Clamp((halfway - EvenFrom) / (1 - EvenFrom), 0, 1);
        double seconds = (beats[^1] - beats[0]) / tempo.FrameRate;
        double perSecond = (beats.Count - 1) / Math.Max(seconds, 1e-6);
        double fit = evenFactor * mean * Math.Pow(perSecond, RateExponent) * TempoEstimator.Preference(tempo.Bpm, FitPreferenceOctaves);
        var gaps = beats.Zip(beats.Skip(1), (a, b) => b - a).Order().ToArray();
        double bpm = 60 * tempo.FrameRate / gaps[gaps.Length / 2];
        return new CandidateGrid(tempo, beats, fit, halfway, alternation, bpm);
    }

    /// <summary>The grid that fits the music best, after the corrections for grids a fifth, a fourth or an octave apart.</summary>
    public static CandidateGrid Choose(IReadOnlyList<CandidateGrid> grids)
    {
        var best = grids[0];
        foreach (var grid in grids) if (grid.Fit > best.Fit) best = grid;
        if (best.Beats.Count < 2) return best;

        var chosen = best;
        double Metric(CandidateGrid g) => g.Fit * (1 + HalfwayBonus * Math.Min(g.Halfway, 1));
        foreach (var grid in grids)
            if (Related(grid.Bpm / best.Bpm, [1.5, 2 / 3.0, 4 / 3.0, 0.75]) && Metric(grid) > Metric(chosen)) chosen = grid;
        if (chosen.Bpm < SlowBpm)
        {
            CandidateGrid? faster = null;
            foreach (var grid in grids)
                if (Related(grid.Bpm / chosen.Bpm, [2]) && grid.Bpm <= FastBpm && grid.Alternation >= SkippedShare
                    && grid.Fit >= DoubleFitShare * chosen.Fit && (faster is null || grid.Fit > faster.Fit)) faster = grid;
            if (faster is not null) chosen = faster;
        }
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
