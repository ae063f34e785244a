using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

internal static class TestClips
{
    /// <summary>Every sample of a clip, read through its random-access read.</summary>
    public static float[] AllSamples(AudioClip clip)
    {
        var data = new float[clip.Frames * clip.Channels];
        clip.Read(0, data);
        return data;
    }

    public static PcmAudioClip Sine(double frequency, float amplitude, int sampleRate, double seconds, int channels = 1)
    {
        int frames = (int)Math.Round(seconds * sampleRate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float v = (float)(amplitude * Math.Sin(2 * Math.PI * frequency * i / sampleRate));
            for (int c = 0; c < channels; c++) data[i * channels + c] = v;
        }
        return new PcmAudioClip($"sine{frequency}", channels, sampleRate, data);
    }

    /// <summary>A clip whose every sample tells its frame: frame i holds <see cref="RampValue"/> (negated on the right).</summary>
    public static PcmAudioClip Ramp(int frames, int sampleRate)
    {
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            data[2 * i] = RampValue(i, frames);
            data[2 * i + 1] = -RampValue(i, frames);
        }
        return new PcmAudioClip("ramp", 2, sampleRate, data);
    }

    /// <summary>Frame i of a ramp: rises from 0 to 0.5, below the limiter's knee.</summary>
    public static float RampValue(int i, int frames) => i * 0.5f / frames;

    public static PcmAudioClip Noise(int frames, int sampleRate, int seed, float amplitude = 0.5f)
    {
        var rng = new Random(seed);
        var data = new float[frames * 2];
        for (int i = 0; i < data.Length; i++) data[i] = (float)(rng.NextDouble() * 2 - 1) * amplitude;
        return new PcmAudioClip("noise", 2, sampleRate, data);
    }
}
