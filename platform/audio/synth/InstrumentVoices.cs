using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// The drums, sample by sample, and every note's starting state. Each drum routine adds one note's
/// samples to the left and right buffers and moves its <see cref="VoiceState"/> on; a sample depends only
/// on the note and the state, so splitting a run anywhere gives the same samples. The pitched
/// instruments run eight notes at a time in <see cref="MonoBank"/> and <see cref="PadBank"/>, updating
/// their slow values (envelope slopes, filter cut-offs, pitch bends) every <see cref="ControlStep"/>
/// samples. <see cref="DrumBank"/> renders drum notes side by side in vector lanes (kicks in one vector, the
/// drums made of filtered noise in another), each lane doing exactly what these routines do; they render the
/// notes alone and the replays.
/// </summary>
internal static class InstrumentVoices
{
    public const int ControlStep = 16;

    private static readonly float[] HatHz = [205.3f, 304.4f, 369.6f, 522.7f, 540.0f, 800.0f];

    public static VoiceState Start(in SynthNote n)
    {
        var s = new VoiceState { Env = 0f, Env2 = 1f, Env3 = 1f, Inc = n.Inc };
        // Oscillators start at phases of their own (no phasey unison), drawn from the note's seed.
        s.P0 = Phase(n.Seed, 1);
        s.P1 = Phase(n.Seed, 2);
        s.P2 = Phase(n.Seed, 3);
        s.P3 = Phase(n.Seed, 4);
        s.P4 = Phase(n.Seed, 5);
        s.P5 = Phase(n.Seed, 6);
        switch (n.Instrument)
        {
            case Instrument.Kick:
                s.P0 = 0f; // from the rising zero crossing: a clean attack
                break;
            case Instrument.Snare:
                s.Env = 1f;
                s.P0 = s.P1 = 0f;
                break;
            case Instrument.Lead:
                s.Env3 = n.Glide == 0f ? 0f : 1f;
                s.S3 = 0f; // the lead keeps its envelope slope here (Env3 is its glide)
                break;
        }
        return s;
    }

    private static float Phase(uint seed, int k) => Dsp.Noise(seed, -k) * 0.5f + 0.5f;

    /// <summary>
    /// Adds <paramref name="left"/>.Length samples of a drum note from the state's offset (the pitched
    /// instruments render in <see cref="MonoBank"/> and <see cref="PadBank"/>).
    /// </summary>
    /// <param name="noise">Scratch for the note's noise: 2 × <see cref="NoiseRun"/> values.</param>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Process(in SynthNote n, ref VoiceState s, Span<float> left, Span<float> right, float rate, Span<float> noise)
    {
        // The noise, a hash of the offset, is made a run at a time, eight values at once; the voices read it from there.
        for (int done = 0; done < left.Length; done += NoiseRun)
        {
            int count = Math.Min(NoiseRun, left.Length - done);
            var l = left.Slice(done, count);
            var r = right.Slice(done, count);
            switch (n.Instrument)
            {
                case Instrument.Kick:
                    Dsp.NoiseInto(n.Seed, s.Offset, noise[..count]);
                    Kick(n, ref s, l, r, noise);
                    break;
                case Instrument.Snare:
                    Dsp.NoiseInto(n.Seed, s.Offset, noise[..count]);
                    Snare(n, ref s, l, r, noise);
                    break;
                case Instrument.Clap:
                    Dsp.NoiseInto(n.Seed, s.Offset, noise[..count]);
                    Clap(n, ref s, l, r, noise);
                    break;
                case Instrument.ClosedHat:
                case Instrument.OpenHat:
                    Dsp.NoiseInto(n.Seed, s.Offset, noise[..count]);
                    Hat(n, ref s, l, r, rate, noise);
                    break;
                case Instrument.Crash:
                    Dsp.NoiseInto(n.Seed, 2 * s.Offset, noise[..(2 * count)]);
                    Crash(n, ref s, l, r, rate, noise);
                    break;
                default: throw new InvalidOperationException($"{n.Instrument} notes are rendered by their bank.");
            }
        }
    }

    /// <summary>Frames of noise made at a time.</summary>
    public const int NoiseRun = 256;

    // The sum of the signs of square partials at phases p (the lanes under mask): +1 below half a cycle, -1 above.
    // The partials are whole numbers, so counting them gives exactly the sum taken one by one.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Signs(Vector256<float> p, uint mask, int partials)
    {
        uint below = Vector256.LessThan(p, Vector256.Create(0.5f)).ExtractMostSignificantBits() & mask;
        return 2 * BitOperations.PopCount(below) - partials;
    }

    // Every partial's phase one sample on, wrapped as Wrap does.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Advance(Vector256<float> p, Vector256<float> inc)
    {
        var next = p + inc;
        return Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(next, Vector256<float>.One), next - Vector256<float>.One, next);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Flush(float v) => v < 1e-9f ? 0f : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Wrap(float p) => p >= 1f ? p - 1f : p;

