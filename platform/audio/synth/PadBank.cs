using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// Renders up to eight pad notes at once, one per lane of a 256-bit vector: five detuned polyBLEP saws
/// spread left to right, a low-pass on each side that opens as the slow attack swells, and the
/// envelope (where the processor runs 512-bit vectors at full speed, both sides of the eight notes in one).
/// Lanes never mix, so a note gives the same samples whichever notes share its vector. Pad notes start and end on the <see cref="InstrumentVoices.ControlStep"/> grid, where every lane
/// recomputes its envelope slope and filter together.
/// </summary>
internal sealed class PadBank : LaneBank
{
    private const int Step = InstrumentVoices.ControlStep;

    private static readonly float[] Detune =
        [MathF.Pow(2f, -0.18f / 12f), MathF.Pow(2f, -0.07f / 12f), 1f, MathF.Pow(2f, 0.08f / 12f), MathF.Pow(2f, 0.17f / 12f)];

    private readonly float _rate;
    private readonly bool _wide;
    private float[]? _mix; // the saws' sum between the passes of eight-lane vectors

    /// <param name="wide">Whether both sides of each note run in one 512-bit vector, left in its low half and right in its high half (the samples are the same).</param>
    public PadBank(float rate, bool wide = false)
    {
        _rate = rate;
        _wide = wide;
    }

