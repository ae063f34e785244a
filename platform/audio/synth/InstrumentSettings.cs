namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>How one instrument sounds in one song: level, place in the stereo field and tone.</summary>
public sealed class InstrumentSettings
{
    /// <summary>Level, 0 to 2 (1 is the instrument's usual level in a mix).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Stereo position, -1 (left) to 1 (right).</summary>
    public float Pan { get; set; }

    /// <summary>Oscillator shape of the pitched instruments.</summary>
    public Waveform Waveform { get; set; } = Waveform.Saw;

    /// <summary>0 (dark) to 1 (bright): the filter's opening.</summary>
    public float Brightness { get; set; } = 0.5f;

    /// <summary>0 (none) to 1 (near self-oscillation): the filter's resonance.</summary>
    public float Resonance { get; set; } = 0.25f;

    /// <summary>Multiplies the instrument's decay and release times (0.25 to 4).</summary>
    public float Decay { get; set; } = 1f;

    /// <summary>The settings an instrument starts with.</summary>
    public static InstrumentSettings DefaultFor(Instrument instrument) => instrument switch
    {
        Instrument.Kick => new() { Volume = 1f },
        Instrument.Snare => new() { Volume = 0.8f },
        Instrument.Clap => new() { Volume = 0.7f, Pan = 0.08f },
        Instrument.ClosedHat => new() { Volume = 0.8f, Pan = 0.25f },
        Instrument.OpenHat => new() { Volume = 0.6f, Pan = 0.25f },
        Instrument.Crash => new() { Volume = 0.45f, Pan = -0.15f },
        Instrument.Bass => new() { Volume = 0.6f, Brightness = 0.4f, Resonance = 0.35f },
        Instrument.Pluck => new() { Volume = 0.55f, Pan = -0.2f, Brightness = 0.6f, Resonance = 0.2f },
        Instrument.Lead => new() { Volume = 0.55f, Brightness = 0.55f, Resonance = 0.2f },
        Instrument.Pad => new() { Volume = 0.45f, Brightness = 0.4f, Resonance = 0.1f },
        Instrument.Arpeggio => new() { Volume = 0.45f, Pan = 0.3f, Waveform = Waveform.Square, Brightness = 0.6f, Resonance = 0.3f },
        _ => new(),
    };

    internal InstrumentSettings Clone() => (InstrumentSettings)MemberwiseClone();
}
