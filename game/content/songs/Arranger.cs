using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// Turns a <see cref="SongRecipe"/> into the synthesizer's notes, section by section: drums with fills,
/// crashes and build-up rolls, a bass that follows the chords, voice-led pads and chord rhythms,
/// arpeggios, the hook in varied phrases and the counter-melody. Every kick, snare, clap and accented
/// note it writes is kept as a <see cref="Hit"/>, from which the beat track is drawn.
/// </summary>
public sealed class Arranger
{
    private const int StepsPerBar = 16;

    private readonly SongRecipe recipe;
    private readonly StyleKit kit;
    private readonly Key key;
    private readonly Form form;
    private readonly SynthSong song;
    private readonly SongRandom random;
    private readonly List<Hit> hits = new();
    private int[]? padVoicing;
    private int[]? compVoicing;
    private readonly HashSet<int> crashBars = new();
    private int lastFillBar = -2;
    private Chord? padChord;
    private Chord? compChord;

    private Arranger(SongRecipe recipe)
    {
        this.recipe = recipe;
        kit = recipe.Style;
        key = recipe.Key;
        form = FormOf(recipe);
        song = new SynthSong(recipe.Tempo, recipe.Seed) { MasterVolume = recipe.Gain };
        random = new SongRandom(recipe.Seed * 7919u + 17u);
    }

    /// <summary>Composes the song of <paramref name="recipe"/>.</summary>
    public static Composition Compose(SongRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new Arranger(recipe).Compose();
    }

    /// <summary>The song's length in beats, as its composition will have it, without composing it.</summary>
    public static double LengthBeatsOf(SongRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return LengthBeatsOf(FormOf(recipe));
    }

    private static Form FormOf(SongRecipe recipe) => recipe.Form ?? Form.Standard(recipe.Tempo, recipe.TargetSeconds);

    // The last bar rings out for two more beats.
    private static double LengthBeatsOf(Form form) => form.Bars * 4 + 2;

    private Composition Compose()
    {
        kit.ApplyTo(song);
        foreach (var section in form.Sections)
        {
            switch (section.Kind)
            {
                case SectionKind.Intro: Intro(section); break;
                case SectionKind.Verse: Verse(section); break;
                case SectionKind.Build: Build(section); break;
                case SectionKind.Drop: Drop(section); break;
                case SectionKind.Break: Breakdown(section); break;
                case SectionKind.Outro: Outro(section); break;
            }
        }

        foreach (var (instrument, delay, feedback, repeats) in kit.Echoes) song.AddEcho(instrument, delay, feedback, repeats);
        song.LengthBeats = LengthBeatsOf(form);
        hits.Sort((a, b) => a.Beat.CompareTo(b.Beat));
        return new Composition(recipe, song, form, hits.ToArray());
    }

    // ---------------------------------------------------------------- sections

    private void Intro(Section s)
    {
        var prog = recipe.BreakProgression ?? recipe.Progression;
        int half = s.Bars / 2;
        Pad(s, prog, 0, s.Bars, 0.45f, kit.PadVelocity);
        if (kit.ArpOrder is not null && kit.ArpInIntro) Arpeggio(s, prog, half, s.Bars, 0.3f, kit.ArpVelocity * 0.9f);
        else if (kit.Comp is not null) Comp(s, prog, half, s.Bars, 0.6f);
        // The groove comes in after a bar or two of chords, so the first balls need not wait long.
        for (int b = Math.Min(2, half); b < s.Bars; b++)
        {
            bool last = b == s.Bars - 1;
            DrumBar(kit.Intro, s.StartBar + b, last && HasDrums(kit.Intro) ? kit.PhraseFill : null, b < half ? 0.75f : 0.85f);
        }
    }

