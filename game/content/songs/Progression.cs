namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// A chord progression that loops: "i VI III VII" (one bar each) or "i:2 iv:1 V7:0.5 V:0.5" (bars given
/// after a colon). A section plays it from its first bar and starts over when it runs out.
/// </summary>
public sealed class Progression
{
    private readonly Chord[] chords;
    private readonly double[] startBeats;

    private Progression(Chord[] chords, double[] bars, string text)
    {
        this.chords = chords;
        startBeats = new double[chords.Length + 1];
        for (int i = 0; i < chords.Length; i++) startBeats[i + 1] = startBeats[i] + 4 * bars[i];
        Text = text;
    }

    public string Text { get; }

    /// <summary>Length of one pass, in beats.</summary>
    public double LengthBeats => startBeats[^1];

    public static Progression Parse(string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var chords = new Chord[parts.Length];
        var bars = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            string[] p = parts[i].Split(':');
            chords[i] = Chord.Parse(p[0]);
            bars[i] = p.Length > 1 ? double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            if (!(bars[i] > 0)) throw new FormatException($"'{parts[i]}' lasts no time.");
        }

        return new Progression(chords, bars, text);
    }

    /// <summary>The chord sounding <paramref name="beat"/> beats after the progression started.</summary>
    public Chord At(double beat) => chords[IndexAt(beat)];

    /// <summary>Beats from <paramref name="beat"/> to the next chord change.</summary>
    public double BeatsToChange(double beat)
    {
        double t = Wrap(beat);
        return startBeats[IndexAt(beat) + 1] - t;
    }

    private int IndexAt(double beat)
    {
        double t = Wrap(beat);
        for (int i = 0; i < chords.Length; i++)
            if (t < startBeats[i + 1] - 1e-9) return i;
        return chords.Length - 1;
    }

    private double Wrap(double beat)
    {
        double t = beat % LengthBeats;
        return t < 0 ? t + LengthBeats : t;
    }

    public override string ToString() => Text;
}