    /// <summary>
    /// Runs the notes over absolute frames [<paramref name="from"/>, <paramref name="to"/>), from a frame on
    /// the step grid. A lane whose note starts later joins at its start (its state is set then); before,
    /// and after its end, it is silent. With <paramref name="output"/> set, frame t of lane j is written
    /// to output[(t - from) * 16 + j] (left) and [... + 8 + j] (right).
    /// </summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(SynthNote[] notes, ReadOnlySpan<int> lanes, Span<VoiceState> states, long from, long to, Span<float> output)
    {
        int count = lanes.Length;
        // Per-lane constants.
        Span<long> start = stackalloc long[Lanes];
        Span<long> end = stackalloc long[Lanes];
        for (int j = 0; j < Lanes; j++)
        {
            start[j] = j < count ? notes[lanes[j]].Start : long.MaxValue;
            end[j] = j < count ? notes[lanes[j]].End : long.MinValue;
        }
        var inc0 = Gather(notes, lanes, static (in SynthNote n) => n.Inc * Detune[0], 0.001f);
        var inc1 = Gather(notes, lanes, static (in SynthNote n) => n.Inc * Detune[1], 0.001f);
        var inc2 = Gather(notes, lanes, static (in SynthNote n) => n.Inc, 0.001f);
        var inc3 = Gather(notes, lanes, static (in SynthNote n) => n.Inc * Detune[3], 0.001f);
        var inc4 = Gather(notes, lanes, static (in SynthNote n) => n.Inc * Detune[4], 0.001f);
        var inv0 = Vector256<float>.One / inc0;
        var inv1 = Vector256<float>.One / inc1;
        var inv2 = Vector256<float>.One / inc2;
        var inv3 = Vector256<float>.One / inc3;
        var inv4 = Vector256<float>.One / inc4;
        var rest0 = Vector256<float>.One - inc0;
        var rest1 = Vector256<float>.One - inc1;
        var rest2 = Vector256<float>.One - inc2;
        var rest3 = Vector256<float>.One - inc3;
        var rest4 = Vector256<float>.One - inc4;
        var gl = Gather(notes, lanes, static (in SynthNote n) => n.GainL, 0f);
        var gr = Gather(notes, lanes, static (in SynthNote n) => n.GainR, 0f);
        var cutoff = Gather(notes, lanes, static (in SynthNote n) => n.Cutoff, 1000f);
        var damping = Gather(notes, lanes, static (in SynthNote n) => n.K, 2f);
        var invAttack = Gather(notes, lanes, static (in SynthNote n) => n.InvAttack, 1f);
        var sustain = Gather(notes, lanes, static (in SynthNote n) => n.Sustain, 0f);
        var decay = Gather(notes, lanes, static (in SynthNote n) => n.DecayCoef, 0f);
        var release = Gather(notes, lanes, static (in SynthNote n) => n.ReleaseCoef, 0f);
        var attack = GatherInt(notes, lanes, static (in SynthNote n) => n.Attack);
        var gate = GatherInt(notes, lanes, static (in SynthNote n) => n.Gate);

        // Lane state.
        Load(states, count, out var env, out var de, out var p0, out var p1, out var p2, out var p3, out var p4,
            out var s1, out var s2, out var s3, out var s4, out var a1, out var a2, out var a3, out var off);
        float rate = _rate;
        int frames = (int)(to - from);
        ref float mix = ref _wide ? ref Unsafe.NullRef<float>()
            : ref MemoryMarshal.GetArrayDataReference(_mix ??= new float[(SongRenderer.BlockFrames + 2 * InstrumentVoices.ControlStep) * 2 * Lanes]);

        var saws = new Saws
        {
            P0 = p0, P1 = p1, P2 = p2, P3 = p3, P4 = p4, Inc0 = inc0, Inc1 = inc1, Inc2 = inc2, Inc3 = inc3, Inc4 = inc4,
            Inv0 = inv0, Inv1 = inv1, Inv2 = inv2, Inv3 = inv3, Inv4 = inv4, Rest0 = rest0, Rest1 = rest1, Rest2 = rest2, Rest3 = rest3, Rest4 = rest4,
        };
        var sides = new Sides { S1 = s1, S2 = s2, S3 = s3, S4 = s4 };
        var slow = new Slow
        {
            Env = env, Off = off, Gl = gl, Gr = gr, Cutoff = cutoff, Damping = damping, InvAttack = invAttack, Sustain = sustain,
            Decay = decay, Release = release, Attack = attack, Gate = gate, Slope = de, A1 = a1, A2 = a2, A3 = a3, ActiveUntil = long.MinValue,
        };
        ref float destination = ref MemoryMarshal.GetReference(output);
        bool write = !output.IsEmpty;
        if (write && output.Length < frames * 2 * Lanes) throw new ArgumentException("The output must hold every frame.", nameof(output));
        if (_wide)
        {
            // Both sides of every note in one vector: the saws, summed into the sides, straight through the filter,
            // each step a loop of its own without calls.
            long nextStart = LaneDsp.NextStart(start, from);
            for (int o = 0; o < frames; o += Step)
            {
                long t = from + o;
                if (t == nextStart) nextStart = StartPhases(ref saws, notes, lanes, start, t);
                StepValues(ref slow, ref sides, notes, lanes, start, end, t, rate);
                int stop = Math.Min(frames, o + Step);
                if (write) SoundWide(ref saws, ref sides, ref destination, o, stop);
                else SoundWide(ref saws, ref sides, ref Unsafe.NullRef<float>(), o, stop);
                slow.Env = sides.Env;
                slow.Off += Vector256.Create(stop - o);
            }
        }
        else
        {
            // First pass: the saws, summed into the two sides (only phases and frequencies live). Each control step
            // is a loop of its own without calls, so the phases stay in registers.
            long nextStart = LaneDsp.NextStart(start, from);
            for (int o = 0; o < frames; o += Step)
            {
                if (from + o == nextStart) nextStart = StartPhases(ref saws, notes, lanes, start, from + o);
                Oscillate(ref saws, ref mix, o, Math.Min(frames, o + Step));
            }

            // Second pass: envelope and the two filters, again a loop of its own for each step.
            for (int o = 0; o < frames; o += Step)
            {
                StepValues(ref slow, ref sides, notes, lanes, start, end, from + o, rate);
                int stop = Math.Min(frames, o + Step);
                if (write) Filter(ref sides, ref mix, ref destination, o, stop);
                else Filter(ref sides, ref mix, ref Unsafe.NullRef<float>(), o, stop);
                slow.Env = sides.Env;
                slow.Off += Vector256.Create(stop - o);
            }
        }
        env = slow.Env;
        off = slow.Off;
        de = slow.Slope;
        a1 = slow.A1;
        a2 = slow.A2;
        a3 = slow.A3;
        s1 = sides.S1;
        s2 = sides.S2;
        s3 = sides.S3;
        s4 = sides.S4;
        p0 = saws.P0;
        p1 = saws.P1;
        p2 = saws.P2;
        p3 = saws.P3;
        p4 = saws.P4;
        Store(states, count, env, de, p0, p1, p2, p3, p4, s1, s2, s3, s4, a1, a2, a3, off);
    }

