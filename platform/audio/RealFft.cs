using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Magnitudes of the FFT of N real samples, without allocating: the samples are packed into N/2 complex
/// values, transformed by an iterative radix-2 FFT with precomputed twiddles and bit reversal, and
/// unpacked into the first N/2 bins.
/// </summary>
internal sealed class RealFft
{
    private readonly int _n;
    private readonly int _m;
    private readonly int[] _reverse;
    private readonly double[] _cosM, _sinM; // twiddles of the N/2-point transform
    private readonly double[] _cosN, _sinN; // twiddles of the unpacking step
    private readonly double[] _re, _im;
    // The twiddles of each butterfly stage, side by side (the stage of half-size h from index h - 1), with the
    // sine negated: a stage's butterflies then read them in order, four at a time.
    private readonly double[] _stageCos, _stageSin;

    public RealFft(int n)
    {
        if (n < 4 || (n & (n - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(n), n, "The FFT size is a power of two, 4 or more.");
        _n = n;
        _m = n / 2;
        _reverse = new int[_m];
        int bits = System.Numerics.BitOperations.Log2((uint)_m);
        for (int i = 0; i < _m; i++)
        {
            int r = 0;
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            _reverse[i] = r;
        }
        _cosM = new double[_m / 2 + 1];
        _sinM = new double[_m / 2 + 1];
        for (int k = 0; k < _cosM.Length; k++)
        {
            _cosM[k] = Math.Cos(2 * Math.PI * k / _m);
            _sinM[k] = Math.Sin(2 * Math.PI * k / _m);
        }
        _cosN = new double[_m];
        _sinN = new double[_m];
        for (int k = 0; k < _m; k++)
        {
            _cosN[k] = Math.Cos(2 * Math.PI * k / n);
            _sinN[k] = Math.Sin(2 * Math.PI * k / n);
        }
        _re = new double[_m];
        _im = new double[_m];
        _stageCos = new double[Math.Max(1, _m - 1)];
        _stageSin = new double[Math.Max(1, _m - 1)];
        for (int size = 2; size <= _m; size <<= 1)
        {
            int half = size >> 1, step = _m / size;
            for (int j = 0; j < half; j++)
            {
                _stageCos[half - 1 + j] = _cosM[j * step];
                _stageSin[half - 1 + j] = -_sinM[j * step];
            }
        }
    }

    // The butterflies of sizes 2 and 4, four at a time over two neighbouring runs of four values, each with the very
    // operations of the one-at-a-time loop (the pairs are brought together by shuffles, which change no value).
    // Vector code is not compiled ahead of time: where it is not inlined it is compiled optimised at its first call,
    // rather than run for the first thousand calls (twenty seconds of a song) at the quick, slow tier.
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private static void FirstStages(ref double r0, ref double i0, ref double c0, ref double s0, int m)
    {
        // Size 2: pairs (0, 1), (2, 3), ...; the twiddle is that of the stage of half-size 1.
        var w1r = Vector256.Create(c0);
        var w1i = Vector256.Create(s0);
        for (int start = 0; start < m; start += 8)
        {
            nuint p = (nuint)start, q = p + 4;
            var xr = Vector256.LoadUnsafe(ref r0, p);
            var yr = Vector256.LoadUnsafe(ref r0, q);
            var xi = Vector256.LoadUnsafe(ref i0, p);
            var yi = Vector256.LoadUnsafe(ref i0, q);
            var ra = Avx.UnpackLow(xr, yr);
            var rb = Avx.UnpackHigh(xr, yr);
            var ia = Avx.UnpackLow(xi, yi);
            var ib = Avx.UnpackHigh(xi, yi);
            var tr = rb * w1r - ib * w1i;
            var ti = rb * w1i + ib * w1r;
            var na = ra + tr;
            var nb = ra - tr;
            var ma = ia + ti;
            var mb = ia - ti;
            Avx.UnpackLow(na, nb).StoreUnsafe(ref r0, p);
            Avx.UnpackHigh(na, nb).StoreUnsafe(ref r0, q);
            Avx.UnpackLow(ma, mb).StoreUnsafe(ref i0, p);
            Avx.UnpackHigh(ma, mb).StoreUnsafe(ref i0, q);
        }

        // Size 4: pairs (0, 2), (1, 3), (4, 6), ...; the twiddles of the stage of half-size 2, for j = 0, 1, 0, 1.
        var w2r = Vector256.Create(Unsafe.Add(ref c0, 1), Unsafe.Add(ref c0, 2), Unsafe.Add(ref c0, 1), Unsafe.Add(ref c0, 2));
        var w2i = Vector256.Create(Unsafe.Add(ref s0, 1), Unsafe.Add(ref s0, 2), Unsafe.Add(ref s0, 1), Unsafe.Add(ref s0, 2));
        for (int start = 0; start < m; start += 8)
        {
            nuint p = (nuint)start, q = p + 4;
            var xr = Vector256.LoadUnsafe(ref r0, p);
            var yr = Vector256.LoadUnsafe(ref r0, q);
            var xi = Vector256.LoadUnsafe(ref i0, p);
            var yi = Vector256.LoadUnsafe(ref i0, q);
            var ra = Avx.Permute2x128(xr, yr, 0x20);
            var rb = Avx.Permute2x128(xr, yr, 0x31);
            var ia = Avx.Permute2x128(xi, yi, 0x20);
            var ib = Avx.Permute2x128(xi, yi, 0x31);
            var tr = rb * w2r - ib * w2i;
            var ti = rb * w2i + ib * w2r;
            var na = ra + tr;
            var nb = ra - tr;
            var ma = ia + ti;
            var mb = ia - ti;
            Avx.Permute2x128(na, nb, 0x20).StoreUnsafe(ref r0, p);
            Avx.Permute2x128(na, nb, 0x31).StoreUnsafe(ref r0, q);
            Avx.Permute2x128(ma, mb, 0x20).StoreUnsafe(ref i0, p);
            Avx.Permute2x128(ma, mb, 0x31).StoreUnsafe(ref i0, q);
        }
    }

    public int Size => _n;

    /// <summary>Writes |X[k]| * scale for k = 0 .. N/2 - 1 of the N real samples in <paramref name="samples"/>.</summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Magnitudes(ReadOnlySpan<double> samples, Span<float> magnitudes, double scale)
    {
        if (samples.Length != _n) throw new ArgumentException($"Expected {_n} samples.", nameof(samples));
        if (magnitudes.Length < _m) throw new ArgumentException($"Room for {_m} magnitudes is needed.", nameof(magnitudes));
        int m = _m;
        var re = _re;
        var im = _im;
        ref double r0 = ref MemoryMarshal.GetArrayDataReference(re);
        ref double i0 = ref MemoryMarshal.GetArrayDataReference(im);
        {
            // Every index here is below m (the samples hold 2m values, checked above; the reversal table holds a
            // permutation of 0 .. m - 1), so the scatter goes without bounds checks.
            ref int rev = ref MemoryMarshal.GetArrayDataReference(_reverse);
            ref double s = ref MemoryMarshal.GetReference(samples);
            for (int i = 0; i < m; i++)
            {
                int r = Unsafe.Add(ref rev, i);
                Unsafe.Add(ref r0, r) = Unsafe.Add(ref s, 2 * i);
                Unsafe.Add(ref i0, r) = Unsafe.Add(ref s, (2 * i) + 1);
            }
        }

        ref double c0 = ref MemoryMarshal.GetArrayDataReference(_stageCos);
        ref double s0 = ref MemoryMarshal.GetArrayDataReference(_stageSin);
        int firstSize = 2;
        if (Vector256.IsHardwareAccelerated && Avx.IsSupported && m >= 8)
        {
            FirstStages(ref r0, ref i0, ref c0, ref s0, m);
            firstSize = 8;
        }

        for (int size = firstSize; size <= m; size <<= 1)
        {
            int half = size >> 1;
            ref double wc = ref Unsafe.Add(ref c0, half - 1);
            ref double ws = ref Unsafe.Add(ref s0, half - 1);
            for (int start = 0; start < m; start += size)
            {
                int j = 0;
                if (Vector256.IsHardwareAccelerated)
                {
                    // Four butterflies at once, each with the very operations of the one-at-a-time loop below.
                    for (; j + 4 <= half; j += 4)
                    {
                        var wr = Vector256.LoadUnsafe(ref wc, (nuint)j);
                        var wi = Vector256.LoadUnsafe(ref ws, (nuint)j);
                        nuint a = (nuint)(start + j), b = a + (nuint)half;
                        var rb = Vector256.LoadUnsafe(ref r0, b);
                        var ib = Vector256.LoadUnsafe(ref i0, b);
                        var ra = Vector256.LoadUnsafe(ref r0, a);
                        var ia = Vector256.LoadUnsafe(ref i0, a);
                        var tr = rb * wr - ib * wi;
                        var ti = rb * wi + ib * wr;
                        (ra - tr).StoreUnsafe(ref r0, b);
                        (ia - ti).StoreUnsafe(ref i0, b);
                        (ra + tr).StoreUnsafe(ref r0, a);
                        (ia + ti).StoreUnsafe(ref i0, a);
                    }
                }

                for (; j < half; j++)
                {
                    double wr = Unsafe.Add(ref wc, j), wi = Unsafe.Add(ref ws, j);
                    int a = start + j, b = a + half;
                    double tr = re[b] * wr - im[b] * wi;
                    double ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
        // Unpack: X[k] = E[k] + W^k O[k], with E and O the transforms of the even and odd samples.
        int first = 0;
        if (Vector256.IsHardwareAccelerated && Avx2.IsSupported && m >= 8)
        {
            Unpack(0, m, scale, magnitudes);
            first = UnpackWide(m, scale, magnitudes);
        }

        for (int k = first; k < m; k++) Unpack(k, m, scale, magnitudes);
    }

    // One bin of the unpacking.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Unpack(int k, int m, double scale, Span<float> magnitudes)
    {
        var re = _re;
        var im = _im;
        int mk = k == 0 ? 0 : m - k;
        double zr = re[k], zi = im[k], cr = re[mk], ci = -im[mk];
        double er = (zr + cr) * 0.5, ei = (zi + ci) * 0.5;
        double or = (zi - ci) * 0.5, oi = -(zr - cr) * 0.5;
        double wr = _cosN[k], wi = -_sinN[k];
        double xr = er + or * wr - oi * wi;
        double xi = ei + or * wi + oi * wr;
        magnitudes[k] = (float)(Math.Sqrt(xr * xr + xi * xi) * scale);
    }

    // Bins 1 onwards four at a time, each lane with the very operations of Unpack (the mirrored bins m - k are read
    // as a run and turned round, which changes no value); returns the first bin left to do one at a time. Compiled
    // optimised at its first call, as FirstStages.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int UnpackWide(int m, double scale, Span<float> magnitudes)
    {
        ref double r0 = ref MemoryMarshal.GetArrayDataReference(_re);
        ref double i0 = ref MemoryMarshal.GetArrayDataReference(_im);
        ref double c0 = ref MemoryMarshal.GetArrayDataReference(_cosN);
        ref double s0 = ref MemoryMarshal.GetArrayDataReference(_sinN);
        ref float out0 = ref MemoryMarshal.GetReference(magnitudes);
        var half = Vector256.Create(0.5);
        var scales = Vector256.Create(scale);
        const byte Reverse = 0b00_01_10_11;
        int k = 1;
        for (; k + 4 <= m; k += 4)
        {
            // Bins k .. k + 3 mirror m - k .. m - k - 3.
            nuint at = (nuint)k, mirror = (nuint)(m - k - 3);
            var zr = Vector256.LoadUnsafe(ref r0, at);
            var zi = Vector256.LoadUnsafe(ref i0, at);
            var cr = Avx2.Permute4x64(Vector256.LoadUnsafe(ref r0, mirror), Reverse);
            var ci = -Avx2.Permute4x64(Vector256.LoadUnsafe(ref i0, mirror), Reverse);
            var er = (zr + cr) * half;
            var ei = (zi + ci) * half;
            var or = (zi - ci) * half;
            var oi = -(zr - cr) * half;
            var wr = Vector256.LoadUnsafe(ref c0, at);
            var wi = -Vector256.LoadUnsafe(ref s0, at);
            var xr = er + or * wr - oi * wi;
            var xi = ei + or * wi + oi * wr;
            Avx.ConvertToVector128Single(Vector256.Sqrt(xr * xr + xi * xi) * scales).StoreUnsafe(ref out0, at);
        }

        return k;
    }
}
