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
        var chosen = GridChooser.Choose([Grid(bpmA, fitA, halfwayA, 0.9), Grid(bpmB, fitB, halfwayB, 0.9)]);
        Assert.Equal(expected, chosen.Bpm);
    }

    // A slow grid and its double, as (bpm, fit), and how strong the double's weaker beats are; the one expected.
    [Theory]
    [InlineData(75, 8.9, 150, 7.9, 0.37, 150)] // the skipped beats are a good part of the music: tapped twice as fast
    [InlineData(75, 8.9, 150, 7.9, 0.15, 75)] // only hi-hats between the slow beats
    [InlineData(75, 8.9, 150, 5.0, 0.5, 75)] // the double fits far worse
    [InlineData(95, 8.9, 190, 8.5, 0.9, 95)] // not slower than people tap
    [InlineData(70, 8.9, 140, 8.0, 0.6, 140)]
    public void A_grid_slower_than_people_tap_gives_way_to_its_double_when_the_skipped_beats_matter(
        double slowBpm, double slowFit, double fastBpm, double fastFit, double skipped, double expected)
    {
        var chosen = GridChooser.Choose([Grid(slowBpm, slowFit, 0.3, 0.9), Grid(fastBpm, fastFit, 0.05, skipped)]);
        Assert.Equal(expected, chosen.Bpm);
    }

    private static CandidateGrid Grid(double bpm, double fit, double halfway, double alternation)
    {
        const double rate = 172;
        var period = Enumerable.Repeat(60 * rate / bpm, 1000).ToArray();
        return new CandidateGrid(new TempoCurve(period, bpm, rate), [0, 100, 200], fit, halfway, alternation, bpm);
    }
}