    private void Verse(Section s)
    {
        var prog = recipe.VerseProgression ?? recipe.Progression;
        Crash(s.StartBar, 0.7f);
        Kick(s.StartBar * 4.0, 0.95f);
        for (int b = 0; b < s.Bars; b++)
        {
            bool phraseEnd = b % 8 == 7 || b == s.Bars - 1;
            DrumBar(kit.Groove, s.StartBar + b, phraseEnd ? kit.PhraseFill : null, 1f, skipFirstKick: b == 0);
        }

        BassLine(s, prog, kit.VerseBass, 0, s.Bars, 0.85f, 0.85f);
        Pad(s, prog, 0, s.Bars, kit.PadVelocity * 0.8f, kit.PadVelocity * 0.8f);
        if (kit.Comp is not null) Comp(s, prog, 0, s.Bars, 0.85f);
        if (recipe.Counter is not null) Melody(s, prog, recipe.Counter, null, kit.CounterVoice, CounterOctave, 0.7f, false);
        else if (kit.ArpOrder is not null) Arpeggio(s, prog, 0, s.Bars, kit.ArpVelocity * 0.6f, kit.ArpVelocity * 0.8f);
    }

    private void Build(Section s)
    {
        var prog = recipe.Progression;
        int roll = Math.Min(4, s.Bars);
        var hatsOnly = kit.Build.Without(Instrument.Kick, Instrument.Snare, Instrument.Clap);
        Crash(s.StartBar, 0.6f);
        Kick(s.StartBar * 4.0, 1f);
        for (int b = 0; b < s.Bars; b++)
        {
            int bar = s.StartBar + b;
            int rollBar = b - (s.Bars - roll);
            if (rollBar < 0)
            {
                DrumBar(kit.Build, bar, null, 0.9f, skipFirstKick: b == 0);
                continue;
            }

            // The roll: quarters, eighths, then sixteenths, rising in pitch and force; the groove keeps only its kick.
            int spacing = rollBar switch { 0 => 4, 1 => 2, _ => 1 };
            if (roll < 4) spacing = rollBar == roll - 1 ? 1 : 2;
            int lastStep = b == s.Bars - 1 ? 13 : StepsPerBar - 1;
            for (int step = 0; step <= lastStep; step += spacing)
            {
                double progress = (rollBar * StepsPerBar + step) / (double)(roll * StepsPerBar);
                float velocity = (float)(0.4 + 0.6 * progress) * (step % 2 == 0 ? 1f : 0.7f);
                float pitch = kit.TuningOf(kit.FillDrum) + (float)(7 * progress);
                double beat = Beat(bar, step);
                song.Add(beat, kit.FillDrum, pitch, velocity, 0.2);
                if (velocity >= 0.55f) hits.Add(new Hit(beat, GridBeat(bar, step), HitKind.Snare, velocity, true));
            }

            for (int q = 0; q < 4; q++)
                if ((b < s.Bars - 1 || q < 3) && (b > 0 || q > 0)) Kick(bar * 4.0 + q, 0.85f + 0.15f * rollBar / roll);
            DrumBar(hatsOnly, bar, null, 0.8f);
        }

        // A noise swell on open hats over the last two bars.
        int swellBars = Math.Min(2, s.Bars);
        for (int i = 0; i < swellBars * StepsPerBar - 2; i++)
        {
            int bar = s.EndBar - swellBars + i / StepsPerBar;
            float v = 0.12f + 0.45f * i / (swellBars * StepsPerBar);
            song.Add(Beat(bar, i % StepsPerBar), Instrument.OpenHat, 62, v, 0.2);
        }

        BassLine(s, prog, kit.BuildBass, 0, s.Bars - 1, 0.6f, 0.95f);
        Pad(s, prog, 0, s.Bars, kit.PadVelocity * 0.8f, Math.Min(1f, kit.PadVelocity * 1.3f));
        if (kit.ArpOrder is not null && kit.ArpInBuild) Arpeggio(s, prog, 0, s.Bars, 0.3f, Math.Min(1f, kit.ArpVelocity * 1.25f));
        else if (kit.Comp is not null) Comp(s, prog, 0, s.Bars, 0.8f, "x.x.x.x.x.x.x.x.");
        if (s.Bars >= 8) Melody(s, prog, recipe.Hook.Sparse(), null, kit.BreakVoice, HookOctave, 0.5f, false, bars: s.Bars - 4);
    }

