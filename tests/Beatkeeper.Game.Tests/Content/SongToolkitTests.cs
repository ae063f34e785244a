/*
 * Tests the parts songs are composed from, each through small inputs whose results can be worked
 * out by hand. Pitches are MIDI-style semitone numbers, harmony is counted in beats, and motifs
 * and drum lanes are counted in steps, 16 to a bar. Text notations are checked both for what they
 * parse to and for what they refuse.
 */
using Beatkeeper.Game.Content.Songs;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>The composition toolkit: keys, chords, progressions, motifs, drum lanes and forms.</summary>
public sealed class SongToolkitTests
{
    /// <summary>
    /// Degrees count from zero and may leave the scale at either end. In C major on 60, degree 7 is
    /// the tonic an octave up (72) and degree -1 is the seventh below it (59).
    /// </summary>
    [Theory]
    [InlineData(60, Mode.Major, 0, 4, 60)]
    [InlineData(60, Mode.Major, 7, 4, 72)]
    [InlineData(60, Mode.Major, -1, 4, 59)]
    [InlineData(69, Mode.Minor, 2, 4, 72)]
    [InlineData(64, Mode.HarmonicMinor, 6, 4, 75)]
    [InlineData(66, Mode.Phrygian, 1, 4, 67)]
    public void Scale_degrees_run_on_through_the_octaves(int tonic, Mode mode, int degree, int octave, int pitch) =>
        Assert.Equal(pitch, new Key(tonic, mode).Pitch(degree, octave));

    /// <summary>
    /// The numeral can override the key: V7 in A minor holds 68, a G sharp that the natural minor
    /// scale lacks.
    /// </summary>
    [Theory]
    [InlineData("V7", 69, Mode.Minor, new[] { 64, 68, 71, 74 })]
    [InlineData("bVII", 60, Mode.Major, new[] { 70, 74, 77 })]
    [InlineData("ii°", 60, Mode.Minor, new[] { 62, 65, 68 })]
    [InlineData("IVmaj7", 60, Mode.Major, new[] { 65, 69, 72, 76 })]
    [InlineData("vi7", 60, Mode.Major, new[] { 69, 72, 76, 79 })]
    [InlineData("Isus4", 60, Mode.Major, new[] { 60, 65, 67 })]
    [InlineData("II", 66, Mode.Phrygian, new[] { 67, 71, 74 })]
    public void Roman_numerals_name_chords_of_the_key(string numeral, int tonic, Mode mode, int[] notes)
    {
        var key = new Key(tonic, mode);
        var chord = Chord.Parse(numeral);

        // The row's first note is also the point the tones are counted up from, so it is input as
        // well as expectation.
        Assert.Equal(notes, chord.TonesFrom(key, notes[0], notes.Length));
    }

    [Theory]
    [InlineData("IX")]
    [InlineData("Vbogus")]
    [InlineData("")]
    public void A_malformed_numeral_is_refused(string numeral) =>
        Assert.ThrowsAny<Exception>(() => Chord.Parse(numeral));

    [Fact]
    public void Voicings_move_as_little_as_they_can()
    {
        var key = Key.Major(60);
        // The first chord has no predecessor, hence null. Later calls pass the previous voicing,
        // which they should stay close to.
        var c = Chord.Parse("I").Voicing(key, 3, 55, 72, null);
        var f = Chord.Parse("IV").Voicing(key, 3, 55, 72, c);
        var g = Chord.Parse("V").Voicing(key, 3, 55, 72, f);

        Assert.All(new[] { c, f, g }, v => Assert.All(v, p => Assert.InRange(p, 55, 72)));
        // Voices are paired in order and their moves added up. From 60 64 67 to 60 65 69 costs 0 +
        // 1 + 2 = 3 semitones.
        Assert.True(f.Zip(c).Sum(p => Math.Abs(p.First - p.Second)) <= 3, string.Join(" ", f));
        Assert.True(g.Zip(f).Sum(p => Math.Abs(p.First - p.Second)) <= 6, string.Join(" ", g));
    }

