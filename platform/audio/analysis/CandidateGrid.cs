namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// One tempo candidate's beats and what the choice between candidates weighs: how well they fit the music, how
/// much onset lies halfway between them, how the onsets on every other beat compare with the rest, and the tempo
/// they keep.
/// </summary>
internal sealed class CandidateGrid
{
    public CandidateGrid(TempoCurve tempo, List<int> beats, double fit, double halfway, double alternation, double bpm)
    {
        Tempo = tempo;
        Beats = beats;
        Fit = fit;
        Halfway = halfway;
        Alternation = alternation;
        Bpm = bpm;
    }

    public TempoCurve Tempo { get; }

    /// <summary>Beat frames, ascending.</summary>
    public List<int> Beats { get; }

    /// <summary>How well the grid fits the music (higher is better; see <see cref="GridChooser"/>).</summary>
    public double Fit { get; }

    /// <summary>The mean onset halfway between two beats, as a share of the mean onset on them.</summary>
    public double Halfway { get; }

    /// <summary>The mean broadband onset on the weaker half of the beats (the even or the odd ones), as a share of the stronger half's.</summary>
    public double Alternation { get; }

    /// <summary>The tempo the beats keep, from their median gap.</summary>
    public double Bpm { get; }
}
