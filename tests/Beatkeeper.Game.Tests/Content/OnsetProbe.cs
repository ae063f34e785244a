using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>
/// Listens to a window of a clip for attacks. The mono sum is differenced (which favours the clicks and
/// noise of drums and the bite of plucked notes over sustained pads and bass), its energy taken per
/// millisecond, and the strength of an attack at a moment is how much louder the 4 ms after it are than
/// the 20 ms before it.
/// </summary>
public sealed class OnsetProbe
{
    private const double Margin = 0.05;
    private readonly double start;
    private readonly double[] energy;

    public OnsetProbe(AudioClip clip, double from, double to)
    {
        End = to;
        start = Math.Max(0, from - Margin);
        long first = (long)(start * clip.SampleRate);
        long last = Math.Min(clip.Frames, (long)((to + Margin) * clip.SampleRate));
        Samples = new float[(last - first) * clip.Channels];
        clip.Read(first, Samples);
        int hop = clip.SampleRate / 1000;
        int channels = clip.Channels;
        int frames = (int)(last - first);
        energy = new double[frames / hop];
        float previous = 0;
        for (int h = 0; h < energy.Length; h++)
        {
            double sum = 0;
            for (int i = 0; i < hop; i++)
            {
                int f = (h * hop + i) * channels;
                float mono = 0;
                for (int c = 0; c < channels; c++) mono += Samples[f + c];
                float d = mono - previous;
                previous = mono;
                sum += d * d;
            }

            energy[h] = sum;
        }
    }

    /// <summary>The end of the window listened to, in seconds of the clip.</summary>
    public double End { get; }

    /// <summary>The interleaved samples of the window (with a small margin on both sides).</summary>
    public float[] Samples { get; }

    /// <summary>The strongest attack within <paramref name="tolerance"/> seconds of <paramref name="seconds"/> (clip time).</summary>
    public double StrengthNear(double seconds, double tolerance = 0.005)
    {
        int centre = (int)Math.Round((seconds - start) * 1000);
        int reach = (int)Math.Round(tolerance * 1000);
        double best = 0;
        for (int h = centre - reach; h <= centre + reach; h++) best = Math.Max(best, StrengthAt(h));
        return best;
    }

    private double StrengthAt(int h)
    {
        if (h < 24 || h + 4 > energy.Length) return 0;
        double after = 0, before = 0;
        for (int i = 0; i < 4; i++) after += energy[h + i];
        for (int i = 5; i < 25; i++) before += energy[h - i];
        return (after / 4) / (before / 20 + 1e-12);
    }
}