    private void Drop(Section s)
    {
        var prog = recipe.Progression;
        var next = form.After(s);
        for (int b = 0; b < s.Bars; b++)
        {
            int bar = s.StartBar + b;
            if (b % 8 == 0) Crash(bar, b == 0 ? 1f : 0.75f);
            string? fill = b == s.Bars - 1
                ? (next is { Kind: SectionKind.Break } ? kit.SectionFill : kit.PhraseFill)
                : b % 8 == 7 ? kit.PhraseFill : null;
            DrumBar(kit.Full, bar, fill, 1f);
        }

        BassLine(s, prog, kit.DropBass, 0, s.Bars, 0.95f, 0.95f);
        if (kit.PadInDrop) Pad(s, prog, 0, s.Bars, kit.PadVelocity, kit.PadVelocity);
        if (kit.Comp is not null && kit.CompInDrop) Comp(s, prog, 0, s.Bars, 1f);
        if (kit.ArpOrder is not null && kit.ArpInDrop) Arpeggio(s, prog, 0, s.Bars, kit.ArpVelocity, kit.ArpVelocity);
        bool second = s.Occurrence > 0;
        Melody(s, prog, second ? recipe.Hook.Ornamented() : recipe.Hook, recipe.HookAnswer, kit.HookVoice, HookOctave, kit.HookVelocity, true);
        if (second && kit.Double is Instrument voice) Melody(s, prog, recipe.Hook, recipe.HookAnswer, voice, HookOctave + 1, 0.45f, false);
    }

    private void Breakdown(Section s)
    {
        var prog = recipe.BreakProgression ?? recipe.Progression;
        int half = s.Bars / 2;

        // The breakdown opens with an impact: a crash over a last deep kick.
        Crash(s.StartBar, 0.85f);
        Kick(s.StartBar * 4.0, 1f);
        Pad(s, prog, 0, s.Bars, kit.PadVelocity * 0.85f, kit.PadVelocity * 0.95f);
        Melody(s, prog, recipe.BreakMelody ?? recipe.Hook.Sparse(), null, kit.BreakVoice, HookOctave, 0.9f, true, accentFirst: true);
        if (kit.ArpOrder is not null && kit.ArpInBreak) Arpeggio(s, prog, half, s.Bars, 0.25f, kit.ArpVelocity * 0.8f);
        BassLine(s, prog, kit.BreakBass, half, s.Bars, 0.6f, 0.7f);
        for (int b = half; b < s.Bars; b++) DrumBar(kit.Break, s.StartBar + b, null, 0.8f);
    }

    private void Outro(Section s)
    {
        var prog = recipe.Progression;
        int half = Math.Max(1, s.Bars / 2);
        Crash(s.StartBar, 0.8f);
        Kick(s.StartBar * 4.0, 1f);
        var thin = kit.Outro.Without(Instrument.Snare, Instrument.Clap);
        for (int b = 0; b < s.Bars - 1; b++)
        {
            int bar = s.StartBar + b;
            if (b < half) DrumBar(kit.Outro, bar, b == half - 1 ? kit.PhraseFill : null, 0.95f, skipFirstKick: b == 0);
            else DrumBar(thin, bar, null, 0.9f - 0.3f * (b - half) / Math.Max(1, s.Bars - half));
        }

        BassLine(s, prog, kit.VerseBass, 0, half, 0.85f, 0.85f);
        Pad(s, prog, 0, s.Bars - 1, kit.PadVelocity, kit.PadVelocity * 0.6f);
        if (kit.Comp is not null) Comp(s, prog, 0, half, 0.8f);
        Melody(s, prog, recipe.Hook.Sparse(), null, kit.BreakVoice, HookOctave, 0.55f, false, fromBar: half, bars: s.Bars - 1);

        // The last chord: the tonic, struck with kick and crash, left to ring.
        int lastBar = s.EndBar - 1;
        double t = lastBar * 4.0;
        var home = Chord.Parse(key.Mode is Mode.Major or Mode.Mixolydian or Mode.Lydian ? "I" : "i");
        Crash(lastBar, 0.9f);
        Kick(t, 1f);
        foreach (int p in home.Voicing(key, kit.PadVoices, kit.PadLow, kit.PadHigh, padVoicing)) song.Add(t, Instrument.Pad, p, 0.7f, 3.5);
        foreach (int p in home.Voicing(key, 3, 60, 79, compVoicing)) song.Add(t, Instrument.Pluck, p, 0.8f, 3);
        song.Add(t, Instrument.Bass, home.RootAtOrAbove(key, kit.BassLow), 0.9f, 2.5);
    }

