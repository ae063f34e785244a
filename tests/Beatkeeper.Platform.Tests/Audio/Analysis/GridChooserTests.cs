using Beatkeeper.Platform.Audio.Analysis;

namespace Beatkeeper.Platform.Tests.Audio.Analysis;

public class GridChooserTests
{
    // Two grids, each as (bpm, fit, halfway onset share); the one expected.
    [Theory]
    [InlineData(120, 8.5, 0.0, 180, 7.4, 0.8, 180)] // eighths between the faster grid's beats: a fifth apart, they tip it
    [InlineData(80, 7.2, 0.06, 120, 5.8, 0.64, 80)] // a triple metre's accents outweigh the eighths of the grid a fifth above
    [InlineData(120, 8, 0.0, 60, 7.5, 0.9, 120)] // an octave apart, the slower grid's midpoints are the faster one's beats: no bonus
    [InlineData(100, 6, 0.5, 133.3, 7.5, 0.1, 133.3)] // a fourth apart, a clearly better fit still wins
    public void The_best_fit_wins_and_halfway_onsets_count_between_grids_a_fifth_or_fourth_apart(
        double bpmA, double fitA, double halfwayA, double bpmB, double fitB, double halfwayB, double expected)
    {
        var chosen = GridChooser.Choose([Grid(bpmA, fitA, halfwayA), Grid(bpmB, fitB, halfwayB)]);
        Assert.Equal(expected, chosen.Bpm);
    }

    private static CandidateGrid Grid(double bpm, double fit, double halfway)
    {
        const double rate = 172;
        var period = Enumerable.Repeat(60 * rate / bpm, 1000).ToArray();
        return new CandidateGrid(new TempoCurve(period, bpm, rate), [0, 100, 200], fit, halfway, bpm);
    }
}
