using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Bench.Content;

/// <summary>Reads clips the way sources do, in pieces from start to end.</summary>
internal static class ClipReading
{
    /// <summary>Reads the whole clip through <paramref name="buffer"/>; returns the sum of squares (so nothing is optimised away).</summary>
    public static double ReadWhole(AudioClip clip, float[] buffer)
    {
        int frames = buffer.Length / clip.Channels;
        double sum = 0;
        for (long f = 0; f < clip.Frames; f += frames)
        {
            var span = buffer.AsSpan(0, (int)Math.Min(frames, clip.Frames - f) * clip.Channels);
            clip.Read(f, span);
            foreach (float s in span) sum += s * s;
        }

        return sum;
    }
}
