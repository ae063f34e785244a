namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// A song's key: a tonic and a mode. Scale degrees count from 0 (the tonic) and run on past the octave
/// in both directions: degree 7 is the tonic an octave up, degree -1 the leading note below.
/// </summary>
public sealed class Key
{
    private static readonly int[][] Steps =
    [
        [0, 2, 4, 5, 7, 9, 11], // major
        [0, 2, 3, 5, 7, 8, 10], // natural minor
        [0, 2, 3, 5, 7, 8, 11], // harmonic minor
        [0, 2, 3, 5, 7, 9, 10], // dorian
        [0, 1, 3, 5, 7, 8, 10], // phrygian
        [0, 2, 4, 5, 7, 9, 10], // mixolydian
        [0, 2, 4, 6, 7, 9, 11], // lydian
    ];

    private readonly int[] steps;

    /// <param name="tonic">MIDI note of the tonic; only its pitch class matters, every part picks its own octave.</param>
    public Key(int tonic, Mode mode)
    {
        Tonic = ((tonic % 12) + 12) % 12;
        Mode = mode;
        steps = Steps[(int)mode];
    }

    /// <summary>Pitch class of the tonic, 0 (C) to 11 (B).</summary>
    public int Tonic { get; }

    public Mode Mode { get; }

    public static Key Major(int tonic) => new(tonic, Mode.Major);

    public static Key Minor(int tonic) => new(tonic, Mode.Minor);

    /// <summary>Semitones of <paramref name="degree"/> above the tonic (negative below it).</summary>
    public int Offset(int degree) => steps[FloorMod(degree, 7)] + 12 * FloorDiv(degree, 7);

    /// <summary>The MIDI note of <paramref name="degree"/> counted from the tonic of the octave that starts at <paramref name="octave"/>'s C (octave 4 holds middle C, 60).</summary>
    public int Pitch(int degree, int octave) => 12 * (octave + 1) + Tonic + Offset(degree);

    /// <summary>True when <paramref name="pitch"/> belongs to the scale.</summary>
    public bool Contains(int pitch)
    {
        int pc = FloorMod(pitch - Tonic, 12);
        return Array.IndexOf(steps, pc) >= 0;
    }

    public override string ToString() => $"{Names[Tonic]} {Mode}";

    internal static int FloorMod(int a, int b) => ((a % b) + b) % b;

    internal static int FloorDiv(int a, int b) => (int)Math.Floor(a / (double)b);

    private static readonly string[] Names = ["C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B"];
}
