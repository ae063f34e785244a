using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// Adds the lanes of a bank's output to the left and right buffers, lane after lane in lane order, so each
/// sample is summed in the same order whichever way it is computed: eight frames at a time through an 8 x 8
/// transpose where the processor has AVX, one frame at a time elsewhere. The bank output holds, per frame,
/// the eight left lanes, then the eight right lanes.
/// </summary>
internal static class LaneSum
{
    private const int Lanes = LaneBank.Lanes;
    private const int Stride = 2 * Lanes;

    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(ReadOnlySpan<float> lanes, int count, Span<float> left, Span<float> right)
    {
        if (lanes.Length < left.Length * Stride || right.Length != left.Length)
            throw new ArgumentException("The bank output must hold every frame of the span.", nameof(lanes));
        ref float o = ref Unsafe.AsRef(in lanes[0]);
        int i = 0;
        if (Avx.IsSupported)
        {
            Span<Vector256<float>> columns = stackalloc Vector256<float>[Lanes];
            ref float l = ref left[0];
            ref float r = ref right[0];
            for (; i + Lanes <= left.Length; i += Lanes)
            {
                ref float rows = ref Unsafe.Add(ref o, i * Stride);
                Transpose(ref rows, columns);
                var sum = Vector256.LoadUnsafe(ref l, (nuint)i);
                for (int j = 0; j < count; j++) sum += columns[j];
                sum.StoreUnsafe(ref l, (nuint)i);
                Transpose(ref Unsafe.Add(ref rows, Lanes), columns);
                sum = Vector256.LoadUnsafe(ref r, (nuint)i);
                for (int j = 0; j < count; j++) sum += columns[j];
                sum.StoreUnsafe(ref r, (nuint)i);
            }
        }

        for (; i < left.Length; i++)
        {
            ref float frame = ref Unsafe.Add(ref o, i * Stride);
            float sl = left[i], sr = right[i];
            for (int j = 0; j < count; j++)
            {
                sl += Unsafe.Add(ref frame, j);
                sr += Unsafe.Add(ref frame, Lanes + j);
            }

            left[i] = sl;
            right[i] = sr;
        }
    }

    /// <summary>
    /// Adds up to sixteen lanes of one value per frame (<paramref name="lanes"/> holds 16 floats a frame), each
    /// times its lane's left and right gain, lane after lane in lane order: the same sums as
    /// <see cref="Add"/> of the scaled lanes.
    /// </summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(ReadOnlySpan<float> lanes, ReadOnlySpan<float> gainLeft, ReadOnlySpan<float> gainRight, Span<float> left, Span<float> right)
    {
        int count = gainLeft.Length;
        if (lanes.Length < left.Length * Stride || right.Length != left.Length || gainRight.Length != count || count > Stride)
            throw new ArgumentException("The bank output must hold every frame of the span, and each lane its two gains.", nameof(lanes));
        ref float o = ref Unsafe.AsRef(in lanes[0]);
        int i = 0;
        if (Avx.IsSupported)
        {
            Span<Vector256<float>> columns = stackalloc Vector256<float>[Lanes];
            Span<Vector256<float>> gl = stackalloc Vector256<float>[Stride];
            Span<Vector256<float>> gr = stackalloc Vector256<float>[Stride];
            for (int j = 0; j < count; j++)
            {
                gl[j] = Vector256.Create(gainLeft[j]);
                gr[j] = Vector256.Create(gainRight[j]);
            }
            int low = Math.Min(count, Lanes);
            ref float l = ref left[0];
            ref float r = ref right[0];
            for (; i + Lanes <= left.Length; i += Lanes)
            {
                ref float rows = ref Unsafe.Add(ref o, i * Stride);
                Transpose(ref rows, columns);
                var sumL = Vector256.LoadUnsafe(ref l, (nuint)i);
                var sumR = Vector256.LoadUnsafe(ref r, (nuint)i);
                for (int j = 0; j < low; j++)
                {
                    sumL += columns[j] * gl[j];
                    sumR += columns[j] * gr[j];
                }
                if (count > Lanes)
                {
                    Transpose(ref Unsafe.Add(ref rows, Lanes), columns);
                    for (int j = Lanes; j < count; j++)
                    {
                        sumL += columns[j - Lanes] * gl[j];
                        sumR += columns[j - Lanes] * gr[j];
                    }
                }
                sumL.StoreUnsafe(ref l, (nuint)i);
                sumR.StoreUnsafe(ref r, (nuint)i);
            }
        }

        for (; i < left.Length; i++)
        {
            ref float frame = ref Unsafe.Add(ref o, i * Stride);
            float sl = left[i], sr = right[i];
            for (int j = 0; j < count; j++)
            {
                float y = Unsafe.Add(ref frame, j);
                sl += y * gainLeft[j];
                sr += y * gainRight[j];
            }

            left[i] = sl;
            right[i] = sr;
        }
    }

    // Eight rows of eight lanes, Stride floats apart, turned into eight columns (one per lane, eight frames each).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Transpose(ref float rows, Span<Vector256<float>> columns) => Transpose(ref rows, Stride, columns);

    /// <summary>Eight rows of eight lanes, <paramref name="stride"/> floats apart, turned into eight columns (one per lane, eight frames each); needs AVX.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Transpose(ref float rows, nuint stride, Span<Vector256<float>> columns)
    {
        var r0 = Vector256.LoadUnsafe(ref rows, 0 * stride);
        var r1 = Vector256.LoadUnsafe(ref rows, 1 * stride);
        var r2 = Vector256.LoadUnsafe(ref rows, 2 * stride);
        var r3 = Vector256.LoadUnsafe(ref rows, 3 * stride);
        var r4 = Vector256.LoadUnsafe(ref rows, 4 * stride);
        var r5 = Vector256.LoadUnsafe(ref rows, 5 * stride);
        var r6 = Vector256.LoadUnsafe(ref rows, 6 * stride);
        var r7 = Vector256.LoadUnsafe(ref rows, 7 * stride);
        var t0 = Avx.UnpackLow(r0, r1);
        var t1 = Avx.UnpackHigh(r0, r1);
        var t2 = Avx.UnpackLow(r2, r3);
        var t3 = Avx.UnpackHigh(r2, r3);
        var t4 = Avx.UnpackLow(r4, r5);
        var t5 = Avx.UnpackHigh(r4, r5);
        var t6 = Avx.UnpackLow(r6, r7);
        var t7 = Avx.UnpackHigh(r6, r7);
        var u0 = Avx.Shuffle(t0, t2, 0x44);
        var u1 = Avx.Shuffle(t0, t2, 0xEE);
        var u2 = Avx.Shuffle(t1, t3, 0x44);
        var u3 = Avx.Shuffle(t1, t3, 0xEE);
        var u4 = Avx.Shuffle(t4, t6, 0x44);
        var u5 = Avx.Shuffle(t4, t6, 0xEE);
        var u6 = Avx.Shuffle(t5, t7, 0x44);
        var u7 = Avx.Shuffle(t5, t7, 0xEE);
        columns[0] = Avx.Permute2x128(u0, u4, 0x20);
        columns[1] = Avx.Permute2x128(u1, u5, 0x20);
        columns[2] = Avx.Permute2x128(u2, u6, 0x20);
        columns[3] = Avx.Permute2x128(u3, u7, 0x20);
        columns[4] = Avx.Permute2x128(u0, u4, 0x31);
        columns[5] = Avx.Permute2x128(u1, u5, 0x31);
        columns[6] = Avx.Permute2x128(u2, u6, 0x31);
        columns[7] = Avx.Permute2x128(u3, u7, 0x31);
    }
}