    // A lead note that ends this long before the next one does not glide into it (the synthesizer glides within 30 ms).
    private double DetachedGapBeats => 0.045 / song.SecondsPerBeat;

    // Melodies sit around the same height whatever the key: high tonics start an octave lower.
    private int HookOctave => kit.HookOctave - (key.Tonic >= 6 ? 1 : 0);

    private int CounterOctave => kit.CounterOctave - (key.Tonic >= 6 ? 1 : 0);

    // ---------------------------------------------------------------- drums

    private static bool HasDrums(DrumPattern pattern) => pattern.Drums.Any();

    /// <summary>
    /// One bar of a groove. With a fill, the groove plays up to the fill's first mark; from there the fill
    /// drum plays the fill, rising in pitch, and only the kick's quarter notes go on beneath it.
    /// </summary>
    private void DrumBar(DrumPattern pattern, int bar, string? fill, float gain, bool skipFirstKick = false)
    {
        int fillFrom = StepsPerBar;
        if (fill is not null)
        {
            int first = fill.IndexOfAny(['X', 'x', 'o', 'g']);
            if (first >= 0) fillFrom = first;
        }

        // The one after a fill lands hard, with a crash.
        bool afterFill = lastFillBar == bar - 1;
        if (afterFill && !skipFirstKick)
        {
            Crash(bar, 0.6f);
            Kick(bar * 4.0, 1f);
            skipFirstKick = true;
        }

        foreach (var drum in pattern.Drums)
        {
            for (int step = 0; step < StepsPerBar; step++)
            {
                float v = pattern.At(drum, bar * StepsPerBar + step);
                if (v <= 0) continue;
                if (step >= fillFrom && !(drum == Instrument.Kick && step % 4 == 0)) continue;
                if (skipFirstKick && drum == Instrument.Kick && step == 0) continue;
                Drum(drum, bar, step, v * gain, false);
            }
        }

        if (fill is null) return;
        lastFillBar = bar;
        for (int step = fillFrom; step < StepsPerBar; step++)
        {
            float v = DrumPattern.Velocity(fill[step]);
            if (v <= 0) continue;
            float rise = (step - fillFrom) / (float)Math.Max(1, StepsPerBar - fillFrom);
            double beat = Beat(bar, step);
            float velocity = Math.Min(1f, v * gain * (0.8f + 0.25f * rise));
            song.Add(beat, kit.FillDrum, kit.TuningOf(kit.FillDrum) + 5 * rise, velocity, 0.2);
            if (velocity >= 0.55f) hits.Add(new Hit(beat, GridBeat(bar, step), HitKind.Snare, velocity, true));
        }
    }

    private void Drum(Instrument drum, int bar, int step, float velocity, bool fill)
    {
        double beat = Beat(bar, step);
        bool hat = drum is Instrument.ClosedHat or Instrument.OpenHat;
        if (hat) velocity *= 0.92f + 0.08f * random.NextFloat();
        velocity = Math.Clamp(velocity, 0.05f, 1f);
        double length = drum switch
        {
            Instrument.OpenHat => 0.45,
            Instrument.ClosedHat => 0.1,
            Instrument.Crash => 2,
            _ => 0.25,
        };
        song.Add(beat, drum, kit.TuningOf(drum), velocity, length);
        if (velocity < 0.55f) return;
        if (drum == Instrument.Kick) hits.Add(new Hit(beat, GridBeat(bar, step), HitKind.Kick, velocity, fill));
        else if (drum is Instrument.Snare or Instrument.Clap) hits.Add(new Hit(beat, GridBeat(bar, step), HitKind.Snare, velocity, fill));
    }