    /// <summary>Lanes whose note starts at <paramref name="t"/> take their first phases; the next frame where one starts.</summary>
    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long StartPhases(ref Saws saws, SynthNote[] notes, ReadOnlySpan<int> lanes, ReadOnlySpan<long> start, long t)
    {
        for (int j = 0; j < lanes.Length; j++)
        {
            if (start[j] != t) continue;
            var first = InstrumentVoices.Start(notes[lanes[j]]);
            saws.P0 = saws.P0.WithElement(j, first.P0);
            saws.P1 = saws.P1.WithElement(j, first.P1);
            saws.P2 = saws.P2.WithElement(j, first.P2);
            saws.P3 = saws.P3.WithElement(j, first.P3);
            saws.P4 = saws.P4.WithElement(j, first.P4);
        }
        return LaneDsp.NextStart(start, t + 1);
    }

    /// <summary>The notes' constants and their level and filter between control steps.</summary>
    private struct Slow
    {
        public Vector256<float> Env, Slope, A1, A2, A3, Gl, Gr, Cutoff, Damping, InvAttack, Sustain, Decay, Release;
        public Vector256<int> Off, Attack, Gate;
        public long ActiveUntil;
    }

    /// <summary>
    /// The envelope's slope and the filters' coefficients for the control step at <paramref name="t"/>; lanes
    /// whose note starts there take their first level and filter states.
    /// </summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StepValues(ref Slow h, ref Sides sides, SynthNote[] notes, ReadOnlySpan<int> lanes, ReadOnlySpan<long> start, ReadOnlySpan<long> end, long t, float rate)
    {
        var one = Vector256<float>.One;
        // A lane's note starts only where the lanes sounding change (see below), so only there are they looked at.
        for (int j = 0; t >= h.ActiveUntil && j < lanes.Length; j++)
        {
            if (start[j] != t) continue;
            var first = InstrumentVoices.Start(notes[lanes[j]]);
            h.Env = h.Env.WithElement(j, first.Env);
            sides.S1 = sides.S1.WithElement(j, first.S1);
            sides.S2 = sides.S2.WithElement(j, first.S2);
            sides.S3 = sides.S3.WithElement(j, first.S3);
            sides.S4 = sides.S4.WithElement(j, first.S4);
            h.Off = h.Off.WithElement(j, first.Offset);
        }
        // Which lanes sound changes only where a note starts or ends.
        if (t >= h.ActiveUntil)
        {
            var active = LaneDsp.Active(Scratch, start, end, t);
            h.ActiveUntil = LaneDsp.NextChange(start, end, t);
            sides.OutL = Vector256.ConditionalSelect(active, h.Gl, Vector256<float>.Zero);
            sides.OutR = Vector256.ConditionalSelect(active, h.Gr, Vector256<float>.Zero);
        }
        var env = h.Env;
        h.Slope = LaneDsp.EnvelopeSlope(h.Off, env, h.Attack, h.InvAttack, h.Gate, h.Sustain, h.Decay, h.Release);
        var (a1, a2, a3) = LaneDsp.FilterCoefficients(h.Cutoff * (Vector256.Create(0.5f) + env * 0.5f), h.Damping, rate);
        h.A1 = a1;
        h.A2 = a2;
        h.A3 = a3;
        sides.Env = env;
        sides.Slope = h.Slope;
        sides.A2 = a2;
        sides.A3 = a3;
        sides.C11 = a1 + a1 - one;
        sides.M = a2 + a2;
        sides.C22 = one - a3 - a3;
        sides.D2 = a3 + a3;
        sides.OneMinusA3 = one - a3;
    }

