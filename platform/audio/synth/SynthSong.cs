namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// A piece of music for the synthesizer: note events at a tempo, and the settings of each instrument.
/// Build it, then render it with <see cref="Synthesizer.CreateClip"/> (later changes do not affect a
/// clip already made).
/// </summary>
public sealed class SynthSong
{
    private readonly List<NoteEvent> _notes = [];
    private readonly InstrumentSettings[] _settings;

    public SynthSong(double tempo, uint seed = 1)
    {
        if (!(tempo >= 20 && tempo <= 400)) throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "Tempo is 20 to 400 beats per minute.");
        Tempo = tempo;
        Seed = seed;
        _settings = new InstrumentSettings[Enum.GetValues<Instrument>().Length];
        for (int i = 0; i < _settings.Length; i++) _settings[i] = InstrumentSettings.DefaultFor((Instrument)i);
    }

    /// <summary>Beats per minute.</summary>
    public double Tempo { get; }

    public double SecondsPerBeat => 60.0 / Tempo;

    /// <summary>Seeds the noise of drums and the start phases of oscillators.</summary>
    public uint Seed { get; set; }

    /// <summary>Gain of the whole mix.</summary>
    public float MasterVolume { get; set; } = 0.3f;

    /// <summary>Where the song ends, in beats; null ends it when the last note has died away.</summary>
    public double? LengthBeats { get; set; }

    public IReadOnlyList<NoteEvent> Notes => _notes;

    /// <summary>The settings of an instrument (change them in place).</summary>
    public InstrumentSettings Settings(Instrument instrument) => _settings[(int)instrument];

    internal InstrumentSettings[] SettingsSnapshot() => [.. _settings.Select(s => s.Clone())];

    public SynthSong Add(NoteEvent note)
    {
        if (!(note.Time >= 0) || double.IsInfinity(note.Time)) throw new ArgumentOutOfRangeException(nameof(note), note.Time, "A note starts at 0 beats or later.");
        if (!(note.Length > 0) || double.IsInfinity(note.Length)) throw new ArgumentOutOfRangeException(nameof(note), note.Length, "A note lasts more than 0 beats.");
        if (!float.IsFinite(note.Pitch) || note.Pitch < 0 || note.Pitch > 127) throw new ArgumentOutOfRangeException(nameof(note), note.Pitch, "Pitch is a MIDI note number, 0 to 127.");
        if (!(note.Velocity >= 0 && note.Velocity <= 1)) throw new ArgumentOutOfRangeException(nameof(note), note.Velocity, "Velocity is 0 to 1.");
        _notes.Add(note);
        return this;
    }

    public SynthSong Add(double time, Instrument instrument, float pitch, float velocity, double length) =>
        Add(new NoteEvent(time, instrument, pitch, velocity, length));

    /// <summary>
    /// Echoes every note of <paramref name="instrument"/> written so far: <paramref name="repeats"/> copies,
    /// each <paramref name="delayBeats"/> after the last, each <paramref name="feedback"/> times as loud,
    /// bouncing between <paramref name="spread"/> left and right of the note's pan. The echoes are plain
    /// notes, so any span of the song still renders on its own.
    /// </summary>
    public SynthSong AddEcho(Instrument instrument, double delayBeats, float feedback, int repeats, float spread = 0.5f)
    {
        if (!(delayBeats > 0)) throw new ArgumentOutOfRangeException(nameof(delayBeats), delayBeats, "The echo delay is more than 0 beats.");
        if (!(feedback > 0 && feedback < 1)) throw new ArgumentOutOfRangeException(nameof(feedback), feedback, "Feedback is between 0 and 1.");
        ArgumentOutOfRangeException.ThrowIfNegative(repeats);
        int count = _notes.Count;
        for (int i = 0; i < count; i++)
        {
            var n = _notes[i];
            if (n.Instrument != instrument || n.Echo) continue;
            float v = n.Velocity;
            for (int k = 1; k <= repeats; k++)
            {
                v *= feedback;
                if (v < 0.01f) break;
                float pan = Math.Clamp(n.Pan + (k % 2 == 1 ? -spread : spread), -1f, 1f);
                _notes.Add(n with { Time = n.Time + k * delayBeats, Velocity = v, Pan = pan, Echo = true });
            }
        }
        return this;
    }

    /// <summary>
    /// Writes an arpeggio: from <paramref name="time"/> for <paramref name="lengthBeats"/>, one note every
    /// <paramref name="stepBeats"/>, walking up <paramref name="intervals"/> (semitones above
    /// <paramref name="root"/>, e.g. 0, 4, 7, 12) and starting over.
    /// </summary>
    public SynthSong AddArpeggio(double time, double lengthBeats, float root, IReadOnlyList<float> intervals, double stepBeats,
        float velocity, Instrument instrument = Instrument.Arpeggio)
    {
        ArgumentNullException.ThrowIfNull(intervals);
        if (intervals.Count == 0) throw new ArgumentException("An arpeggio needs at least one interval.", nameof(intervals));
        if (!(stepBeats > 0)) throw new ArgumentOutOfRangeException(nameof(stepBeats), stepBeats, "The step is more than 0 beats.");
        int steps = (int)Math.Floor(lengthBeats / stepBeats + 1e-9);
        for (int i = 0; i < steps; i++)
        {
            float accent = i % intervals.Count == 0 ? 1f : 0.85f;
            Add(time + i * stepBeats, instrument, root + intervals[i % intervals.Count], velocity * accent, stepBeats * 0.8);
        }
        return this;
    }
}
