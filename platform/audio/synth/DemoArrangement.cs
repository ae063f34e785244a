namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// A dense arrangement that exercises every instrument at once (drums, bass, three-note pads, lead with
/// glides and echoes, arpeggio, plucks): the synthesizer's listening test and its benchmark load.
/// </summary>
internal static class DemoArrangement
{
    // A minor, F major, C major, G major: pad voicings, bass roots, arpeggio shapes.
    private static readonly float[][] Chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
    private static readonly float[] Roots = [33, 29, 36, 31];
    private static readonly float[] Melody = [76, 74, 72, 74, 76, 76, 79, 77, 76, 74, 72, 71, 72, 74, 71, 67];

    public static SynthSong Dense(int bars, double tempo = 128, uint seed = 7)
    {
        var song = new SynthSong(tempo, seed);
        song.Settings(Instrument.Bass).Waveform = Waveform.Saw;
        song.Settings(Instrument.Lead).Waveform = Waveform.Saw;
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4;
            int c = bar % 4;
            var chord = Chords[c];
            for (int beat = 0; beat < 4; beat++)
            {
                double b = t0 + beat;
                song.Add(b, Instrument.Kick, 60, 1f, 0.25);
                if (beat % 2 == 1) song.Add(b, Instrument.Clap, 60, 0.9f, 0.25);
                if (beat == 3 && bar % 2 == 1) song.Add(b + 0.5, Instrument.Snare, 62, 0.6f, 0.25);
                song.Add(b + 0.5, Instrument.OpenHat, 60, 0.7f, 0.4);
                for (int s = 0; s < 4; s++)
                    if (s != 2) song.Add(b + s * 0.25, Instrument.ClosedHat, 60, s == 0 ? 0.8f : 0.55f, 0.1);
            }
            if (bar % 8 == 0) song.Add(t0, Instrument.Crash, 60, 0.8f, 2);
            foreach (float p in chord) song.Add(t0, Instrument.Pad, p, 0.8f, 3.9);
            for (int e = 0; e < 8; e++)
            {
                float root = Roots[c] + (e % 4 == 3 ? 12 : 0);
                song.Add(t0 + e * 0.5, Instrument.Bass, root, e % 2 == 0 ? 0.95f : 0.75f, 0.42);
            }
            song.AddArpeggio(t0, 4, chord[0] + 12, [0, chord[1] - chord[0], chord[2] - chord[0], 12], 0.25, 0.7f);
            for (int q = 0; q < 4; q++) song.Add(t0 + q * 1 + 0.75, Instrument.Pluck, chord[q % 3] + 12, 0.6f, 0.2);
            for (int m = 0; m < 4; m++)
                song.Add(t0 + m, Instrument.Lead, Melody[(bar * 4 + m) % Melody.Length], 0.85f, m == 3 ? 0.9 : 1.0);
        }
        song.AddEcho(Instrument.Lead, 0.75, 0.45f, 3, 0.6f);
        song.AddEcho(Instrument.Pluck, 0.5, 0.4f, 2, 0.7f);
        song.LengthBeats = bars * 4;
        return song;
    }

    /// <summary>
    /// Eight voices playing at once all the way through: kick, closed hat, bass, a three-note pad, lead
    /// and arpeggio (no echoes; release tails overlap the next notes).
    /// </summary>
    public static SynthSong EightVoices(int bars, double tempo = 128, uint seed = 11)
    {
        var song = new SynthSong(tempo, seed);
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4;
            int c = bar % 4;
            var chord = Chords[c];
            for (int beat = 0; beat < 4; beat++)
            {
                double b = t0 + beat;
                song.Add(b, Instrument.Kick, 60, 1f, 0.25);
                for (int s = 0; s < 4; s++) song.Add(b + s * 0.25, Instrument.ClosedHat, 60, s == 0 ? 0.8f : 0.55f, 0.1);
            }
            foreach (float p in chord) song.Add(t0, Instrument.Pad, p, 0.8f, 4);
            for (int e = 0; e < 8; e++) song.Add(t0 + e * 0.5, Instrument.Bass, Roots[c] + (e % 4 == 3 ? 12 : 0), 0.9f, 0.5);
            song.AddArpeggio(t0, 4, chord[0] + 12, [0, chord[1] - chord[0], chord[2] - chord[0], 12], 0.25, 0.7f);
            for (int m = 0; m < 4; m++) song.Add(t0 + m, Instrument.Lead, Melody[(bar * 4 + m) % Melody.Length], 0.85f, 1.0);
        }
        song.LengthBeats = bars * 4;
        return song;
    }

    /// <summary>How many notes sound at once on average over the first <paramref name="frames"/> frames.</summary>
    public static double AverageVoices(SongRenderer renderer, long frames) => renderer.SoundingFrames(frames) / (double)frames;
}
