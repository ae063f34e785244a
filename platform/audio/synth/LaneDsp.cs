using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>The building blocks of <see cref="Dsp"/> for eight notes at once, one per vector lane.</summary>
internal static class LaneDsp
{
    /// <summary>Reads one value of a note, by reference (no copy of the note).</summary>
    public delegate float NoteValue(in SynthNote n);

    /// <summary>Reads one whole number of a note, by reference.</summary>
    public delegate int NoteNumber(in SynthNote n);

    /// <summary>Reads one value of a voice state, by reference.</summary>
    public delegate float StateValue(in VoiceState s);

    /// <summary>Tells something of a note, by reference.</summary>
    public delegate bool NoteTest(in SynthNote n);

    /// <summary>A polyBLEP saw at phase p (in [0, 1)), without advancing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> SawAt(Vector256<float> p, Vector256<float> inc, Vector256<float> invInc) =>
        SawAt(p, inc, invInc, Vector256<float>.One - inc);

    /// <summary>As <see cref="SawAt(Vector256{float}, Vector256{float}, Vector256{float})"/>, with 1 - inc worked out beforehand.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> SawAt(Vector256<float> p, Vector256<float> inc, Vector256<float> invInc, Vector256<float> oneMinusInc) =>
        p + p - Vector256<float>.One - Blep(p, inc, invInc, oneMinusInc);

    /// <summary>sin(2 pi p) as <see cref="Dsp.Sin"/>, without advancing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> SineAt(Vector256<float> p)
    {
        var t = p - Vector256.Create(0.5f);
        var y = t * 8f - t * Vector256.Abs(t) * 16f;
        y = (y * Vector256.Abs(y) - y) * 0.225f + y;
        return -y;
    }

    /// <summary>The phase one sample on, wrapped into [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Advance(Vector256<float> p, Vector256<float> inc)
    {
        // The same as next - (next >= 1 ? 1 : 0), with the test and the subtraction side by side: the phase's
        // chain from sample to sample is one step shorter.
        var next = p + inc;
        return Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(next, Vector256<float>.One), next - Vector256<float>.One, next);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Blep(Vector256<float> t, Vector256<float> dt, Vector256<float> invDt, Vector256<float> oneMinusDt)
    {
        // The correction, zero away from a lane's wrap, without a branch: with many lanes some lane is near its
        // wrap on many samples, and a test for none would often be mispredicted.
        var one = Vector256<float>.One;
        var a = t * invDt;
        var b = (t - one) * invDt;
        return Vector256.ConditionalSelect(Vector256.LessThan(t, dt), a + a - a * a - one,
            Vector256.ConditionalSelect(Vector256.GreaterThan(t, oneMinusDt), b * b + b + b + one, Vector256<float>.Zero));
    }

    // The same building blocks for sixteen lanes (one 512-bit vector): every lane does exactly what it does in eight.

    /// <summary>As <see cref="SawAt(Vector256{float}, Vector256{float}, Vector256{float}, Vector256{float})"/>, for sixteen lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> SawAt(Vector512<float> p, Vector512<float> inc, Vector512<float> invInc, Vector512<float> oneMinusInc) =>
        p + p - Vector512<float>.One - Blep(p, inc, invInc, oneMinusInc);

    /// <summary>As <see cref="SineAt(Vector256{float})"/>, for sixteen lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> SineAt(Vector512<float> p)
    {
        var t = p - Vector512.Create(0.5f);
        var y = t * 8f - t * Vector512.Abs(t) * 16f;
        y = (y * Vector512.Abs(y) - y) * 0.225f + y;
        return -y;
    }

