using System.Globalization;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// A short melodic idea: a rhythm on a grid of sixteenths and the scale degree of each note. Written as
/// two texts: the rhythm, one character per sixteenth ('x' a note, 'X' an accented note, '-' the note
/// goes on, '.' silence; spaces and '|' are only for the eye), and the degrees, one per note
/// ("0 2 4 -1"). Hooks are built by repeating a motif and varying it: other endings, an answering
/// phrase that comes home, a sparser or more ornamented take, a transposition.
/// </summary>
public sealed class Motif
{
    public Motif(IEnumerable<MotifNote> notes, int steps)
    {
        Notes = notes.OrderBy(n => n.Step).ToArray();
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        Steps = steps;
    }

    public IReadOnlyList<MotifNote> Notes { get; }

    /// <summary>Length in sixteenth steps (16 per bar).</summary>
    public int Steps { get; }

    public int Bars => (Steps + 15) / 16;

    public static Motif Parse(string rhythm, string degrees)
    {
        ArgumentNullException.ThrowIfNull(rhythm);
        ArgumentNullException.ThrowIfNull(degrees);
        var cells = rhythm.Where(c => c != ' ' && c != '|').ToArray();
        var values = degrees.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => int.Parse(d, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();
        var notes = new List<MotifNote>();
        int v = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            char c = cells[i];
            if (c is '-' or '.') continue;
            if (c is not ('x' or 'X')) throw new FormatException($"Unknown rhythm mark '{c}' in '{rhythm}'.");
            if (v >= values.Length) throw new FormatException($"The rhythm '{rhythm}' has more notes than the degrees '{degrees}'.");
            int length = 1;
            while (i + length < cells.Length && cells[i + length] == '-') length++;
            notes.Add(new MotifNote(i, length, values[v++], c == 'X'));
        }

        if (v != values.Length) throw new FormatException($"The degrees '{degrees}' have more notes than the rhythm '{rhythm}'.");
        return new Motif(notes, cells.Length);
    }

    /// <summary>The same motif, every note moved by <paramref name="degrees"/> scale steps.</summary>
    public Motif Transposed(int degrees) => new(Notes.Select(n => n with { Degree = n.Degree + degrees }), Steps);

    /// <summary>The motif with its last notes sung to other degrees.</summary>
    public Motif WithEnding(params int[] degrees)
    {
        var notes = Notes.ToArray();
        for (int i = 0; i < degrees.Length && i < notes.Length; i++)
        {
            int k = notes.Length - degrees.Length + i;
            if (k >= 0) notes[k] = notes[k] with { Degree = degrees[i] };
        }

        return new Motif(notes, Steps);
    }

    /// <summary>
    /// The answering phrase: the last note comes home to <paramref name="home"/> (in the octave nearest to
    /// the note before it) and is held to the end of the motif.
    /// </summary>
    public Motif Answer(int home = 0)
    {
        var notes = Notes.ToArray();
        if (notes.Length == 0) return this;
        var last = notes[^1];
        int before = notes.Length > 1 ? notes[^2].Degree : last.Degree;
        int target = home;
        while (target - before > 3) target -= 7;
        while (before - target > 3) target += 7;
        notes[^1] = last with { Degree = target, Length = Steps - last.Step, Accent = true };
        return new Motif(notes, Steps);
    }

    /// <summary>Only the notes on beats or accented, each held until the next one: a calmer take for breaks.</summary>
    public Motif Sparse()
    {
        var kept = Notes.Where(n => n.Step % 4 == 0 || n.Accent || n.Length >= 4).ToList();
        if (kept.Count == 0 && Notes.Count > 0) kept.Add(Notes[0]);
        var notes = new List<MotifNote>();
        for (int i = 0; i < kept.Count; i++)
        {
            int end = i + 1 < kept.Count ? kept[i + 1].Step : Steps;
            notes.Add(kept[i] with { Length = Math.Max(kept[i].Length, end - kept[i].Step) });
        }

        return new Motif(notes, Steps);
    }

    /// <summary>
    /// A busier take: where a note is followed by a silence of two or more steps, a passing note fills the
    /// gap on the way to the next note.
    /// </summary>
    public Motif Ornamented()
    {
        var notes = new List<MotifNote>();
        for (int i = 0; i < Notes.Count; i++)
        {
            var n = Notes[i];
            int nextStep = i + 1 < Notes.Count ? Notes[i + 1].Step : Steps;
            int gap = nextStep - (n.Step + n.Length);
            if (i + 1 < Notes.Count && gap >= 2 && n.Length <= 2)
            {
                int next = Notes[i + 1].Degree;
                int passing = next > n.Degree ? next - 1 : next < n.Degree ? next + 1 : next + 1;
                notes.Add(n);
                notes.Add(new MotifNote(nextStep - 1, 1, passing, false));
            }
            else
            {
                notes.Add(n);
            }
        }

        return new Motif(notes, Steps);
    }

    public override string ToString() => string.Join(" ", Notes.Select(n => $"{n.Step}:{n.Degree}"));
}
