using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>Small building blocks of the instruments: noise, sine, saturation, pitch ratios, filter taps.</summary>
internal static class Dsp
{
    /// <summary>White noise in [-1, 1): a hash of the note's seed and the sample's offset, no state.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Noise(uint seed, int offset)
    {
        uint h = seed ^ ((uint)offset * 0x9E3779B1u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (int)h * (1f / 2147483648f);
    }

    /// <summary>destination[i] = <see cref="Noise"/>(seed, offset + i), eight values at a time where vectors are fast.</summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseInto(uint seed, int offset, Span<float> destination)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var seeds = Vector256.Create(seed);
            var step = Vector256.Create(0u, 1u, 2u, 3u, 4u, 5u, 6u, 7u);
            ref float d = ref MemoryMarshal.GetReference(destination);
            for (; i + 8 <= destination.Length; i += 8)
            {
                var h = seeds ^ ((Vector256.Create((uint)(offset + i)) + step) * 0x9E3779B1u);
                h ^= Vector256.ShiftRightLogical(h, 16);
                h *= 0x7FEB352Du;
                h ^= Vector256.ShiftRightLogical(h, 15);
                h *= 0x846CA68Bu;
                h ^= Vector256.ShiftRightLogical(h, 16);
                (Vector256.ConvertToSingle(h.AsInt32()) * (1f / 2147483648f)).StoreUnsafe(ref d, (nuint)i);
            }
        }

        for (; i < destination.Length; i++) destination[i] = Noise(seed, offset + i);
    }

    /// <summary>A well-mixed 32-bit hash of two values (note seeds).</summary>
    public static uint Hash(uint a, uint b)
    {
        uint h = a * 0x85EBCA6Bu ^ (b + 0x9E3779B9u + (a << 6) + (a >> 2));
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>sin(2 pi p) for p in [0, 1), to about 0.1 % (parabola with one refinement).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float p)
    {
        float t = p - 0.5f; // sin(2 pi p) = -sin(2 pi t), t in [-0.5, 0.5)
        float y = 8f * t - 16f * t * MathF.Abs(t);
        y = 0.225f * (y * MathF.Abs(y) - y) + y;
        return -y;
    }

    /// <summary>Smooth cubic saturation: linear near 0, bending to exactly 1 at |x| = 1.5 and flat beyond.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        x = Math.Clamp(x, -1.5f, 1.5f);
        return x - x * x * x * (4f / 27f);
    }

    /// <summary>2^(k / 12) for whole k from -48 to 48, at index k + 48.</summary>
    internal static readonly float[] OctaveSemitones = BuildSemitones();

    private static float[] BuildSemitones()
    {
        var t = new float[97];
        for (int i = 0; i < t.Length; i++) t[i] = (float)Math.Pow(2, (i - 48) / 12.0);
        return t;
    }

    /// <summary>2^(semitones / 12) for -48 to 48 semitones: a table of whole steps and a cubic for the rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SemitoneRatio(float semitones)
    {
        float s = Math.Clamp(semitones, -48f, 47.999f);
        float f = MathF.Floor(s);
        float x = s - f;
        return OctaveSemitones[(int)f + 48] * (1f + x * (0.057762265f + x * (0.0016682396f + x * 0.0000321206f)));
    }

    /// <summary>Per-sample multiplier that makes a value fall by e over <paramref name="seconds"/>.</summary>
    public static float DecayCoefficient(double seconds, int sampleRate, int samplesPerStep = 1) =>
        (float)Math.Exp(-samplesPerStep / Math.Max(1e-5, seconds * sampleRate));

    /// <summary>
    /// Coefficients of a trapezoidal state-variable filter (cut-off in Hz, damping k = 1/Q: 2 is no
    /// resonance, near 0 rings).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (float A1, float A2, float A3) FilterCoefficients(float cutoff, float k, float sampleRate)
    {
        float fc = Math.Clamp(cutoff, 20f, 0.45f * sampleRate);
        // tan(x) by its (5,4) Pade approximant: within 0.01 % up to 0.45 of the sample rate.
        float x = MathF.PI * fc / sampleRate;
        float x2 = x * x;
        float g = x * (945f - x2 * (105f - x2)) / (945f - x2 * (420f - 15f * x2));
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        return (a1, a2, g * a2);
    }
}