    // Kick: a sine whose pitch falls fast from about 165 Hz to 48 Hz, a click of high-passed noise, drive.
    // The note's constants are read once into locals (the writes to the buffers could otherwise alias them).
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kick(in SynthNote n, ref VoiceState s, Span<float> left, Span<float> right, ReadOnlySpan<float> noise)
    {
        int len = left.Length;
        if (right.Length < len || noise.Length < len) throw new ArgumentException("Every buffer must hold the run.", nameof(noise));
        int off = s.Offset;
        float env = s.Env, pe = s.Env2, click = s.Env3, p = s.P0;
        float endInc = n.Inc, sweep = n.EnvAmount, pc = n.Env2Coef, dc = n.DecayCoef, cc = n.Env3Coef;
        float gl = n.GainL, gr = n.GainR, invAttack = n.InvAttack;
        int attack = n.Attack;
        uint seed = n.Seed;
        float prev = Dsp.Noise(seed, off - 1);
        ref float l = ref MemoryMarshal.GetReference(left);
        ref float r = ref MemoryMarshal.GetReference(right);
        ref float z = ref MemoryMarshal.GetReference(noise);
        for (int i = 0; i < len; i++, off++)
        {
            env = off < attack ? (off + 1) * invAttack : env * dc;
            float body = Dsp.Sin(p);
            p = Wrap(p + endInc + sweep * pe);
            pe = Flush(pe * pc);
            float nz = Unsafe.Add(ref z, i);
            float ck = (nz - prev) * click;
            prev = nz;
            click = Flush(click * cc);
            float y = Dsp.SoftClip(body * env * 2.2f) * 0.75f + ck * 0.2f;
            Unsafe.Add(ref l, i) += y * gl;
            Unsafe.Add(ref r, i) += y * gr;
        }
        s.Offset = off;
        s.Env = env;
        s.Env2 = pe;
        s.Env3 = click;
        s.P0 = p;
    }

    // Snare: two tuned sine bodies with a small pitch drop, and band-passed noise with a longer tail.
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Snare(in SynthNote n, ref VoiceState s, Span<float> left, Span<float> right, ReadOnlySpan<float> noise)
    {
        int len = left.Length;
        if (right.Length < len || noise.Length < len) throw new ArgumentException("Every buffer must hold the run.", nameof(noise));
        int off = s.Offset;
        float env = s.Env, pe = s.Env2, nenv = s.Env3, p0 = s.P0, p1 = s.P1, s1 = s.S1, s2 = s.S2;
        float i0 = n.Inc, i1 = n.Inc * 1.83f;
        float a1 = n.A1, a2 = n.A2, a3 = n.A3, k = n.K;
        float gl = n.GainL, gr = n.GainR, invAttack = n.InvAttack;
        float pc = n.Env2Coef, dc = n.DecayCoef, nc = n.Env3Coef;
        int attack = n.Attack;
        ref float l = ref MemoryMarshal.GetReference(left);
        ref float r = ref MemoryMarshal.GetReference(right);
        ref float z = ref MemoryMarshal.GetReference(noise);
        for (int i = 0; i < len; i++, off++)
        {
            float a = off < attack ? (off + 1) * invAttack : 1f;
            float bend = 1f + 0.5f * pe;
            pe = Flush(pe * pc);
            float tone = 0.6f * Dsp.Sin(p0) + 0.3f * Dsp.Sin(p1);
            p0 = Wrap(p0 + i0 * bend);
            p1 = Wrap(p1 + i1 * bend);
            env *= dc;
            nenv *= nc;
            float x = Unsafe.Add(ref z, i);
            float v3 = x - s2, v1 = a1 * s1 + a2 * v3, v2 = s2 + a2 * s1 + a3 * v3;
            s1 = 2f * v1 - s1;
            s2 = 2f * v2 - s2;
            float band = (x - k * v1 - v2) * 0.5f + v1 * 0.9f;
            float y = Dsp.SoftClip(a * (tone * env + band * nenv * 0.8f) * 1.3f) * 0.8f;
            Unsafe.Add(ref l, i) += y * gl;
            Unsafe.Add(ref r, i) += y * gr;
        }
        s.Offset = off;
        s.Env = env;
        s.Env2 = pe;
        s.Env3 = nenv;
        s.P0 = p0;
        s.P1 = p1;
        s.S1 = s1;
        s.S2 = s2;
    }

    // Clap: three quick noise bursts ~10 ms apart, then a tail, through a band-pass around 1.2 kHz.
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Clap(in SynthNote n, ref VoiceState s, Span<float> left, Span<float> right, ReadOnlySpan<float> noise)
    {
        int off = s.Offset;
        float env = s.Env, s1 = s.S1, s2 = s.S2;
        float a1 = n.A1, a2 = n.A2, a3 = n.A3, k = n.K;
        int spacing = n.Attack;
        int tail = 3 * spacing;
        float gl = n.GainL, gr = n.GainR, dc = n.DecayCoef, rc = n.ReleaseCoef;
        int sinceBurst = off % spacing; // off % spacing, counted along rather than divided every sample
        for (int i = 0; i < left.Length; i++, off++)
        {
            if (off <= tail && sinceBurst == 0) env = 1f;
            if (++sinceBurst == spacing) sinceBurst = 0;
            float x = noise[i];
            float v3 = x - s2, v1 = a1 * s1 + a2 * v3, v2 = s2 + a2 * s1 + a3 * v3;
            s1 = 2f * v1 - s1;
            s2 = 2f * v2 - s2;
            float y = (v1 * 1.7f + (x - k * v1 - v2) * 0.15f) * env;
            env *= off < tail ? dc : rc;
            left[i] += y * gl;
            right[i] += y * gr;
        }
        s.Offset = off;
        s.Env = env;
        s.S1 = s1;
        s.S2 = s2;
    }

