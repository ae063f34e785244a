namespace Beatkeeper.Tests.Shared;

/// <summary>
/// A drum track whose beats are known: a tempo that may drift or change, a bar of four beats with a kick, a
/// snare, hi-hats (swung or straight), syncopated kicks, a bass note and a chord that changes every bar, or
/// plain clicks. Rendered at 44.1 kHz; the same settings always give the same sound. Linked into the tests
/// and the benchmarks.
/// </summary>
public sealed record DrumTrack
{
    public const int SampleRate = 44_100;

    /// <summary>Tempo at the start, in beats per minute.</summary>
    public double Bpm { get; init; } = 120;

    /// <summary>Relative tempo change from the start to the end (0.02: 2 % faster by the end), spread evenly.</summary>
    public double Drift { get; init; }

    /// <summary>When set, the tempo jumps to <see cref="ChangeBpm"/> at this second.</summary>
    public double? ChangeAt { get; init; }

    public double ChangeBpm { get; init; }

    /// <summary>Where the off-beat hi-hat falls in the beat: 0.5 straight, about 0.66 swung.</summary>
    public double Swing { get; init; } = 0.5;

    /// <summary>Kicks on the "and" of beats two and four too.</summary>
    public bool Syncopated { get; init; }

    /// <summary>Plain clicks (an accented one on each bar's first beat) instead of drums.</summary>
    public bool Clicks { get; init; }

    /// <summary>Silence before the first beat, in seconds.</summary>
    public double Intro { get; init; } = 0.5;

    /// <summary>Length of the whole track, in seconds.</summary>
    public double Seconds { get; init; } = 30;

    public int Seed { get; init; } = 1;

    /// <summary>The beat times in seconds; every fourth one, from the first, starts a bar.</summary>
    public double[] Beats()
    {
        var beats = new List<double>();
        double t = Intro;
        while (t < Seconds - 0.3)
        {
            beats.Add(t);
            double bpm = Bpm * (1 + Drift * (t / Seconds));
            if (ChangeAt is double at && t >= at)
                bpm = ChangeBpm;
            t += 60 / bpm;
        }
        return [.. beats];
    }

    /// <summary>The track's samples, mono.</summary>
    public float[] Render()
    {
        int length = (int)(Seconds * SampleRate);
        var samples = new float[length];
        var random = new Random(Seed);
        var beats = Beats();
        double[] chordRoots = [220.0, 174.6, 196.0, 261.6];
        for (int i = 0; i < beats.Length; i++)
        {
            double t = beats[i];
            double next = i + 1 < beats.Length ? beats[i + 1] : t + (t - beats[Math.Max(0, i - 1)]);
            double beat = next - t;
            int inBar = i % 4;
            if (Clicks)
            {
                Tone(samples, t, inBar == 0 ? 1760 : 1320, 0.03, inBar == 0 ? 0.9 : 0.6);
                continue;
            }
            if (inBar is 0 or 2) Kick(samples, t, 0.9);
            if (inBar is 1 or 3) Snare(samples, t, 0.5, random);
            if (Syncopated && inBar is 1 or 3) Kick(samples, t + beat * 0.5, 0.6);
            Hat(samples, t, 0.22, random);
            Hat(samples, t + beat * Swing, 0.14, random);
            if (inBar == 0)
            {
                double bar = Math.Min(beat * 4, Seconds - t);
                double root = chordRoots[(i / 4) % chordRoots.Length];
                Pad(samples, t, bar, root, 0.08);
                Pad(samples, t, bar, root * 1.26, 0.06);
                Pad(samples, t, bar, root * 1.5, 0.06);
                Tone(samples, t, root / 2, Math.Min(beat * 2, 0.6), 0.35);
            }
        }
        return samples;
    }

    private static void Kick(float[] s, double at, double gain)
    {
        int start = (int)(at * SampleRate);
        double phase = 0;
        for (int i = 0; i < SampleRate * 0.25 && start + i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double f = 50 + 90 * Math.Exp(-t * 30);
            phase += 2 * Math.PI * f / SampleRate;
            s[start + i] += (float)(gain * Math.Sin(phase) * Math.Exp(-t * 12));
        }
    }

    private static void Snare(float[] s, double at, double gain, Random random)
    {
        int start = (int)(at * SampleRate);
        for (int i = 0; i < SampleRate * 0.18 && start + i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double noise = random.NextDouble() * 2 - 1;
            s[start + i] += (float)(gain * (0.7 * noise + 0.3 * Math.Sin(2 * Math.PI * 190 * t)) * Math.Exp(-t * 22));
        }
    }

    private static void Hat(float[] s, double at, double gain, Random random)
    {
        int start = (int)(at * SampleRate);
        double last = 0;
        for (int i = 0; i < SampleRate * 0.05 && start + i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double noise = random.NextDouble() * 2 - 1;
            double high = noise - last; // a crude high-pass
            last = noise;
            s[start + i] += (float)(gain * 0.5 * high * Math.Exp(-t * 90));
        }
    }

    private static void Tone(float[] s, double at, double hz, double seconds, double gain)
    {
        int start = (int)(at * SampleRate);
        for (int i = 0; i < SampleRate * seconds && start + i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double attack = Math.Min(1, t / 0.002);
            s[start + i] += (float)(gain * attack * Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t * 6 / seconds));
        }
    }

    private static void Pad(float[] s, double at, double seconds, double hz, double gain)
    {
        int start = (int)(at * SampleRate);
        int length = (int)(seconds * SampleRate);
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double envelope = Math.Min(1, t / 0.03) * Math.Min(1, (seconds - t) / 0.05);
            s[start + i] += (float)(gain * envelope * Math.Sin(2 * Math.PI * hz * t));
        }
    }
}