    /// <summary>
    /// Frames [<paramref name="first"/>, <paramref name="last"/>) of one step: the saws summed into the two sides
    /// and through the envelope and the filters, as <see cref="Oscillate"/> and <see cref="Filter"/> do, with both
    /// sides of each note in one 512-bit vector (left in the low half, right in the high half) and the mix kept in registers.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void SoundWide(ref Saws v, ref Sides f, ref float destination, int first, int last)
    {
        // The outer saws (0 left, 4 right) and the inner pair (1 and 3, each heard on both sides) in one vector
        // each; the middle saw in eight lanes, heard on both sides.
        var pOuter = Vector512.Create(v.P0, v.P4);
        var pInner = Vector512.Create(v.P1, v.P3);
        var p2 = v.P2;
        var incOuter = Vector512.Create(v.Inc0, v.Inc4);
        var invOuter = Vector512.Create(v.Inv0, v.Inv4);
        var restOuter = Vector512.Create(v.Rest0, v.Rest4);
        var incInner = Vector512.Create(v.Inc1, v.Inc3);
        var invInner = Vector512.Create(v.Inv1, v.Inv3);
        var restInner = Vector512.Create(v.Rest1, v.Rest3);
        var inc2 = v.Inc2;
        var inv2 = v.Inv2;
        var rest2 = v.Rest2;
        var near = Vector512.Create(Vector256.Create(0.21f), Vector256.Create(0.09f)); // saw 1 on its own side and across
        var far = Vector512.Create(Vector256.Create(0.09f), Vector256.Create(0.21f));  // saw 3 likewise
        var env = Vector512.Create(f.Env, f.Env);
        var de = Vector512.Create(f.Slope, f.Slope);
        var s1 = Vector512.Create(f.S1, f.S3);
        var s2 = Vector512.Create(f.S2, f.S4);
        var a2 = Vector512.Create(f.A2, f.A2);
        var a3 = Vector512.Create(f.A3, f.A3);
        var c11 = Vector512.Create(f.C11, f.C11);
        var m = Vector512.Create(f.M, f.M);
        var c22 = Vector512.Create(f.C22, f.C22);
        var d2 = Vector512.Create(f.D2, f.D2);
        var oneMinusA3 = Vector512.Create(f.OneMinusA3, f.OneMinusA3);
        var gain = Vector512.Create(f.OutL, f.OutR);
        bool write = !Unsafe.IsNullRef(ref destination);
        for (int o = first; o < last; o++)
        {
            var mix = LaneDsp.SawAt(pOuter, incOuter, invOuter, restOuter) * 0.3f;
            pOuter = LaneDsp.Advance(pOuter, incOuter);
            var inner = LaneDsp.SawAt(pInner, incInner, invInner, restInner);
            pInner = LaneDsp.Advance(pInner, incInner);
            mix += Vector512.Create(inner.GetLower(), inner.GetLower()) * near; // saw 1 on both sides
            mix += Vector512.Create(inner.GetUpper(), inner.GetUpper()) * far;  // saw 3 on both sides
            var w = LaneDsp.SawAt(p2, inc2, inv2, rest2) * 0.15f;
            p2 = LaneDsp.Advance(p2, inc2);
            mix += Vector512.Create(w, w);

            // Trapezoidal state-variable low-pass on each side, in state-space form.
            env += de;
            var y = (a2 * s1 + oneMinusA3 * s2 + a3 * mix) * env;
            var n1 = Vector512.FusedMultiplyAdd(m, mix - s2, c11 * s1);
            s2 = Vector512.FusedMultiplyAdd(c22, s2, Vector512.FusedMultiplyAdd(m, s1, d2 * mix));
            s1 = n1;
            if (write) (y * gain).StoreUnsafe(ref destination, (nuint)(o * 16));
        }
        v.P0 = pOuter.GetLower();
        v.P4 = pOuter.GetUpper();
        v.P1 = pInner.GetLower();
        v.P3 = pInner.GetUpper();
        v.P2 = p2;
        f.Env = env.GetLower();
        f.S1 = s1.GetLower();
        f.S3 = s1.GetUpper();
        f.S2 = s2.GetLower();
        f.S4 = s2.GetUpper();
    }

