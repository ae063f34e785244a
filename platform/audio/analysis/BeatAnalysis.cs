namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// The beat grid of a piece of music, in clip seconds, with what a chart needs to know about each beat: how
/// strong its onset is, how loud the music is around it, and the strongest onset between it and the next beat.
/// Arrays of one value per beat line up with <see cref="Beats"/>; the off-beat arrays have one value per gap.
/// </summary>
public sealed class BeatAnalysis
{
    public BeatAnalysis(double duration, double bpm, double[] beats, double[] downbeats, float[] beatStrength,
        float[] beatLoudness, double[] offbeatTimes, float[] offbeatStrength)
    {
        Duration = duration;
        Bpm = bpm;
        Beats = beats;
        Downbeats = downbeats;
        BeatStrength = beatStrength;
        BeatLoudness = beatLoudness;
        OffbeatTimes = offbeatTimes;
        OffbeatStrength = offbeatStrength;
    }

    /// <summary>Length of the music in seconds.</summary>
    public double Duration { get; }

    /// <summary>The prevailing tempo in beats per minute (0 when no beat was found).</summary>
    public double Bpm { get; }

    /// <summary>Beat times in clip seconds, ascending.</summary>
    public double[] Beats { get; }

    /// <summary>The beats that start bars, where the music makes that clear; otherwise empty.</summary>
    public double[] Downbeats { get; }

    /// <summary>Each beat's onset strength, 0 (none) to 1 (among the song's strongest).</summary>
    public float[] BeatStrength { get; }

    /// <summary>Each beat's loudness (to the next beat) in decibels below the song's loudest beats (0 the loudest, negative quieter).</summary>
    public float[] BeatLoudness { get; }

    /// <summary>For each gap between two beats, the time of its strongest onset away from both beats.</summary>
    public double[] OffbeatTimes { get; }

    /// <summary>For each gap between two beats, that onset's strength on the scale of <see cref="BeatStrength"/>.</summary>
    public float[] OffbeatStrength { get; }
}
