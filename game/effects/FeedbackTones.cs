using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Effects;

/// <summary>
/// The short sounds of a catch and a miss, made by our own synthesis: a soft rising two-note blip for a catch,
/// a dull low knock for a miss. Both are quiet and quick to fade, so they sit under the music and never mark a beat.
/// </summary>
public static class FeedbackTones
{
    public const int SampleRate = 48_000;

    /// <summary>A catch: 1320 Hz over 660 Hz for 70 ms, with a glide up and a fast fade.</summary>
    public static PcmAudioClip Catch() => Render("feedback-catch", 0.07, t =>
    {
        double glide = 1.0 + (0.15 * Math.Min(1.0, t / 0.02));
        double envelope = Math.Exp(-t / 0.018) * Math.Min(1.0, t / 0.002);
        return envelope * ((0.6 * Math.Sin(2 * Math.PI * 1320 * glide * t)) + (0.4 * Math.Sin(2 * Math.PI * 660 * glide * t)));
    });

    /// <summary>A miss: a falling 160 Hz knock with a little noise-free grit, 140 ms.</summary>
    public static PcmAudioClip Miss() => Render("feedback-miss", 0.14, t =>
    {
        double frequency = 160 - (60 * Math.Min(1.0, t / 0.14));
        double envelope = Math.Exp(-t / 0.045) * Math.Min(1.0, t / 0.003);
        double tone = Math.Sin(2 * Math.PI * frequency * t);
        return envelope * ((0.8 * tone) + (0.2 * Math.Sign(tone) * tone * tone));
    });

    private static PcmAudioClip Render(string name, double seconds, Func<double, double> wave)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(0.5 * wave(i / (double)SampleRate));
        return new PcmAudioClip(name, 1, SampleRate, samples);
    }
}
