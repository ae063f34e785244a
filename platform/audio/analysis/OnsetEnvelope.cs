namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// What the beat tracker hears of a piece of music, frame by frame at <see cref="FrameRate"/>: how strongly new
/// sound starts (the spectral flux of a log-magnitude mel spectrogram), the same for the bass alone, the loudness,
/// and a coarse log spectrum. Frame <c>k</c> is the window that starts at clip time <c>k / FrameRate</c> seconds.
/// </summary>
public sealed class OnsetEnvelope
{
    /// <summary>Bands of the coarse spectrum kept per frame.</summary>
    public const int CoarseBands = 8;

    internal OnsetEnvelope(double frameRate, double latency, double duration, float[] strength, float[] bass, float[] loudness, float[] coarse)
    {
        FrameRate = frameRate;
        Latency = latency;
        Duration = duration;
        Strength = strength;
        Bass = bass;
        Loudness = loudness;
        Coarse = coarse;
    }

    /// <summary>Frames per second.</summary>
    public double FrameRate { get; }

    /// <summary>
    /// How long after a sound starts its rise peaks in <see cref="Strength"/>: a new sound shows once the analysis
    /// window is well into it, about three quarters of the window's length.
    /// </summary>
    public double Latency { get; }

    /// <summary>Length of the analysed sound in seconds.</summary>
    public double Duration { get; }

    /// <summary>Number of frames.</summary>
    public int Count => Strength.Length;

    /// <summary>Onset strength: the mean rise, in decibels, of the mel bands since the frame before.</summary>
    public float[] Strength { get; }

    /// <summary>Onset strength of the bands under 200 Hz (kick drums, bass notes).</summary>
    public float[] Bass { get; }

    /// <summary>Loudness of each frame, in decibels below a full-scale sine.</summary>
    public float[] Loudness { get; }

    /// <summary><see cref="CoarseBands"/> band levels in decibels per frame, frame after frame.</summary>
    public float[] Coarse { get; }

    /// <summary>The clip time of an onset that peaks at frame <paramref name="frame"/> (fractional frames allowed).</summary>
    public double TimeOf(double frame) => frame / FrameRate + Latency;

    /// <summary>The frame nearest to <paramref name="seconds"/>, clamped to the envelope.</summary>
    public int FrameOf(double seconds) => Math.Clamp((int)Math.Round((seconds - Latency) * FrameRate), 0, Math.Max(Count - 1, 0));
}
