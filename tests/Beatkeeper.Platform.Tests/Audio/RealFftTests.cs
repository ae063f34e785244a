/*
 * Holds RealFft.Magnitudes to two references. FftSharp, an independent transform, shows that the
 * values are right within a small tolerance. OneAtATime, a plain scalar version of the same
 * algorithm, shows that they are the same to the last bit, so a change to the order of the
 * arithmetic in either one can fail the test.
 */
using System.Numerics;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public class RealFftTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(1024)]
    [InlineData(8192)]
    public void MagnitudesMatchFftSharp(int n)
    {
        var rng = new Random(n);
        var samples = new double[n];
        for (int i = 0; i < n; i++) samples[i] = rng.NextDouble() * 2 - 1;
        var reference = samples.Select(x => new Complex(x, 0)).ToArray();
        FftSharp.FFT.Forward(reference);

        var magnitudes = new float[n / 2];
        new RealFft(n).Magnitudes(samples, magnitudes, 1.0);

        // The tolerance is a millionth of the bin plus a fixed millionth, which keeps bins near
        // zero from needing an impossible precision.
        for (int k = 0; k < n / 2; k++) Assert.Equal(reference[k].Magnitude, magnitudes[k], reference[k].Magnitude * 1e-6 + 1e-6);
    }

    [Theory]
    [InlineData(16, 0)]
    [InlineData(64, 0)]
    [InlineData(1024, 0)]
    [InlineData(4096, 0)]
    [InlineData(1024, 700)]
    [InlineData(32, 31)]
    public void Magnitudes_are_those_of_the_butterflies_made_one_at_a_time_to_the_bit(int n, int silentFrom)
    {
        var rng = new Random(n + 1);
        var samples = new double[n];
        // A song's start or end: silence after some samples, where zeros of either sign come up in the bins.
        for (int i = 0; i < n; i++) samples[i] = silentFrom > 0 && i >= silentFrom ? 0 : rng.NextDouble() * 2 - 1;
        var magnitudes = new float[n / 2];
        new RealFft(n).Magnitudes(samples, magnitudes, 0.37);

        var expected = OneAtATime(samples, 0.37);
        for (int k = 0; k < n / 2; k++) Assert.Equal(BitConverter.SingleToInt32Bits(expected[k]), BitConverter.SingleToInt32Bits(magnitudes[k]));
    }

    // The transform with every butterfly on its own, in the order and with the operations of the plain loop.
    private static float[] OneAtATime(double[] samples, double scale)
    {
        int n = samples.Length, m = n / 2;
        int bits = System.Numerics.BitOperations.Log2((uint)m);
        var re = new double[m];
        var im = new double[m];
        for (int i = 0; i < m; i++)
        {
            int r = 0;
            // Reverses the bits of i to find where the sample pair goes: with m = 8, i = 3 (011)
            // goes to 6 (110). Even samples become the real parts and odd ones the imaginary
            // parts, so n reals fit m = n / 2 complex points.
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            re[r] = samples[2 * i];
            im[r] = samples[2 * i + 1];
        }

        for (int size = 2; size <= m; size <<= 1)
        {
            int half = size >> 1, step = m / size;
            for (int start = 0; start < m; start += size)
            {
                for (int j = 0; j < half; j++)
                {
                    double wr = Math.Cos(2 * Math.PI * (j * step) / m), wi = -Math.Sin(2 * Math.PI * (j * step) / m);
                    int a = start + j, b = a + half;
                    double tr = re[b] * wr - im[b] * wi;
                    double ti = re[b] * wi + im[b] * wr;
                    // The lower half is written first because it needs re[a] and im[a] as they
                    // were before the sums below change them.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }

        var result = new float[m];
        for (int k = 0; k < m; k++)
        {
            // Bin k is paired with its mirror m - k to separate the spectra of the even samples
            // (er, ei) and the odd ones (or, oi). Bin 0 is its own mirror; m - 0 would lie past
            // the array.
            int mk = k == 0 ? 0 : m - k;
            double zr = re[k], zi = im[k], cr = re[mk], ci = -im[mk];
            double er = (zr + cr) * 0.5, ei = (zi + ci) * 0.5;
            double or = (zi - ci) * 0.5, oi = -(zr - cr) * 0.5;
            double wr = Math.Cos(2 * Math.PI * k / n), wi = -Math.Sin(2 * Math.PI * k / n);
            double xr = er + or * wr - oi * wi;
            double xi = ei + or * wi + oi * wr;
            // Scaled in double and rounded to float once; rounding before scaling could change the
            // last bit.
            result[k] = (float)(Math.Sqrt(xr * xr + xi * xi) * scale);
        }

        return result;
    }
}