    [Fact]
    public void A_progression_loops_with_its_chord_lengths()
    {
        // Lengths are in bars of four beats, one bar if omitted: i fills beats 0 to 8, VI to 12,
        // VII to 14 and V to 16, where the loop restarts.
        var p = Progression.Parse("i:2 VI VII:0.5 V:0.5");

        Assert.Equal(16, p.LengthBeats);
        Assert.Equal("i", p.At(7.9).Name);
        Assert.Equal("VI", p.At(8).Name);
        Assert.Equal("VII", p.At(12).Name);
        Assert.Equal("V", p.At(14).Name);
        Assert.Equal("i", p.At(16).Name);
        Assert.Equal(2, p.BeatsToChange(14));
    }

    [Fact]
    public void A_motif_reads_its_rhythm_and_degrees_and_answers_by_coming_home()
    {
        // A capital X is an accented note, a dash lengthens the note before it and a dot is
        // silence. The degrees are handed to the notes in turn, as written.
        var m = Motif.Parse("X-x. x... ..x- x...", "4 5 3 2 1");

        Assert.Equal(16, m.Steps);
        Assert.Equal(new MotifNote(0, 2, 4, true), m.Notes[0]);
        Assert.Equal(new MotifNote(2, 1, 5, false), m.Notes[1]);
        Assert.Equal(new MotifNote(4, 1, 3, false), m.Notes[2]);
        var answer = m.Answer(0);
        Assert.Equal(0, answer.Notes[^1].Degree);
        // The closing note is held to the end of the motif: starting at step 12, it would last 4
        // steps.
        Assert.Equal(16 - answer.Notes[^1].Step, answer.Notes[^1].Length);
        Assert.All(m.Sparse().Notes, n => Assert.True(n.Step % 4 == 0 || n.Accent || n.Length >= 4));
        Assert.True(m.Ornamented().Notes.Count > m.Notes.Count);
        // Two notes need exactly two degrees; one too few and one too many are both refused.
        Assert.Throws<FormatException>(() => Motif.Parse("x.x.", "1"));
        Assert.Throws<FormatException>(() => Motif.Parse("x.x.", "1 2 3"));
    }

    [Fact]
    public void Drum_lanes_hold_whole_bars_of_known_marks()
    {
        var groove = new DrumPattern(kick: "X...x...x...x...", snare: "....o.......g...");

        // Step 16 is past the single bar and wraps to step 0, the accented kick.
        Assert.Equal(1f, groove.At(Beatkeeper.Platform.Audio.Synth.Instrument.Kick, 16));
        Assert.Equal(0.5f, groove.At(Beatkeeper.Platform.Audio.Synth.Instrument.Snare, 4));
        Assert.Equal(0f, groove.At(Beatkeeper.Platform.Audio.Synth.Instrument.ClosedHat, 0));
        Assert.Throws<FormatException>(() => new DrumPattern(kick: "x...x..."));
        // This lane has its full 16 marks, so only the unknown y can cause the refusal.
        Assert.Throws<FormatException>(() => new DrumPattern(kick: "x...y...x...x..."));
    }

    [Theory]
    [InlineData(95)]
    [InlineData(108)]
    [InlineData(124)]
    [InlineData(140)]
    [InlineData(160)]
    public void The_usual_form_has_its_first_drop_under_way_at_40_percent(double tempo)
    {
        var form = Form.Standard(tempo, 135);
        // A bar of four beats lasts 240 / tempo seconds, which is 2 s at 120 BPM.
        double seconds = form.Bars * 240 / tempo;
        var atPreview = form.At((int)(form.Bars * Form.PreviewShare));

        Assert.InRange(seconds, 105, 165);
        Assert.Equal(SectionKind.Drop, atPreview.Kind);
        Assert.Equal(0, atPreview.Occurrence);
    }
}
