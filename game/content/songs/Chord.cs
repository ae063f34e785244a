namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// A chord written as a roman numeral in a key: "i", "VI", "bVII", "V7", "iv9", "IVmaj7", "ii°", "Isus4",
/// "vi7", "I5". Upper case is a major triad and lower case a minor one, whatever the key; "°" (or "dim")
/// makes it diminished, "+" augmented; "7" adds the minor seventh, "maj7" the major one, "9" a seventh and
/// a ninth, "add9" only the ninth; "sus2"/"sus4" replace the third; "5" is root and fifth only.
/// </summary>
public sealed class Chord
{
    private static readonly string[] Numerals = ["VII", "III", "VI", "IV", "II", "V", "I"];
    private static readonly int[] NumeralDegrees = [6, 2, 5, 3, 1, 4, 0];

    private Chord(string name, int degree, int accidental, int[] intervals)
    {
        Name = name;
        Degree = degree;
        Accidental = accidental;
        Intervals = intervals;
    }

    public string Name { get; }

    /// <summary>Scale degree of the root, 0 to 6.</summary>
    public int Degree { get; }

    /// <summary>Semitones by which the root leaves the scale ("bVII" is -1).</summary>
    public int Accidental { get; }

    /// <summary>Semitones of the chord's notes above its root, ascending, starting with 0.</summary>
    public IReadOnlyList<int> Intervals { get; }

    public static Chord Parse(string numeral)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(numeral);
        string s = numeral.Trim();
        int i = 0, accidental = 0;
        while (i < s.Length && (s[i] == 'b' || s[i] == '#'))
        {
            accidental += s[i] == 'b' ? -1 : 1;
            i++;
        }

        int degree = -1;
        bool upper = false;
        for (int n = 0; n < Numerals.Length; n++)
        {
            string roman = Numerals[n];
            if (i + roman.Length > s.Length) continue;
            string part = s.Substring(i, roman.Length);
            string lower = roman.ToLowerInvariant();
            if (part == roman || part == lower)
            {
                degree = NumeralDegrees[n];
                upper = part == roman;
                i += roman.Length;
                break;
            }
        }

        if (degree < 0) throw new FormatException($"'{numeral}' is not a roman-numeral chord.");
        string suffix = s[i..];
        var tones = new List<int> { 0, upper ? 4 : 3, 7 };
        if (suffix.StartsWith('°') || suffix.StartsWith("dim", StringComparison.Ordinal))
        {
            tones[1] = 3;
            tones[2] = 6;
            suffix = suffix.StartsWith('°') ? suffix[1..] : suffix[3..];
        }
        else if (suffix.StartsWith('+'))
        {
            tones[1] = 4;
            tones[2] = 8;
            suffix = suffix[1..];
        }

        switch (suffix)
        {
            case "": break;
            case "7": tones.Add(10); break;
            case "maj7": tones.Add(11); break;
            case "9": tones.Add(10); tones.Add(14); break;
            case "maj9": tones.Add(11); tones.Add(14); break;
            case "add9": tones.Add(14); break;
            case "6": tones.Add(9); break;
            case "sus2": tones[1] = 2; break;
            case "sus4": tones[1] = 5; break;
            case "7sus4": tones[1] = 5; tones.Add(10); break;
            case "5": tones.RemoveAt(1); break;
            default: throw new FormatException($"'{numeral}' has an unknown chord suffix '{suffix}'.");
        }

