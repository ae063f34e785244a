namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>Oscillator shape of the bass, pluck, lead and arpeggio (band-limited with polyBLEP).</summary>
public enum Waveform
{
    Saw,
    Square,
}
