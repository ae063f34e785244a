namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>The beat period the music has at each envelope frame, in frames, and the tempo it has overall.</summary>
public sealed class TempoCurve
{
    internal TempoCurve(double[] period, double bpm, double frameRate)
    {
        Period = period;
        Bpm = bpm;
        FrameRate = frameRate;
    }

    /// <summary>Beat period in envelope frames, per envelope frame.</summary>
    public double[] Period { get; }

    /// <summary>The prevailing tempo, in beats per minute.</summary>
    public double Bpm { get; }

    /// <summary>Envelope frames per second.</summary>
    public double FrameRate { get; }

    /// <summary>The tempo at frame <paramref name="frame"/>, in beats per minute.</summary>
    public double BpmAt(int frame) => 60 * FrameRate / Period[Math.Clamp(frame, 0, Period.Length - 1)];
}