    /// <summary>What the five saws of one vector need over a control step; the phases carry on from step to step.</summary>
    private struct Saws
    {
        public Vector256<float> P0, P1, P2, P3, P4, Inc0, Inc1, Inc2, Inc3, Inc4, Inv0, Inv1, Inv2, Inv3, Inv4, Rest0, Rest1, Rest2, Rest3, Rest4;
    }

    /// <summary>What the envelope and the two filters need over a control step; level and filter states carry on.</summary>
    private struct Sides
    {
        public Vector256<float> Env, Slope, S1, S2, S3, S4, A2, A3, C11, M, C22, D2, OneMinusA3, OutL, OutR;
    }

    /// <summary>The saws of frames [<paramref name="first"/>, <paramref name="last"/>) of one step, summed into the two sides.</summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Oscillate(ref Saws v, ref float mix, int first, int last)
    {
        var p0 = v.P0;
        var p1 = v.P1;
        var p2 = v.P2;
        var p3 = v.P3;
        var p4 = v.P4;
        var inc0 = v.Inc0;
        var inc1 = v.Inc1;
        var inc2 = v.Inc2;
        var inc3 = v.Inc3;
        var inc4 = v.Inc4;
        var inv0 = v.Inv0;
        var inv1 = v.Inv1;
        var inv2 = v.Inv2;
        var inv3 = v.Inv3;
        var inv4 = v.Inv4;
        var rest0 = v.Rest0;
        var rest1 = v.Rest1;
        var rest2 = v.Rest2;
        var rest3 = v.Rest3;
        var rest4 = v.Rest4;
        for (int o = first; o < last; o++)
        {
            var mixL = Saw(ref p0, inc0, inv0, rest0) * 0.3f;
            var mixR = Saw(ref p4, inc4, inv4, rest4) * 0.3f;
            var w = Saw(ref p1, inc1, inv1, rest1);
            mixL += w * 0.21f;
            mixR += w * 0.09f;
            w = Saw(ref p3, inc3, inv3, rest3);
            mixL += w * 0.09f;
            mixR += w * 0.21f;
            w = Saw(ref p2, inc2, inv2, rest2) * 0.15f;
            (mixL + w).StoreUnsafe(ref mix, (nuint)(o * 16));
            (mixR + w).StoreUnsafe(ref mix, (nuint)(o * 16 + Lanes));
        }
        v.P0 = p0;
        v.P1 = p1;
        v.P2 = p2;
        v.P3 = p3;
        v.P4 = p4;
    }

    /// <summary>
    /// Frames [<paramref name="first"/>, <paramref name="last"/>) of one step through the envelope and the two
    /// filters, written to <paramref name="destination"/> unless it is a null reference.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Filter(ref Sides v, ref float mix, ref float destination, int first, int last)
    {
        var env = v.Env;
        var de = v.Slope;
        var s1 = v.S1;
        var s2 = v.S2;
        var s3 = v.S3;
        var s4 = v.S4;
        var a2 = v.A2;
        var a3 = v.A3;
        var c11 = v.C11;
        var m = v.M;
        var c22 = v.C22;
        var d2 = v.D2;
        var oneMinusA3 = v.OneMinusA3;
        var outL = v.OutL;
        var outR = v.OutR;
        bool write = !Unsafe.IsNullRef(ref destination);
        for (int o = first; o < last; o++)
        {
            env += de;
            var mixL = Vector256.LoadUnsafe(ref mix, (nuint)(o * 16));
            var mixR = Vector256.LoadUnsafe(ref mix, (nuint)(o * 16 + Lanes));

            // Trapezoidal state-variable low-pass on each side, in state-space form.
            var yl = (a2 * s1 + oneMinusA3 * s2 + a3 * mixL) * env;
            var yr = (a2 * s3 + oneMinusA3 * s4 + a3 * mixR) * env;
            var n1 = Vector256.FusedMultiplyAdd(m, mixL - s2, c11 * s1);
            s2 = Vector256.FusedMultiplyAdd(c22, s2, Vector256.FusedMultiplyAdd(m, s1, d2 * mixL));
            s1 = n1;
            var n3 = Vector256.FusedMultiplyAdd(m, mixR - s4, c11 * s3);
            s4 = Vector256.FusedMultiplyAdd(c22, s4, Vector256.FusedMultiplyAdd(m, s3, d2 * mixR));
            s3 = n3;
            if (write)
            {
                (yl * outL).StoreUnsafe(ref destination, (nuint)(o * 16));
                (yr * outR).StoreUnsafe(ref destination, (nuint)(o * 16 + Lanes));
            }
        }
        v.Env = env;
        v.S1 = s1;
        v.S2 = s2;
        v.S3 = s3;
        v.S4 = s4;
    }

