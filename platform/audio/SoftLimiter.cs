namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Keeps the mix inside (-1, 1) without hard clipping. Below the knee (0.8) the sound passes untouched;
/// above it the peak is bent smoothly toward the ceiling (0.98), never reaching it. The gain drops at once
/// on a peak (so no sample overshoots) and recovers over about 150 ms.
/// </summary>
internal sealed class SoftLimiter
{
    public const float Knee = 0.8f;
    public const float Ceiling = 0.98f;

    private float _gain = 1f;
    private float _release;

    public SoftLimiter(int sampleRate) => SetRate(sampleRate);

    /// <summary>The gain applied to the last frame (1 = untouched).</summary>
    public float Gain => _gain;

    public void SetRate(int sampleRate)
    {
        _release = 1f - MathF.Exp(-1f / (0.15f * sampleRate));
        _gain = 1f;
    }

    public void Process(Span<float> interleavedStereo)
    {
        float gain = _gain;
        float release = _release;
        const float range = Ceiling - Knee;
        for (int i = 0; i + 1 < interleavedStereo.Length; i += 2)
        {
            float l = interleavedStereo[i];
            float r = interleavedStereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (float.IsNaN(peak))
            {
                l = r = 0f; // a broken renderer must not poison the output
                peak = 0f;
            }
            float target = 1f;
            if (peak > Knee)
            {
                // Smooth curve from the knee toward the ceiling: Knee + range * tanh((peak - Knee) / range).
                float shaped = Knee + range * MathF.Tanh((peak - Knee) / range);
                target = shaped / peak;
            }
            if (target < gain) gain = target;
            else gain += (target - gain) * release;
            interleavedStereo[i] = l * gain;
            interleavedStereo[i + 1] = r * gain;
        }
        _gain = gain;
    }
}
