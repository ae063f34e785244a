using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Settings;

/// <summary>
/// The calibration's click: one beat of 120 bpm (half a second) holding a short, bright tick at its start, made
/// to loop, so a voice playing it clicks exactly every half second for as long as it plays.
/// </summary>
public static class ClickTrack
{
    public const double Bpm = 120.0;
    public const double BeatSeconds = 60.0 / Bpm;
    public const int SampleRate = 48_000;

    public static PcmAudioClip Create()
    {
        int frames = (int)Math.Round(BeatSeconds * SampleRate);
        var samples = new float[frames];
        int tick = SampleRate / 40; // 25 ms
        for (int i = 0; i < tick; i++)
        {
            double t = i / (double)SampleRate;
            // A 2 kHz ping over a 1 kHz body, both gone within a few milliseconds: a sharp onset to press on.
            double envelope = Math.Exp(-t / 0.004);
            double attack = Math.Min(1.0, i / 24.0);
            samples[i] = (float)(0.6 * attack * envelope * ((0.7 * Math.Sin(2 * Math.PI * 2000 * t)) + (0.3 * Math.Sin(2 * Math.PI * 1000 * t))));
        }

        return new PcmAudioClip("calibration-click", 1, SampleRate, samples);
    }
}