    /// <summary>A polyBLEP saw at phase p; advances p.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Saw(ref Vector256<float> p, Vector256<float> inc, Vector256<float> invInc, Vector256<float> oneMinusInc)
    {
        var saw = LaneDsp.SawAt(p, inc, invInc, oneMinusInc);
        p = LaneDsp.Advance(p, inc);
        return saw;
    }

    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Load(Span<VoiceState> states, int count, out Vector256<float> env, out Vector256<float> de,
        out Vector256<float> p0, out Vector256<float> p1, out Vector256<float> p2, out Vector256<float> p3, out Vector256<float> p4,
        out Vector256<float> s1, out Vector256<float> s2, out Vector256<float> s3, out Vector256<float> s4,
        out Vector256<float> a1, out Vector256<float> a2, out Vector256<float> a3, out Vector256<int> off)
    {
        env = Field(states, count, static (in VoiceState s) => s.Env);
        de = Field(states, count, static (in VoiceState s) => s.Env3);
        p0 = Field(states, count, static (in VoiceState s) => s.P0);
        p1 = Field(states, count, static (in VoiceState s) => s.P1);
        p2 = Field(states, count, static (in VoiceState s) => s.P2);
        p3 = Field(states, count, static (in VoiceState s) => s.P3);
        p4 = Field(states, count, static (in VoiceState s) => s.P4);
        s1 = Field(states, count, static (in VoiceState s) => s.S1);
        s2 = Field(states, count, static (in VoiceState s) => s.S2);
        s3 = Field(states, count, static (in VoiceState s) => s.S3);
        s4 = Field(states, count, static (in VoiceState s) => s.S4);
        a1 = Field(states, count, static (in VoiceState s) => s.A1);
        a2 = Field(states, count, static (in VoiceState s) => s.A2);
        a3 = Field(states, count, static (in VoiceState s) => s.A3);
        for (int j = 0; j < Lanes; j++) IntScratch[j] = j < count ? states[j].Offset : 0;
        off = Vector256.Create((ReadOnlySpan<int>)IntScratch);
    }

    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Store(Span<VoiceState> states, int count, Vector256<float> env, Vector256<float> de,
        Vector256<float> p0, Vector256<float> p1, Vector256<float> p2, Vector256<float> p3, Vector256<float> p4,
        Vector256<float> s1, Vector256<float> s2, Vector256<float> s3, Vector256<float> s4,
        Vector256<float> a1, Vector256<float> a2, Vector256<float> a3, Vector256<int> off)
    {
        for (int j = 0; j < count; j++)
        {
            ref var s = ref states[j];
            s.Env = env.GetElement(j);
            s.Env3 = de.GetElement(j);
            s.P0 = p0.GetElement(j);
            s.P1 = p1.GetElement(j);
            s.P2 = p2.GetElement(j);
            s.P3 = p3.GetElement(j);
            s.P4 = p4.GetElement(j);
            s.S1 = s1.GetElement(j);
            s.S2 = s2.GetElement(j);
            s.S3 = s3.GetElement(j);
            s.S4 = s4.GetElement(j);
            s.A1 = a1.GetElement(j);
            s.A2 = a2.GetElement(j);
            s.A3 = a3.GetElement(j);
            s.Offset = off.GetElement(j);
        }
    }
}
