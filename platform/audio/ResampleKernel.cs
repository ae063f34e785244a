namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A polyphase windowed-sinc interpolator for one pair of rates (clip rate to output rate). A voice's
/// position is a whole clip frame plus a fraction counted in 1/outRate steps; for the usual rates that
/// fraction takes only outRate/gcd values (7 for 48000 to 56000), so each gets its own exact row of
/// taps. Odd rate pairs fall back to 4096 rows, picked by nearest phase. Rows sum to 1 (DC is kept),
/// the cut-off sits below both Nyquist frequencies, and a Kaiser window keeps images and aliases about
/// 80 dB down.
/// </summary>
internal sealed class ResampleKernel
{
    private const int MaxPhases = 4096;
    private const int BaseTaps = 32;
    private const double Beta = 8.0;
    private const double CutoffFraction = 0.92;

    public ResampleKernel(int clipRate, int outRate)
    {
        ClipRate = clipRate;
        OutRate = outRate;
        Identity = clipRate == outRate;
        int g = Gcd(clipRate, outRate);
        int exactPhases = outRate / g;
        if (exactPhases <= MaxPhases)
        {
            PhaseUnit = g;
            Phases = exactPhases;
            PhaseScale = 1.0;
        }
        else
        {
            PhaseUnit = 1;
            Phases = MaxPhases;
            PhaseScale = MaxPhases / (double)outRate;
        }
        PhaseModulus = outRate / PhaseUnit;
        StepWhole = clipRate / outRate;
        StepPhase = clipRate % outRate / PhaseUnit;

        double ratio = Math.Min(1.0, outRate / (double)clipRate);
        double cutoff = CutoffFraction * ratio;
        int taps = (int)Math.Ceiling(BaseTaps / ratio);
        taps = Math.Min(256, (taps + 7) / 8 * 8);
        Taps = Identity ? 1 : taps;
        Half = Taps / 2;
        Coefficients = Identity ? [1f] : Build(Phases, Taps, cutoff);
    }

    public int ClipRate { get; }
    public int OutRate { get; }

    /// <summary>Same rates: frames are copied, bit for bit.</summary>
    public bool Identity { get; }

    /// <summary>Taps per row, a multiple of 8; they cover frames floor(x) - Half + 1 .. floor(x) + Half.</summary>
    public int Taps { get; }

    public int Half { get; }

    /// <summary>Rows of taps.</summary>
    public int Phases { get; }

    /// <summary>A voice's phase is always a multiple of this (in 1/outRate steps).</summary>
    public int PhaseUnit { get; }

    /// <summary>outRate / PhaseUnit: the phase counter wraps into a frame at this value.</summary>
    public int PhaseModulus { get; }

    /// <summary>Row of a phase counter value: round(counter * PhaseScale).</summary>
    public double PhaseScale { get; }

    /// <summary>Whole clip frames advanced per output frame.</summary>
    public int StepWhole { get; }

    /// <summary>Phase counter steps advanced per output frame.</summary>
    public int StepPhase { get; }

    /// <summary>Phases * Taps coefficients, row by row.</summary>
    public float[] Coefficients { get; }

    /// <summary>
    /// Rounds a phase in [0, outRate) (in 1/outRate steps) to the nearest one this kernel can hold,
    /// staying inside the same frame.
    /// </summary>
    public long Quantise(long phase)
    {
        if (PhaseUnit == 1) return phase;
        long q = (phase + PhaseUnit / 2) / PhaseUnit * PhaseUnit;
        return q >= OutRate ? q - PhaseUnit : q;
    }

    private static float[] Build(int phases, int taps, double cutoff)
    {
        var c = new float[phases * taps];
        int half = taps / 2;
        double i0Beta = BesselI0(Beta);
        var row = new double[taps];
        for (int p = 0; p < phases; p++)
        {
            double frac = p / (double)phases;
            double sum = 0;
            for (int j = 0; j < taps; j++)
            {
                double d = half - 1 - j + frac; // distance from the tap's frame to the read position
                double u = d / half;
                double w = Math.Abs(u) >= 1 ? 0 : BesselI0(Beta * Math.Sqrt(1 - u * u)) / i0Beta;
                double x = Math.PI * cutoff * d;
                double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(x) / x;
                row[j] = cutoff * sinc * w;
                sum += row[j];
            }
            for (int j = 0; j < taps; j++) c[p * taps + j] = (float)(row[j] / sum);
        }
        return c;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, q = x * x / 4;
        for (int k = 1; k < 60; k++)
        {
            term *= q / (k * (double)k);
            sum += term;
            if (term < sum * 1e-17) break;
        }
        return sum;
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
