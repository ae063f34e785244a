namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// Triangular bands spaced evenly on the mel scale (FftSharp's) over the bins of a real FFT: each band sums the
/// power of the bins under its triangle. Bands narrower than a bin still take the nearest bin, so every band sees
/// some energy.
/// </summary>
internal sealed class MelFilterBank
{
    private readonly int[] _first;
    private readonly float[][] _weights;

    public MelFilterBank(int bands, int fftSize, double sampleRate, double lowHz, double highHz)
    {
        Bands = bands;
        _first = new int[bands];
        _weights = new float[bands][];
        double binHz = sampleRate / fftSize;
        int bins = fftSize / 2;
        double lowMel = FftSharp.Mel.FromFreq(lowHz), highMel = FftSharp.Mel.FromFreq(Math.Min(highHz, sampleRate / 2));
        var edges = new double[bands + 2];
        for (int i = 0; i < edges.Length; i++) edges[i] = FftSharp.Mel.ToFreq(lowMel + (highMel - lowMel) * i / (bands + 1));
        CentreHz = new double[bands];
        for (int b = 0; b < bands; b++)
        {
            double lo = edges[b], mid = edges[b + 1], hi = edges[b + 2];
            CentreHz[b] = mid;
            int start = Math.Clamp((int)Math.Ceiling(lo / binHz), 1, bins - 1);
            int end = Math.Clamp((int)Math.Floor(hi / binHz), start, bins - 1);
            var weights = new float[end - start + 1];
            double sum = 0;
            for (int k = start; k <= end; k++)
            {
                double f = k * binHz;
                double w = f <= mid ? (f - lo) / (mid - lo) : (hi - f) / (hi - mid);
                weights[k - start] = (float)Math.Max(w, 0);
                sum += weights[k - start];
            }
            if (sum <= 1e-9)
            {
                start = Math.Clamp((int)Math.Round(mid / binHz), 1, bins - 1);
                weights = [1f];
            }
            _first[b] = start;
            _weights[b] = weights;
        }
    }

    public int Bands { get; }

    /// <summary>The centre frequency of each band, in hertz.</summary>
    public double[] CentreHz { get; }

    /// <summary>Writes each band's power from the bins' power into <paramref name="bands"/>.</summary>
    public void Apply(ReadOnlySpan<float> power, Span<float> bands)
    {
        for (int b = 0; b < Bands; b++)
        {
            var w = _weights[b];
            var p = power.Slice(_first[b], w.Length);
            float sum = 0;
            for (int k = 0; k < w.Length; k++) sum += w[k] * p[k];
            bands[b] = sum;
        }
    }
}
