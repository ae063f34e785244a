namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// One tempo candidate's beats and what the choice between candidates weighs: how well they fit the music, how
/// much onset lies halfway between them, and the tempo they keep.
/// </summary>
internal sealed class CandidateGrid
{
    public CandidateGrid(TempoCurve tempo, List<int> beats, double fit, double halfway, double bpm)
    {
        Tempo = tempo;
        Beats = beats;
        Fit = fit;
        Halfway = halfway;
        Bpm = bpm;
    }

    public TempoCurve Tempo { get; }

    /// <summary>Beat frames, ascending.</summary>
    public List<int> Beats { get; }

    /// <summary>How well the grid fits the music (higher is better; see <see cref="GridChooser"/>).</summary>
    public double Fit { get; }

    /// <summary>The mean onset halfway between two beats, as a share of the mean onset on them.</summary>
    public double Halfway { get; }

    /// <summary>The tempo the beats keep, from their median gap.</summary>
    public double Bpm { get; }
}
