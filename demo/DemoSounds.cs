using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Demo;

/// <summary>The demo scene's sound: a short bell-like blip, made by code.</summary>
public static class DemoSounds
{
    public const int SampleRate = 48_000;

    /// <summary>A 0.25 s mono blip at <paramref name="frequency"/> Hz with a quick attack and an exponential decay.</summary>
    public static AudioClip Blip(float frequency = 880f)
    {
        int frames = SampleRate / 4;
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 18f);
            float tone = MathF.Sin(2f * MathF.PI * frequency * t) + (0.3f * MathF.Sin(4f * MathF.PI * frequency * t));
            samples[i] = 0.35f * envelope * tone;
        }

        return new PcmAudioClip("demo-blip", 1, SampleRate, samples);
    }
}