    private void Kick(double beat, float velocity)
    {
        song.Add(beat, Instrument.Kick, kit.TuningOf(Instrument.Kick), velocity, 0.25);
        if (velocity >= 0.55f) hits.Add(new Hit(beat, beat, HitKind.Kick, velocity, false));
    }

    private void Crash(int bar, float velocity)
    {
        if (!crashBars.Add(bar)) return;
        song.Add(bar * 4.0, Instrument.Crash, kit.TuningOf(Instrument.Crash), velocity, 2);
    }

    /// <summary>The beat of a sixteenth step, swing included.</summary>
    private double Beat(int bar, int step)
    {
        double beat = GridBeat(bar, step);
        if (kit.Swing > 0)
        {
            if (kit.SwingEighths && step % 4 == 2) beat += kit.Swing * 0.5;
            else if (!kit.SwingEighths && step % 2 == 1) beat += kit.Swing * 0.25;
        }

        return beat;
    }

    private static double GridBeat(int bar, int step) => bar * 4.0 + step * 0.25;

    // ---------------------------------------------------------------- harmony

    /// <summary>The chord at an absolute beat, the progression counted from the section's start.</summary>
    private static Chord ChordAt(Section s, Progression prog, double beat) => prog.At(beat - s.StartBar * 4.0);

    /// <summary>Sustained chords, one note per chord change, from bar <paramref name="fromBar"/> to <paramref name="toBar"/> of the section, velocity ramping.</summary>
    private void Pad(Section s, Progression prog, int fromBar, int toBar, float fromVelocity, float toVelocity)
    {
        double start = (s.StartBar + fromBar) * 4.0, end = (s.StartBar + toBar) * 4.0;
        double t = start;
        while (t < end - 1e-9)
        {
            var chord = ChordAt(s, prog, t);
            double length = Math.Min(prog.BeatsToChange(t - s.StartBar * 4.0), end - t);
            float v = Lerp(fromVelocity, toVelocity, (float)((t - start) / Math.Max(1e-9, end - start)));
            if (chord != padChord || padVoicing is null) padVoicing = chord.Voicing(key, kit.PadVoices, kit.PadLow, kit.PadHigh, padVoicing);
            padChord = chord;
            foreach (int p in padVoicing) song.Add(t, Instrument.Pad, p, Math.Clamp(v, 0.05f, 1f), Math.Max(0.25, length - 0.1));
            t += length;
        }
    }

    /// <summary>The chord rhythm of the kit (or <paramref name="pattern"/>), voice-led, on the kit's chord instrument.</summary>
    private void Comp(Section s, Progression prog, int fromBar, int toBar, float gain, string? pattern = null)
    {
        if (kit.Comp is not Instrument instrument) return;
        string cells = Cells(pattern ?? kit.CompPattern);
        for (int b = fromBar; b < toBar; b++)
        {
            int bar = s.StartBar + b;
            for (int step = 0; step < StepsPerBar; step++)
            {
                char c = cells[(b * StepsPerBar + step) % cells.Length];
                if (c is not ('x' or 'X')) continue;
                int hold = Hold(cells, b * StepsPerBar + step);
                double beat = Beat(bar, step);
                var chord = ChordAt(s, prog, GridBeat(bar, step));
                if (chord != compChord || compVoicing is null) compVoicing = chord.Voicing(key, kit.CompVoices, kit.CompLow, kit.CompHigh, compVoicing);
                compChord = chord;
                float v = Math.Clamp(kit.CompVelocity * gain * (c == 'X' ? 1.15f : 1f), 0.05f, 1f);
                foreach (int p in compVoicing) song.Add(beat, instrument, p, v, hold * 0.25 * 0.9);
                if (c == 'X' && v >= 0.55f) hits.Add(new Hit(beat, GridBeat(bar, step), HitKind.Accent, v, false));
            }
        }
    }

