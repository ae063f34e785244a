namespace Beatkeeper.Platform.Audio;

/// <summary>
/// How much sound the mixer keeps queued in front of the sound card beyond the output latency: enough to cover
/// the longest recent gap between two frames (the card keeps playing while the game draws) plus a little, never
/// less than <see cref="MinSeconds"/>. A run dry raises it at once; it comes back down over a few seconds. Gaps
/// longer than <see cref="StallSeconds"/> are stalls, which no margin of this size could cover: they are not counted.
/// </summary>
public sealed class MarginRegulator
{
    public const double MinSeconds = 0.012;
    public const double MaxSeconds = 0.25;
    public const double StallSeconds = 0.1;

    // The longest gap, decaying by this share per second once it is not renewed.
    private const double DecayPerSecond = 0.1;
    private const double Headroom = 1.25;
    private const double Slack = 0.006;

    private double _longestGap;
    private double _boost;

    public double Seconds => Math.Clamp((_longestGap * Headroom) + Slack + _boost, MinSeconds, MaxSeconds);

    /// <summary>Notes a frame that took <paramref name="gapSeconds"/>.</summary>
    public void Frame(double gapSeconds)
    {
        if (!(gapSeconds > 0)) return;
        double keep = Math.Pow(1 - DecayPerSecond, gapSeconds);
        _longestGap *= keep;
        _boost *= keep;
        if (gapSeconds < StallSeconds) _longestGap = Math.Max(_longestGap, gapSeconds);
    }

    /// <summary>Notes that the card ran dry: more margin from now on.</summary>
    public void Underflow() => _boost = Math.Min(MaxSeconds, _boost + 0.01 + (0.5 * Seconds));

    public void Reset()
    {
        _longestGap = 0;
        _boost = 0;
    }
}