    /// <summary>As <see cref="Advance(Vector256{float}, Vector256{float})"/>, for sixteen lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Advance(Vector512<float> p, Vector512<float> inc)
    {
        var next = p + inc;
        return Vector512.ConditionalSelect(Vector512.GreaterThanOrEqual(next, Vector512<float>.One), next - Vector512<float>.One, next);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> Blep(Vector512<float> t, Vector512<float> dt, Vector512<float> invDt, Vector512<float> oneMinusDt)
    {
        // Without a branch, as the eight-lane one.
        var one = Vector512<float>.One;
        var a = t * invDt;
        var b = (t - one) * invDt;
        return Vector512.ConditionalSelect(Vector512.LessThan(t, dt), a + a - a * a - one,
            Vector512.ConditionalSelect(Vector512.GreaterThan(t, oneMinusDt), b * b + b + b + one, Vector512<float>.Zero));
    }

    /// <summary>As <see cref="SemitoneRatio(Vector256{float})"/>, for sixteen lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> SemitoneRatio(Vector512<float> semitones)
    {
        var s = Vector512.Min(Vector512.Max(semitones, Vector512.Create(-48f)), Vector512.Create(47.999f));
        var f = Vector512.Floor(s);
        var x = s - f;
        var k = Vector512.ConvertToInt32(f) + Vector512.Create(48);
        var t = Dsp.OctaveSemitones;
        var whole = Vector512.Create(
            Vector256.Create(t[k.GetElement(0)], t[k.GetElement(1)], t[k.GetElement(2)], t[k.GetElement(3)],
                t[k.GetElement(4)], t[k.GetElement(5)], t[k.GetElement(6)], t[k.GetElement(7)]),
            Vector256.Create(t[k.GetElement(8)], t[k.GetElement(9)], t[k.GetElement(10)], t[k.GetElement(11)],
                t[k.GetElement(12)], t[k.GetElement(13)], t[k.GetElement(14)], t[k.GetElement(15)]));
        return whole * (Vector512<float>.One + x * (Vector512.Create(0.057762265f) + x * (Vector512.Create(0.0016682396f) + x * 0.0000321206f)));
    }

    /// <summary>As <see cref="EnvelopeSlope(Vector256{int}, Vector256{float}, Vector256{int}, Vector256{float}, Vector256{int}, Vector256{float}, Vector256{float}, Vector256{float})"/>, for sixteen lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> EnvelopeSlope(Vector512<int> off, Vector512<float> env, Vector512<int> attack,
        Vector512<float> invAttack, Vector512<int> gate, Vector512<float> sustain, Vector512<float> decay, Vector512<float> release)
    {
        const int step = InstrumentVoices.ControlStep;
        var offEnd = Vector512.ConvertToSingle(off + Vector512.Create(step));
        var attackTarget = Vector512.Min(Vector512<float>.One, offEnd * invAttack);
        var decayTarget = sustain + (env - sustain) * decay;
        var releaseTarget = env * release;
        var inAttack = Vector512.LessThan(off, attack).AsSingle();
        var held = Vector512.LessThan(off, gate).AsSingle();
        var target = Vector512.ConditionalSelect(inAttack, attackTarget, Vector512.ConditionalSelect(held, decayTarget, releaseTarget));
        return (target - env) * (1f / step);
    }