    /// <summary>A bass line of the kit's letters over bars <paramref name="fromBar"/> to <paramref name="toBar"/> of the section.</summary>
    private void BassLine(Section s, Progression prog, string line, int fromBar, int toBar, float fromGain, float toGain)
    {
        string cells = Cells(line);
        for (int b = fromBar; b < toBar; b++)
        {
            int bar = s.StartBar + b;
            float gain = Lerp(fromGain, toGain, (b - fromBar) / (float)Math.Max(1, toBar - fromBar));
            for (int step = 0; step < StepsPerBar; step++)
            {
                int index = b * StepsPerBar + step;
                char c = cells[index % cells.Length];
                if (c is '.' or '-') continue;
                double grid = GridBeat(bar, step);
                var chord = ChordAt(s, prog, grid);
                int root = chord.RootAtOrAbove(key, kit.BassLow);
                int pitch = char.ToUpperInvariant(c) switch
                {
                    'R' => root,
                    'O' => root + 12,
                    'F' => root + 7,
                    'T' => root + chord.Intervals[1],
                    'S' => root + (chord.Intervals.Count > 3 ? chord.Intervals[3] % 12 : 12),
                    'N' => Approach(root, ChordAt(s, prog, (bar + 1) * 4.0).RootAtOrAbove(key, kit.BassLow)),
                    _ => throw new FormatException($"Unknown bass letter '{c}'."),
                };
                float v = Math.Clamp((char.IsUpper(c) ? 0.95f : 0.75f) * gain, 0.05f, 1f);
                int hold = Hold(cells, index);
                song.Add(Beat(bar, step), Instrument.Bass, pitch, v, hold * 0.25 * kit.BassGate);
            }
        }
    }

    /// <summary>A note leading into <paramref name="next"/>: a scale step below it, or the fifth when the chord does not change.</summary>
    private int Approach(int root, int next)
    {
        if (next == root) return root + 7;
        int below = next - 1;
        while (!key.Contains(below) && below > next - 3) below--;
        return below < root - 7 ? below + 12 : below;
    }

    /// <summary>An arpeggio of the chords over bars <paramref name="fromBar"/> to <paramref name="toBar"/> of the section.</summary>
    private void Arpeggio(Section s, Progression prog, int fromBar, int toBar, float fromVelocity, float toVelocity)
    {
        if (kit.ArpOrder is null) return;
        int[] order = kit.ArpOrder.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        double step = kit.ArpStep;
        double start = (s.StartBar + fromBar) * 4.0, end = (s.StartBar + toBar) * 4.0;
        int n = 0;
        Chord? chord = null;
        int[] tones = [];
        for (double t = start; t < end - 1e-9; t += step, n++)
        {
            var now = ChordAt(s, prog, t);
            if (now != chord) tones = now.TonesFrom(key, kit.ArpLow, 8);
            chord = now;
            int pitch = tones[order[n % order.Length] % tones.Length];
            float v = Lerp(fromVelocity, toVelocity, (float)((t - start) / Math.Max(1e-9, end - start)));
            bool onBeat = Math.Abs(t - Math.Round(t)) < 1e-9;
            song.Add(t, Instrument.Arpeggio, pitch, Math.Clamp(v * (onBeat ? 1f : 0.85f), 0.05f, 1f), step * 0.8);
        }
    }

    // ---------------------------------------------------------------- melody

