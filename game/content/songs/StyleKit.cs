using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// Everything that makes a genre sound like itself: the drum grooves of each kind of section and their
/// fills, the bass lines, how chords are played, the arpeggio, which instrument carries the hook, the
/// echoes and the tone of every instrument. <see cref="Styles"/> makes one per genre; a song takes one
/// and changes what makes it its own.
/// </summary>
/// <remarks>
/// Bass lines are written one character per sixteenth: 'R' the chord's root, 'O' its octave, 'F' its
/// fifth, 'T' its third, 'S' its seventh (or octave), 'N' a note leading to the next chord's root,
/// '-' holds, '.' rests; upper case accented, lower case softer. Chord rhythms use 'X'/'x' for a chord
/// hit, '-' to hold and '.' for silence. Arpeggio orders are indexes into the chord's notes counted up
/// through two octaves ("0 1 2 3 2 1").
/// </remarks>
public sealed class StyleKit
{
    private readonly Dictionary<Instrument, Action<InstrumentSettings>> tones = new();
    private readonly Dictionary<Instrument, float> tunings = new();

    public StyleKit(string name)
    {
        Name = name;
        // The mix every genre starts from: claps and hats up front enough to carry the groove.
        Sound(Instrument.Clap, volume: 1.5f).Sound(Instrument.ClosedHat, volume: 0.6f).Sound(Instrument.OpenHat, volume: 0.5f);
    }

    public string Name { get; set; }

    // Drums.
    public DrumPattern Full { get; set; } = new();
    public DrumPattern Groove { get; set; } = new();
    public DrumPattern Intro { get; set; } = new();
    public DrumPattern Build { get; set; } = new();
    public DrumPattern Break { get; set; } = new();
    public DrumPattern Outro { get; set; } = new();

    /// <summary>The drum of fills and build-up rolls.</summary>
    public Instrument FillDrum { get; set; } = Instrument.Snare;

    /// <summary>The fill that ends every eighth bar: the groove plays up to its first mark.</summary>
    public string PhraseFill { get; set; } = "........x.x.XoXo";

    /// <summary>The fill in the last bar of a section.</summary>
    public string SectionFill { get; set; } = "x.x.x.x.XoXoXoX.";

    /// <summary>Delay of every second sixteenth (or eighth, see <see cref="SwingEighths"/>) as a share of a sixteenth.</summary>
    public double Swing { get; set; }

    public bool SwingEighths { get; set; }

    // Bass.
    public string DropBass { get; set; } = "R.R.R.R.R.R.R.R.";
    public string VerseBass { get; set; } = "R.......R.......";
    public string BuildBass { get; set; } = "r.r.r.r.r.r.r.r.";
    public string BreakBass { get; set; } = "r---------------";

    /// <summary>The lowest root of the bass line (MIDI); roots lie in the octave above it.</summary>
    public int BassLow { get; set; } = 33;

    /// <summary>Share of its written length a bass note sounds.</summary>
    public double BassGate { get; set; } = 0.8;

    // Chords.
    /// <summary>The instrument of the chord rhythm (null for none).</summary>
    public Instrument? Comp { get; set; } = Instrument.Pluck;

    public string CompPattern { get; set; } = "..x...x...x...x.";
    public int CompVoices { get; set; } = 3;
    public int CompLow { get; set; } = 60;
    public int CompHigh { get; set; } = 79;
    public bool CompInDrop { get; set; } = true;
    public float CompVelocity { get; set; } = 0.7f;

    public int PadVoices { get; set; } = 4;
    public int PadLow { get; set; } = 52;
    public int PadHigh { get; set; } = 74;
    public bool PadInDrop { get; set; } = true;
    public float PadVelocity { get; set; } = 0.6f;

    // Arpeggio.
    /// <summary>Chord-note order of the arpeggio (null for none).</summary>
    public string? ArpOrder { get; set; } = "0 1 2 3";

    public double ArpStep { get; set; } = 0.25;
    public int ArpLow { get; set; } = 60;
    public float ArpVelocity { get; set; } = 0.6f;
    public bool ArpInIntro { get; set; }
    public bool ArpInBuild { get; set; } = true;
    public bool ArpInDrop { get; set; }
    public bool ArpInBreak { get; set; }

    // Melody.
    public Instrument HookVoice { get; set; } = Instrument.Lead;

    /// <summary>Octave of the hook's tonic (4 holds middle C).</summary>
    public int HookOctave { get; set; } = 5;

    public float HookVelocity { get; set; } = 0.85f;

    /// <summary>Share of its written length a hook note sounds (1 = legato, the lead glides).</summary>
    public double HookGate { get; set; } = 0.85;

    public Instrument BreakVoice { get; set; } = Instrument.Pluck;
    public Instrument CounterVoice { get; set; } = Instrument.Pluck;
    public int CounterOctave { get; set; } = 5;

    /// <summary>The second drop doubles the hook an octave up on this instrument (null for none).</summary>
    public Instrument? Double { get; set; } = Instrument.Arpeggio;

    /// <summary>Echoes: instrument, delay in beats, feedback, repeats.</summary>
    public List<(Instrument Instrument, double Delay, float Feedback, int Repeats)> Echoes { get; } = new();

    /// <summary>Changes an instrument's tone; unset values keep the instrument's usual ones.</summary>
    public StyleKit Sound(Instrument instrument, float? volume = null, float? pan = null, Waveform? waveform = null,
        float? brightness = null, float? resonance = null, float? decay = null)
    {
        tones.TryGetValue(instrument, out var earlier);
        tones[instrument] = s =>
        {
            earlier?.Invoke(s);
            if (volume is float v) s.Volume = v;
            if (pan is float p) s.Pan = p;
            if (waveform is Waveform w) s.Waveform = w;
            if (brightness is float b) s.Brightness = b;
            if (resonance is float r) s.Resonance = r;
            if (decay is float d) s.Decay = d;
        };
        return this;
    }

    /// <summary>Tunes a drum, in semitones (60 is its usual pitch).</summary>
    public StyleKit Tune(Instrument drum, float pitch)
    {
        tunings[drum] = pitch;
        return this;
    }

    public StyleKit Echo(Instrument instrument, double delayBeats, float feedback, int repeats)
    {
        Echoes.RemoveAll(e => e.Instrument == instrument);
        Echoes.Add((instrument, delayBeats, feedback, repeats));
        return this;
    }

    /// <summary>The tuning of a drum (60 unless tuned).</summary>
    public float TuningOf(Instrument drum) => tunings.TryGetValue(drum, out float p) ? p : 60f;

    internal void ApplyTo(SynthSong song)
    {
        foreach (var (instrument, tone) in tones) tone(song.Settings(instrument));
    }
}