    /// <summary>As <see cref="FilterCoefficients(Vector256{float}, Vector256{float}, float)"/>, for sixteen lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (Vector512<float> A1, Vector512<float> A2, Vector512<float> A3) FilterCoefficients(
        Vector512<float> cutoff, Vector512<float> k, float rate)
    {
        var one = Vector512<float>.One;
        var fc = Vector512.Min(Vector512.Max(cutoff, Vector512.Create(20f)), Vector512.Create(0.45f * rate));
        var x = fc * (MathF.PI / rate);
        var x2 = x * x;
        var g = x * (Vector512.Create(945f) - x2 * (Vector512.Create(105f) - x2)) /
            (Vector512.Create(945f) - x2 * (Vector512.Create(420f) - x2 * 15f));
        var a1 = one / (one + g * (g + k));
        var a2 = g * a1;
        return (a1, a2, g * a2);
    }

    /// <summary>As <see cref="SoftClip(Vector256{float})"/>, for sixteen lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> SoftClip(Vector512<float> x)
    {
        x = Vector512.Min(Vector512.Max(x, Vector512.Create(-1.5f)), Vector512.Create(1.5f));
        return x - x * x * x * (4f / 27f);
    }

    /// <summary>As <see cref="Dsp.SemitoneRatio"/>, lane by lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> SemitoneRatio(Vector256<float> semitones)
    {
        var s = Vector256.Min(Vector256.Max(semitones, Vector256.Create(-48f)), Vector256.Create(47.999f));
        var f = Vector256.Floor(s);
        var x = s - f;
        var k = Vector256.ConvertToInt32(f) + Vector256.Create(48);
        var t = Dsp.OctaveSemitones;
        var whole = Vector256.Create(t[k.GetElement(0)], t[k.GetElement(1)], t[k.GetElement(2)], t[k.GetElement(3)],
            t[k.GetElement(4)], t[k.GetElement(5)], t[k.GetElement(6)], t[k.GetElement(7)]);
        return whole * (Vector256<float>.One + x * (Vector256.Create(0.057762265f) + x * (Vector256.Create(0.0016682396f) + x * 0.0000321206f)));
    }

    /// <summary>As <see cref="Dsp.SoftClip"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> SoftClip(Vector256<float> x)
    {
        x = Vector256.Min(Vector256.Max(x, Vector256.Create(-1.5f)), Vector256.Create(1.5f));
        return x - x * x * x * (4f / 27f);
    }

    /// <summary>
    /// The per-sample slope of the envelope over the next control step: linear attack, decay toward the
    /// sustain level while held, release after (decay and release are per-step multipliers).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> EnvelopeSlope(Vector256<int> off, Vector256<float> env, Vector256<int> attack,
        Vector256<float> invAttack, Vector256<int> gate, Vector256<float> sustain, Vector256<float> decay, Vector256<float> release)
    {
        const int step = InstrumentVoices.ControlStep;
        var offEnd = Vector256.ConvertToSingle(off + Vector256.Create(step));
        var attackTarget = Vector256.Min(Vector256<float>.One, offEnd * invAttack);
        var decayTarget = sustain + (env - sustain) * decay;
        var releaseTarget = env * release;
        var inAttack = Vector256.LessThan(off, attack).AsSingle();
        var held = Vector256.LessThan(off, gate).AsSingle();
        var target = Vector256.ConditionalSelect(inAttack, attackTarget, Vector256.ConditionalSelect(held, decayTarget, releaseTarget));
        return (target - env) * (1f / step);
    }

    /// <summary>As <see cref="Dsp.FilterCoefficients"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (Vector256<float> A1, Vector256<float> A2, Vector256<float> A3) FilterCoefficients(
        Vector256<float> cutoff, Vector256<float> k, float rate)
    {
        var one = Vector256<float>.One;
        var fc = Vector256.Min(Vector256.Max(cutoff, Vector256.Create(20f)), Vector256.Create(0.45f * rate));
        var x = fc * (MathF.PI / rate);
        var x2 = x * x;
        var g = x * (Vector256.Create(945f) - x2 * (Vector256.Create(105f) - x2)) /
            (Vector256.Create(945f) - x2 * (Vector256.Create(420f) - x2 * 15f));
        var a1 = one / (one + g * (g + k));
        var a2 = g * a1;
        return (a1, a2, g * a2);
    }

    /// <summary>Lane mask: 1s where a note sounds at frame t.</summary>
    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector256<float> Active(Span<float> scratch, ReadOnlySpan<long> start, ReadOnlySpan<long> end, long t)
    {
        for (int j = 0; j < 8; j++) scratch[j] = t >= start[j] && t < end[j] ? 1f : 0f;
        return Vector256.GreaterThan(Vector256.Create((ReadOnlySpan<float>)scratch), Vector256<float>.Zero);
    }

    /// <summary>The first frame from <paramref name="t"/> on where a lane's note starts (long.MaxValue if none does).</summary>
    public static long NextStart(ReadOnlySpan<long> start, long t)
    {
        long next = long.MaxValue;
        for (int j = 0; j < 8; j++)
            if (start[j] >= t) next = Math.Min(next, start[j]);
        return next;
    }

    /// <summary>The first frame after <paramref name="t"/> where a lane starts or stops sounding.</summary>
    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static long NextChange(ReadOnlySpan<long> start, ReadOnlySpan<long> end, long t)
    {
        long next = long.MaxValue;
        for (int j = 0; j < 8; j++)
        {
            if (start[j] > t) next = Math.Min(next, start[j]);
            if (end[j] > t) next = Math.Min(next, end[j]);
        }
        return next;
    }
}