    /// <summary>
    /// A melody of four-part phrases over the section: the motif, the motif lifted (or with a new ending),
    /// the motif again, then the answer, which ends open on the fifth in even phrases and comes home to the
    /// tonic in odd ones and at the section's end. Notes on the half-bar downbeats and long notes land on chord notes.
    /// </summary>
    private void Melody(Section s, Progression prog, Motif motif, Motif? answer, Instrument voice, int octave, float velocity,
        bool accents, int fromBar = 0, int? bars = null, bool accentFirst = false)
    {
        int toBar = bars ?? s.Bars;
        int segmentBars = motif.Bars;
        int segments = (toBar - fromBar) / segmentBars;
        var lifted = recipe.HookLift != 0 ? motif.Transposed(recipe.HookLift) : motif.WithEnding(motif.Notes[^1].Degree + 2);
        var open = answer ?? motif.Answer(4);
        var closed = answer ?? motif.Answer(0);
        for (int seg = 0; seg < segments; seg++)
        {
            int part = seg % 4, phrase = seg / 4;
            bool lastPhrase = (phrase + 1) * 4 >= segments;
            Motif m = part switch
            {
                0 or 2 => motif,
                1 => lifted,
                _ => phrase % 2 == 0 && !lastPhrase ? open : closed,
            };
            int bar = s.StartBar + fromBar + seg * segmentBars;
            int previousPitch = -1;
            for (int i = 0; i < m.Notes.Count; i++)
            {
                var note = m.Notes[i];
                if (note.Step >= segmentBars * StepsPerBar) continue;
                int noteBar = bar + note.Step / StepsPerBar, step = note.Step % StepsPerBar;
                double grid = GridBeat(noteBar, step);
                double beat = Beat(noteBar, step);
                var chord = ChordAt(s, prog, grid);
                int pitch = key.Pitch(note.Degree, octave);
                bool strong = step % 8 == 0 || note.Length >= 4;
                int contour = i == 0 ? 0 : Math.Sign(note.Degree - m.Notes[i - 1].Degree);
                // A note that steps straight on to its neighbour may lean on the chord (an appoggiatura).
                bool leaning = i + 1 < m.Notes.Count && Math.Abs(m.Notes[i + 1].Degree - note.Degree) == 1 && key.Contains(pitch);
                if (strong && !leaning && !chord.Contains(key, pitch)) pitch = ChordToneAlong(chord, pitch, contour, previousPitch);
                else if (!chord.Contains(key, pitch)) pitch = AvoidClash(chord, pitch);
                previousPitch = pitch;
                pitch = Math.Clamp(pitch, 48, 100);
                int nextStep = i + 1 < m.Notes.Count ? m.Notes[i + 1].Step : segmentBars * StepsPerBar;
                double length = note.Length * 0.25 * kit.HookGate;
                if (kit.HookGate >= 1) length = Math.Max(length, (nextStep - note.Step) * 0.25);
                else length = Math.Min(length, (nextStep - note.Step) * 0.25 - DetachedGapBeats); // a clear gap: no glide
                bool accent = note.Accent || (accentFirst && i == 0);
                float v = Math.Clamp(velocity * (accent ? 1.12f : step % 4 == 0 ? 1f : 0.9f), 0.05f, 1f);
                song.Add(beat, voice, pitch, v, Math.Max(0.1, length));
                if (accents && accent && v >= 0.55f && voice is Instrument.Pluck or Instrument.Arpeggio) hits.Add(new Hit(beat, grid, HitKind.Accent, v, false));
            }
        }
    }

    /// <summary>
    /// The chord note for a melody note that must land on one: searched first in the direction the
    /// melody moves (so a falling line keeps falling), avoiding a repeat of the note before when the line moves.
    /// </summary>
    private int ChordToneAlong(Chord chord, int pitch, int contour, int previous)
    {
        int up = pitch, down = pitch;
        while (!chord.Contains(key, up)) up++;
        while (!chord.Contains(key, down)) down--;
        int first = contour < 0 ? down : contour > 0 ? up : (pitch - down <= up - pitch ? down : up);
        int second = first == up ? down : up;
        if (contour != 0 && first == previous && Math.Abs(second - pitch) <= 4) return second;
        return Math.Abs(first - pitch) <= 4 ? first : second;
    }

    /// <summary>A passing note a semitone from a chord note that lies outside the key moves onto that chord note.</summary>
    private int AvoidClash(Chord chord, int pitch)
    {
        foreach (int d in new[] { 1, -1 })
        {
            int q = pitch + d;
            if (chord.Contains(key, q) && !key.Contains(q)) return q;
        }

        return pitch;
    }

    // ---------------------------------------------------------------- helpers

    private static string Cells(string text) => new(text.Where(c => c != ' ' && c != '|').ToArray());

    /// <summary>Steps a mark lasts: itself and the '-' that follow it.</summary>
    private static int Hold(string cells, int index)
    {
        int hold = 1;
        while (hold < cells.Length && cells[(index + hold) % cells.Length] == '-') hold++;
        return hold;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
