using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Turns a run of a clip, from an exact position, into frames at the output rate. The scratch buffers
/// belong to the caller (the mixer), so nothing is allocated here.
/// </summary>
internal static class Resampler
{
    /// <summary>
    /// Writes <paramref name="outLeft"/>.Length output frames starting at clip position
    /// (<paramref name="frame"/> + <paramref name="phase"/> / outRate). With an empty
    /// <paramref name="outRight"/> only one channel is made: the right one when <paramref name="monoFromRight"/>.
    /// </summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(ResampleKernel k, AudioClip clip, bool loop, long frame, long phase,
        Span<float> outLeft, Span<float> outRight, bool monoFromRight, float[] scratchLeft, float[] scratchRight)
    {
        int n = outLeft.Length;
        bool stereo = !outRight.IsEmpty;
        if (k.Identity)
        {
            // Same rates: the phase is always 0 and frames are copied.
            int done = 0;
            while (done < n)
            {
                int m = Math.Min(n - done, scratchLeft.Length);
                ClipReader.ReadVirtual(clip, loop, frame + done, m, scratchLeft, scratchRight);
                if (stereo)
                {
                    scratchLeft.AsSpan(0, m).CopyTo(outLeft[done..]);
                    scratchRight.AsSpan(0, m).CopyTo(outRight[done..]);
                }
                else
                {
                    (monoFromRight ? scratchRight : scratchLeft).AsSpan(0, m).CopyTo(outLeft[done..]);
                }
                done += m;
            }
            return;
        }

        int taps = k.Taps;
        int clipRate = k.ClipRate, outRate = k.OutRate;
        int scratch = scratchLeft.Length;
        int produced = 0;
        while (produced < n)
        {
            // How many output frames fit the scratch: their source run is span frames long.
            long fit = ((long)(scratch - taps - 1) * outRate - phase) / clipRate;
            int m = (int)Math.Min(n - produced, Math.Max(1, fit));
            int span = (int)((phase + (long)(m - 1) * clipRate) / outRate) + taps;
            // One channel made: only that channel is read.
            if (stereo) ClipReader.ReadVirtual(clip, loop, frame - k.Half + 1, span, scratchLeft, scratchRight);
            else if (monoFromRight) ClipReader.ReadVirtualChannel(clip, loop, frame - k.Half + 1, span, true, scratchRight, scratchLeft);
            else ClipReader.ReadVirtualChannel(clip, loop, frame - k.Half + 1, span, false, scratchLeft, scratchRight);

            ref float coeffs = ref MemoryMarshal.GetArrayDataReference(k.Coefficients);
            ref float srcL = ref MemoryMarshal.GetArrayDataReference(monoFromRight && !stereo ? scratchRight : scratchLeft);
            ref float srcR = ref MemoryMarshal.GetArrayDataReference(scratchRight);
            int counter = (int)(phase / k.PhaseUnit);
            int modulus = k.PhaseModulus;
            int stepWhole = k.StepWhole, stepPhase = k.StepPhase;
            double scale = k.PhaseScale;
            int lastRow = k.Phases - 1;
            int pos = 0;
            var left = outLeft.Slice(produced, m);
            if (stereo)
            {
                var right = outRight.Slice(produced, m);
                for (int i = 0; i < m; i++)
                {
                    int row = Math.Min((int)(counter * scale + 0.5), lastRow);
                    ref float kr = ref Unsafe.Add(ref coeffs, row * taps);
                    Dot2(ref kr, ref Unsafe.Add(ref srcL, pos), ref Unsafe.Add(ref srcR, pos), taps, out float l, out float r);
                    left[i] = l;
                    right[i] = r;
                    pos += stepWhole;
                    counter += stepPhase;
                    if (counter >= modulus)
                    {
                        counter -= modulus;
                        pos++;
                    }
                }
            }
            else
            {
                int i = 0;
                if (Vector256.IsHardwareAccelerated && Avx.IsSupported && scale == 1.0 && lastRow == modulus - 1 && taps == 32)
                {
                    // The usual kernel's 32 taps: the same products and sums, with no loop over the taps.
                    for (; i + 4 <= m; i += 4)
                    {
                        var v0 = ExactProducts32(ref coeffs, ref srcL, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var v1 = ExactProducts32(ref coeffs, ref srcL, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var v2 = ExactProducts32(ref coeffs, ref srcL, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var v3 = ExactProducts32(ref coeffs, ref srcL, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var h = Avx.HorizontalAdd(Avx.HorizontalAdd(v0, v1), Avx.HorizontalAdd(v2, v3));
                        (h.GetLower() + h.GetUpper()).StoreUnsafe(ref MemoryMarshal.GetReference(left), (nuint)i);
                    }
                }
                else if (Vector256.IsHardwareAccelerated && Avx.IsSupported && scale == 1.0 && lastRow == modulus - 1)
                {
                    // Every phase has its own row (the usual rates): the row is the phase counter itself, which is what
                    // rounding counter * 1.0 gives, without the round trip through a double.
                    for (; i + 4 <= m; i += 4)
                    {
                        var v0 = ExactProducts(ref coeffs, ref srcL, taps, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var v1 = ExactProducts(ref coeffs, ref srcL, taps, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var v2 = ExactProducts(ref coeffs, ref srcL, taps, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var v3 = ExactProducts(ref coeffs, ref srcL, taps, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var h = Avx.HorizontalAdd(Avx.HorizontalAdd(v0, v1), Avx.HorizontalAdd(v2, v3));
                        (h.GetLower() + h.GetUpper()).StoreUnsafe(ref MemoryMarshal.GetReference(left), (nuint)i);
                    }
                }
                else if (Vector256.IsHardwareAccelerated && Avx.IsSupported)
                {
                    // Four frames at a time: each frame's products are summed in its own vector as in Dot, and the four
                    // vectors are added across by the same pairs Vector256.Sum adds, so each frame gets the same bits.
                    for (; i + 4 <= m; i += 4)
                    {
                        var v0 = Products(ref coeffs, ref srcL, taps, scale, lastRow, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var v1 = Products(ref coeffs, ref srcL, taps, scale, lastRow, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var v2 = Products(ref coeffs, ref srcL, taps, scale, lastRow, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var v3 = Products(ref coeffs, ref srcL, taps, scale, lastRow, ref counter, ref pos, stepWhole, stepPhase, modulus);
                        var h = Avx.HorizontalAdd(Avx.HorizontalAdd(v0, v1), Avx.HorizontalAdd(v2, v3));
                        (h.GetLower() + h.GetUpper()).StoreUnsafe(ref MemoryMarshal.GetReference(left), (nuint)i);
                    }
                }

                for (; i < m; i++)
                {
                    int row = Math.Min((int)(counter * scale + 0.5), lastRow);
                    left[i] = Dot(ref Unsafe.Add(ref coeffs, row * taps), ref Unsafe.Add(ref srcL, pos), taps);
                    pos += stepWhole;
                    counter += stepPhase;
                    if (counter >= modulus)
                    {
                        counter -= modulus;
                        pos++;
                    }
                }
            }

            long total = phase + (long)m * clipRate;
            frame += total / outRate;
            phase = total % outRate;
            produced += m;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Dot2(ref float k, ref float a, ref float b, int taps, out float sa, out float sb)
    {
        if (Vector256.IsHardwareAccelerated)
        {
            var va = Vector256<float>.Zero;
            var vb = Vector256<float>.Zero;
            for (int j = 0; j < taps; j += 8)
            {
                var vk = Vector256.LoadUnsafe(ref k, (nuint)j);
                va += vk * Vector256.LoadUnsafe(ref a, (nuint)j);
                vb += vk * Vector256.LoadUnsafe(ref b, (nuint)j);
            }
            sa = Vector256.Sum(va);
            sb = Vector256.Sum(vb);
            return;
        }
        float x = 0, y = 0;
        for (int j = 0; j < taps; j++)
        {
            float c = Unsafe.Add(ref k, j);
            x += c * Unsafe.Add(ref a, j);
            y += c * Unsafe.Add(ref b, j);
        }
        sa = x;
        sb = y;
    }

    // The products of one output frame's taps, summed lane by lane as Dot sums them, then the frame's step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Products(ref float coeffs, ref float src, int taps, double scale, int lastRow,
        ref int counter, ref int pos, int stepWhole, int stepPhase, int modulus) =>
        RowProducts(ref coeffs, ref src, taps, Math.Min((int)(counter * scale + 0.5), lastRow), ref counter, ref pos, stepWhole, stepPhase, modulus);

    // As Products, for a kernel whose row is the phase counter.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> ExactProducts(ref float coeffs, ref float src, int taps,
        ref int counter, ref int pos, int stepWhole, int stepPhase, int modulus) =>
        RowProducts(ref coeffs, ref src, taps, counter, ref counter, ref pos, stepWhole, stepPhase, modulus);

    // The products of the kernel's row with the frame's taps, then the frame's step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> RowProducts(ref float coeffs, ref float src, int taps, int row,
        ref int counter, ref int pos, int stepWhole, int stepPhase, int modulus)
    {
        ref float k = ref Unsafe.Add(ref coeffs, row * taps);
        ref float a = ref Unsafe.Add(ref src, pos);
        var va = Vector256<float>.Zero;
        for (int j = 0; j < taps; j += 8)
            va += Vector256.LoadUnsafe(ref k, (nuint)j) * Vector256.LoadUnsafe(ref a, (nuint)j);
        pos += stepWhole;
        counter += stepPhase;
        if (counter >= modulus)
        {
            counter -= modulus;
            pos++;
        }

        return va;
    }

    // As ExactProducts for 32 taps, written out.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> ExactProducts32(ref float coeffs, ref float src,
        ref int counter, ref int pos, int stepWhole, int stepPhase, int modulus)
    {
        ref float k = ref Unsafe.Add(ref coeffs, counter * 32);
        ref float a = ref Unsafe.Add(ref src, pos);
        var va = Vector256<float>.Zero;
        va += Vector256.LoadUnsafe(ref k) * Vector256.LoadUnsafe(ref a);
        va += Vector256.LoadUnsafe(ref k, 8) * Vector256.LoadUnsafe(ref a, 8);
        va += Vector256.LoadUnsafe(ref k, 16) * Vector256.LoadUnsafe(ref a, 16);
        va += Vector256.LoadUnsafe(ref k, 24) * Vector256.LoadUnsafe(ref a, 24);
        pos += stepWhole;
        counter += stepPhase;
        if (counter >= modulus)
        {
            counter -= modulus;
            pos++;
        }

        return va;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Dot(ref float k, ref float a, int taps)
    {
        if (Vector256.IsHardwareAccelerated)
        {
            var va = Vector256<float>.Zero;
            for (int j = 0; j < taps; j += 8)
                va += Vector256.LoadUnsafe(ref k, (nuint)j) * Vector256.LoadUnsafe(ref a, (nuint)j);
            return Vector256.Sum(va);
        }
        float x = 0;
        for (int j = 0; j < taps; j++) x += Unsafe.Add(ref k, j) * Unsafe.Add(ref a, j);
        return x;
    }
}