    // Hats: six square partials at inharmonic ratios plus noise, high-passed. The open hat is choked
    // when its note ends. The partials' phases step together in one vector.
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hat(in SynthNote n, ref VoiceState s, Span<float> left, Span<float> right, float rate, ReadOnlySpan<float> noise)
    {
        int off = s.Offset;
        float env = s.Env, s1 = s.S1, s2 = s.S2;
        float t = n.Tune / rate;
        var p = Vector256.Create(s.P0, s.P1, s.P2, s.P3, s.P4, s.P5, 0f, 0f);
        var inc = Vector256.Create(HatHz[0] * t, HatHz[1] * t, HatHz[2] * t, HatHz[3] * t, HatHz[4] * t, HatHz[5] * t, 0f, 0f);
        float a1 = n.A1, a2 = n.A2, a3 = n.A3, k = n.K;
        float gl = n.GainL, gr = n.GainR, invAttack = n.InvAttack, dc = n.DecayCoef, rc = n.ReleaseCoef;
        int attack = n.Attack, gate = n.Gate;
        for (int i = 0; i < left.Length; i++, off++)
        {
            env = off < attack ? (off + 1) * invAttack : env * (off < gate ? dc : rc);
            float metal = Signs(p, 0b11_1111, 6);
            p = Advance(p, inc);
            float x = metal * 0.1f + noise[i] * 0.5f;
            float v3 = x - s2, v1 = a1 * s1 + a2 * v3, v2 = s2 + a2 * s1 + a3 * v3;
            s1 = 2f * v1 - s1;
            s2 = 2f * v2 - s2;
            float y = (x - k * v1 - v2) * env;
            left[i] += y * gl;
            right[i] += y * gr;
        }
        s.Offset = off;
        s.Env = env;
        s.S1 = s1;
        s.S2 = s2;
        s.P0 = p.GetElement(0);
        s.P1 = p.GetElement(1);
        s.P2 = p.GetElement(2);
        s.P3 = p.GetElement(3);
        s.P4 = p.GetElement(4);
        s.P5 = p.GetElement(5);
    }

    // Crash: different noise on each side (wide), a little metal, high-passed, long decay.
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Crash(in SynthNote n, ref VoiceState s, Span<float> left, Span<float> right, float rate, ReadOnlySpan<float> noise)
    {
        int off = s.Offset;
        float env = s.Env, s1 = s.S1, s2 = s.S2, s3 = s.S3, s4 = s.S4;
        float t = n.Tune * 1.37f / rate;
        var p = Vector256.Create(s.P0, s.P1, s.P2, 0f, 0f, 0f, 0f, 0f);
        var inc = Vector256.Create(HatHz[1] * t, HatHz[3] * t, HatHz[5] * t, 0f, 0f, 0f, 0f, 0f);
        float a1 = n.A1, a2 = n.A2, a3 = n.A3, k = n.K;
        float gl = n.GainL, gr = n.GainR, invAttack = n.InvAttack, dc = n.DecayCoef;
        int attack = n.Attack;
        for (int i = 0; i < left.Length; i++, off++)
        {
            env = off < attack ? (off + 1) * invAttack : env * dc;
            float metal = Signs(p, 0b111, 3) * 0.08f;
            p = Advance(p, inc);
            float xl = noise[2 * i] * 0.6f + metal;
            float xr = noise[2 * i + 1] * 0.6f + metal;
            float v3 = xl - s2, v1 = a1 * s1 + a2 * v3, v2 = s2 + a2 * s1 + a3 * v3;
            s1 = 2f * v1 - s1;
            s2 = 2f * v2 - s2;
            float yl = (xl - k * v1 - v2) * env;
            v3 = xr - s4;
            v1 = a1 * s3 + a2 * v3;
            v2 = s4 + a2 * s3 + a3 * v3;
            s3 = 2f * v1 - s3;
            s4 = 2f * v2 - s4;
            float yr = (xr - k * v1 - v2) * env;
            left[i] += yl * gl;
            right[i] += yr * gr;
        }
        s.Offset = off;
        s.Env = env;
        s.S1 = s1;
        s.S2 = s2;
        s.S3 = s3;
        s.S4 = s4;
        s.P0 = p.GetElement(0);
        s.P1 = p.GetElement(1);
        s.P2 = p.GetElement(2);
    }
}
