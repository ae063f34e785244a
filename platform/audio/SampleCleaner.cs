namespace Beatkeeper.Platform.Audio;

/// <summary>
/// What every decoded sample goes through: a value that is not a number becomes silence and a wild one is held
/// at ±<see cref="Ceiling"/> (+12 dB). Samples above full scale are kept as they are: the mixer's limiter takes
/// them down smoothly, where clipping them here would distort them.
/// </summary>
internal static class SampleCleaner
{
    /// <summary>The largest magnitude a sample keeps; four times full scale.</summary>
    public const float Ceiling = 4f;

    public static float Clean(float value) => float.IsFinite(value) ? Math.Clamp(value, -Ceiling, Ceiling) : 0f;

    public static void Clean(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            if (!float.IsFinite(v) || v > Ceiling || v < -Ceiling) samples[i] = Clean(v);
        }
    }
}