        return new Chord(numeral, degree, accidental, [.. tones.Order()]);
    }

    /// <summary>Semitones of the root above the key's tonic, 0 to 11.</summary>
    public int RootOffset(Key key) => Key.FloorMod(key.Offset(Degree) + Accidental, 12);

    /// <summary>The lowest root at or above <paramref name="low"/>.</summary>
    public int RootAtOrAbove(Key key, int low)
    {
        int pc = Key.FloorMod(key.Tonic + RootOffset(key), 12);
        return low + Key.FloorMod(pc - low, 12);
    }

    /// <summary>True when <paramref name="pitch"/>'s pitch class is one of the chord's notes.</summary>
    public bool Contains(Key key, int pitch)
    {
        int root = key.Tonic + RootOffset(key);
        foreach (int t in Intervals)
            if (Key.FloorMod(pitch - root - t, 12) == 0) return true;
        return false;
    }

    /// <summary>The chord note nearest to <paramref name="pitch"/> (the lower one on a tie).</summary>
    public int NearestTone(Key key, int pitch)
    {
        for (int d = 0; d <= 6; d++)
        {
            if (Contains(key, pitch - d)) return pitch - d;
            if (Contains(key, pitch + d)) return pitch + d;
        }

        return pitch;
    }

    /// <summary>
    /// The chord's notes spread upward from <paramref name="low"/>: <paramref name="count"/> notes taken
    /// from root position upward through the octaves.
    /// </summary>
    public int[] TonesFrom(Key key, int low, int count)
    {
        var result = new int[count];
        int root = RootAtOrAbove(key, low);
        var pcs = Intervals.Select(t => t % 12).Distinct().ToArray();
        int octave = 0, k = 0;
        for (int i = 0; i < count; i++)
        {
            result[i] = root + pcs[k] + 12 * octave;
            if (++k == pcs.Length)
            {
                k = 0;
                octave++;
            }
        }

        return result;
    }

    /// <summary>
    /// A close voicing of <paramref name="voices"/> notes within [<paramref name="low"/>, <paramref name="high"/>]
    /// that moves as little as possible from <paramref name="previous"/> (smooth voice leading).
    /// </summary>
    public int[] Voicing(Key key, int voices, int low, int high, IReadOnlyList<int>? previous)
    {
        int root = Key.FloorMod(key.Tonic + RootOffset(key), 12);
        Span<int> pcs = stackalloc int[Intervals.Count];
        int count = 0;
        foreach (int t in Intervals)
        {
            int pc = Key.FloorMod(root + t, 12);
            if (pcs[..count].IndexOf(pc) < 0) pcs[count++] = pc;
        }

        // Keep the characteristic notes when the chord has more notes than voices: drop the fifth first.
        int fifth = Key.FloorMod(root + 7, 12);
        while (count > voices && count > 2)
        {
            int at = pcs[..count].IndexOf(fifth);
            if (at < 0) at = count - 1;
            pcs[(at + 1)..count].CopyTo(pcs[at..]);
            count--;
        }

        pcs = pcs[..count];
        double previousMean = 0;
        if (previous is { Count: > 0 })
        {
            foreach (int q in previous) previousMean += q;
            previousMean /= previous.Count;
        }

        Span<int> v = stackalloc int[voices];
        Span<int> best = stackalloc int[voices];
        bool found = false;
        double bestCost = double.MaxValue;
        for (int bottom = low; bottom <= high; bottom++)
        {
            int start = pcs.IndexOf(Key.FloorMod(bottom, 12));
            if (start < 0) continue;
            int p = bottom;
            v[0] = p;
            for (int i = 1; i < voices; i++)
            {
                int gap = Key.FloorMod(pcs[(start + i) % count] - p, 12);
                p += gap == 0 ? 12 : gap;
                v[i] = p;
            }

            if (v[voices - 1] > high) continue;
            double mean = 0, cost = 0;
            foreach (int x in v) mean += x;
            mean /= voices;
            if (previous is { Count: > 0 })
            {
                foreach (int x in v)
                {
                    int nearest = int.MaxValue;
                    foreach (int q in previous) nearest = Math.Min(nearest, Math.Abs(x - q));
                    cost += nearest;
                }

                cost += 0.1 * Math.Abs(mean - previousMean);
            }
            else
            {
                cost = Math.Abs(mean - (low + high) / 2.0);
            }

            if (cost < bestCost)
            {
                bestCost = cost;
                v.CopyTo(best);
                found = true;
            }
        }

        return found ? best.ToArray() : TonesFrom(key, low, voices);
    }

    public override string ToString() => Name;
}
