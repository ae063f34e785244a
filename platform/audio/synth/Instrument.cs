namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>The synthesizer's instruments.</summary>
public enum Instrument
{
    /// <summary>Sine body with a falling pitch, a noise click and a little drive.</summary>
    Kick,

    /// <summary>Two tuned sine bodies and band-passed noise.</summary>
    Snare,

    /// <summary>Three quick noise bursts and a tail, band-passed.</summary>
    Clap,

    /// <summary>Metallic square cluster and noise, high-passed, short.</summary>
    ClosedHat,

    /// <summary>Like the closed hat with a long decay; choked at the end of the note.</summary>
    OpenHat,

    /// <summary>Wide stereo noise and metal, high-passed, long decay.</summary>
    Crash,

    /// <summary>Saw or square with a sub-octave sine through a resonant low-pass with a filter envelope.</summary>
    Bass,

    /// <summary>Two detuned oscillators with a fast-closing filter: a plucked string.</summary>
    Pluck,

    /// <summary>Two detuned oscillators with delayed vibrato and portamento from the previous note.</summary>
    Lead,

    /// <summary>Five detuned saws spread in stereo with a slow swell.</summary>
    Pad,

    /// <summary>A bright, short pulse for fast arpeggios (see <see cref="SynthSong.AddArpeggio"/>).</summary>
    Arpeggio,
}
