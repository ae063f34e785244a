using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// Renders up to eight notes of the pitched instruments (bass, pluck, arpeggio, lead, mixed freely) at
/// once, one per vector lane: two oscillators, a resonant low-pass with its filter envelope, the
/// amplitude envelope and, for the bass and lead, a little drive; the lead also glides and bends with its
/// vibrato. Each lane carries its instrument's traits (oscillator shapes, mix, drive), so one vector
/// holds whatever notes sound together. Lanes never mix, so a note gives the same samples whichever
/// notes share its vector. These notes start on the <see cref="InstrumentVoices.ControlStep"/> grid,
/// where every lane updates its slow values.
/// </summary>
internal sealed class MonoBank : LaneBank
{
    private const int Step = InstrumentVoices.ControlStep;

    private readonly float _rate;
    private readonly float[] _glideLevel = new float[Lanes];
    private readonly float[] _inc = new float[Lanes];

    public MonoBank(float rate) => _rate = rate;

    public static bool Handles(Instrument instrument) =>
        instrument is Instrument.Bass or Instrument.Pluck or Instrument.Arpeggio or Instrument.Lead;

    /// <summary>
    /// Runs the notes (all of one instrument) over absolute frames [<paramref name="from"/>,
    /// <paramref name="to"/>), from a frame on the step grid; see <see cref="PadBank.Run"/> for lanes,
    /// states and the output layout.
    /// </summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(SynthNote[] notes, ReadOnlySpan<int> lanes, Span<VoiceState> states, long from, long to, Span<float> output)
    {
        int count = lanes.Length;
        Span<long> start = stackalloc long[Lanes];
        Span<long> end = stackalloc long[Lanes];
        for (int j = 0; j < Lanes; j++)
        {
            bool used = j < count;
            ref var n = ref notes[lanes[used ? j : 0]];
            start[j] = used ? n.Start : long.MaxValue;
            end[j] = used ? n.End : long.MinValue;
        }
        var leadMask = Mask(notes, lanes, static (in SynthNote n) => n.Instrument == Instrument.Lead);
        bool anyLead = leadMask != Vector256<float>.Zero;
        var leadGlide = Gather(notes, lanes, static (in SynthNote n) => n.Glide, 0f);
        var leadGlideCoef = Gather(notes, lanes, static (in SynthNote n) => n.Env3Coef, 0f);
        var leadInc = Gather(notes, lanes, static (in SynthNote n) => n.Inc, 0.001f);
        // Instrument traits, lane by lane.
        var wa = Gather(notes, lanes, static (in SynthNote n) => Traits(n).A, 0f);
        var wb = Gather(notes, lanes, static (in SynthNote n) => Traits(n).B, 0f);
        var ratio = Gather(notes, lanes, static (in SynthNote n) => Traits(n).Ratio, 1f);
        var drive = Gather(notes, lanes, static (in SynthNote n) => Traits(n).Drive, 0f);
        var post = Gather(notes, lanes, static (in SynthNote n) => Traits(n).Post, 1f);
        var squareA = Mask(notes, lanes, static (in SynthNote n) => n.Waveform == Waveform.Square);
        var squareB = Mask(notes, lanes, static (in SynthNote n) => n.Instrument == Instrument.Lead && n.Waveform == Waveform.Square);
        var sineB = Mask(notes, lanes, static (in SynthNote n) => n.Instrument == Instrument.Bass);
        var driven = Vector256.GreaterThan(drive, Vector256<float>.Zero);
        // Work no lane needs is skipped; the selects below would discard it anyway.
        bool anySquareA = squareA != Vector256<float>.Zero, anySquareB = squareB != Vector256<float>.Zero;
        bool anySine = sineB != Vector256<float>.Zero, anySaw = sineB != Vector256<float>.AllBitsSet;

        var gl = Gather(notes, lanes, static (in SynthNote n) => n.GainL, 0f);
        var gr = Gather(notes, lanes, static (in SynthNote n) => n.GainR, 0f);
        var cutoff = Gather(notes, lanes, static (in SynthNote n) => n.Cutoff, 1000f);
        var envAmount = Gather(notes, lanes, static (in SynthNote n) => n.EnvAmount, 0f);
        var filterCoef = Gather(notes, lanes, static (in SynthNote n) => n.Env2Coef, 0f);
        var damping = Gather(notes, lanes, static (in SynthNote n) => n.K, 2f);
        var invAttack = Gather(notes, lanes, static (in SynthNote n) => n.InvAttack, 1f);
        var sustain = Gather(notes, lanes, static (in SynthNote n) => n.Sustain, 0f);
        var decay = Gather(notes, lanes, static (in SynthNote n) => n.DecayCoef, 0f);
        var release = Gather(notes, lanes, static (in SynthNote n) => n.ReleaseCoef, 0f);
        var attack = GatherInt(notes, lanes, static (in SynthNote n) => n.Attack);
        var gate = GatherInt(notes, lanes, static (in SynthNote n) => n.Gate);
        var cap = Vector256.Create(0.45f);
        var half = Vector256.Create(0.5f);

        Load(states, count, out var env, out var fe, out var de, out var p0, out var p1, out var s1, out var s2,
            out var a1, out var a2, out var a3, out var off);
        var incA = Vector256.Create((ReadOnlySpan<float>)_inc);
        var one = Vector256<float>.One;
        var zero = Vector256<float>.Zero;
        Vector256<float> incB = zero, invA = zero, invB = zero, restA = zero, restB = zero;
        bool incsValid = false;
        float rate = _rate;
        int frames = (int)(to - from);
        var active = zero;
        ref float destination = ref MemoryMarshal.GetReference(output);
        bool write = !output.IsEmpty;
        if (write && output.Length < frames * 2 * Lanes) throw new ArgumentException("The output must hold every frame.", nameof(output));
        long activeUntil = long.MinValue;

        // Each control step: the slow values of every lane, then the step's samples by a loop of their own without
        // calls (oscillators, filter with its envelope, level envelope, drive), so that phases, levels and filter
        // states stay in registers and the oscillators' work overlaps the filter's chain of dependent steps.
        var osc = new Oscillators
        {
            P0 = p0, P1 = p1, WeightA = wa, WeightB = wb, SquareA = squareA, SquareB = squareB, SineB = sineB,
            AnySquareA = anySquareA, AnySquareB = anySquareB, AnySine = anySine, AnySaw = anySaw,
        };
        var voice = new Filtered { Drive = drive, Post = post, Driven = driven, AnyDriven = driven != Vector256<float>.Zero };
        for (int o = 0; o < frames; o += Step)
        {
            long t = from + o;
            for (int j = 0; j < count; j++)
            {
                if (start[j] != t) continue;
                var first = InstrumentVoices.Start(notes[lanes[j]]);
                osc.P0 = osc.P0.WithElement(j, first.P0);
                osc.P1 = osc.P1.WithElement(j, first.P1);
                _inc[j] = first.Inc;
                _glideLevel[j] = first.Env3;
                incA = Vector256.Create((ReadOnlySpan<float>)_inc);
                incsValid = false;
                env = env.WithElement(j, first.Env);
                fe = fe.WithElement(j, first.Env2);
                s1 = s1.WithElement(j, first.S1);
                s2 = s2.WithElement(j, first.S2);
                off = off.WithElement(j, first.Offset);
            }
            if (anyLead)
            {
                // Glide from the previous note and a vibrato that fades in after the attack, the lead's lanes at once.
                var level = Vector256.Create((ReadOnlySpan<float>)_glideLevel);
                var sec = Vector256.ConvertToSingle(off) / rate;
                var fadeIn = Vector256.Min(Vector256.Max((sec - Vector256.Create(0.2f)) / 0.35f, zero), one);
                var turns = sec * 5.4f;
                var vibrato = fadeIn * 0.28f * LaneDsp.SineAt(turns - Vector256.Floor(turns));
                incA = Vector256.ConditionalSelect(leadMask, leadInc * LaneDsp.SemitoneRatio(leadGlide * level + vibrato), incA);
                var g = level * leadGlideCoef;
                g = Vector256.ConditionalSelect(Vector256.LessThan(g, Vector256.Create(1e-9f)), zero, g);
                Vector256.ConditionalSelect(leadMask, g, level).CopyTo(_glideLevel);
                incA.CopyTo(_inc);
                incsValid = false;
            }
            if (!incsValid)
            {
                incB = Vector256.Min(incA * ratio, cap);
                invA = one / incA;
                invB = one / incB;
                restA = one - incA;
                restB = one - incB;
                incsValid = true;
                osc.IncA = incA;
                osc.InvA = invA;
                osc.RestA = restA;
                osc.IncB = incB;
                osc.InvB = invB;
                osc.RestB = restB;
            }

            // Which lanes sound changes only where a note starts or ends.
            if (t >= activeUntil)
            {
                active = LaneDsp.Active(Scratch, start, end, t);
                activeUntil = LaneDsp.NextChange(start, end, t);
                voice.OutL = Vector256.ConditionalSelect(active, gl, zero);
                voice.OutR = Vector256.ConditionalSelect(active, gr, zero);
            }
            de = LaneDsp.EnvelopeSlope(off, env, attack, invAttack, gate, sustain, decay, release);
            (a1, a2, a3) = LaneDsp.FilterCoefficients(cutoff * (one + envAmount * fe), damping, rate);
            fe *= filterCoef;
            fe = Vector256.ConditionalSelect(Vector256.LessThan(fe, Vector256.Create(1e-9f)), zero, fe);
            voice.Env = env;
            voice.Slope = de;
            voice.S1 = s1;
            voice.S2 = s2;
            voice.A2 = a2;
            voice.A3 = a3;
            voice.C11 = a1 + a1 - one;
            voice.M = a2 + a2;
            voice.C22 = one - a3 - a3;
            voice.Rest3 = one - a3;
            voice.D2 = a3 + a3;
            int stop = Math.Min(frames, o + Step);
            if (write) Sound(ref osc, ref voice, ref destination, o, stop);
            else Sound(ref osc, ref voice, ref Unsafe.NullRef<float>(), o, stop);
            env = voice.Env;
            s1 = voice.S1;
            s2 = voice.S2;
            off += Vector256.Create(stop - o);
        }
        p0 = osc.P0;
        p1 = osc.P1;
        Store(states, count, env, fe, de, p0, p1, s1, s2, a1, a2, a3, off, incA);
    }

    /// <summary>What the oscillators of one vector need over a control step; the phases carry on from step to step.</summary>
    private struct Oscillators
    {
        public Vector256<float> P0, P1, IncA, InvA, RestA, IncB, InvB, RestB, WeightA, WeightB, SquareA, SquareB, SineB;
        public bool AnySquareA, AnySquareB, AnySine, AnySaw;
    }

    /// <summary>What the filter and envelopes of one vector need over a control step; level and filter state carry on.</summary>
    private struct Filtered
    {
        public Vector256<float> Env, Slope, S1, S2, A2, A3, C11, M, C22, Rest3, D2, Drive, Post, Driven, OutL, OutR;
        public bool AnyDriven;
    }

    /// <summary>
    /// Frames [<paramref name="first"/>, <paramref name="last"/>) of one step: the two oscillators, mixed, through
    /// the filter, the level envelope and the drive, written to <paramref name="destination"/> unless it is a null reference.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Sound(ref Oscillators osc, ref Filtered v, ref float destination, int first, int last)
    {
        var p0 = osc.P0;
        var p1 = osc.P1;
        var incA = osc.IncA;
        var invA = osc.InvA;
        var restA = osc.RestA;
        var incB = osc.IncB;
        var invB = osc.InvB;
        var restB = osc.RestB;
        var wa = osc.WeightA;
        var wb = osc.WeightB;
        var squareA = osc.SquareA;
        var squareB = osc.SquareB;
        var sineB = osc.SineB;
        bool anySquareA = osc.AnySquareA, anySquareB = osc.AnySquareB, anySine = osc.AnySine, anySaw = osc.AnySaw;
        var one = Vector256<float>.One;
        var zero = Vector256<float>.Zero;
        var half = Vector256.Create(0.5f);
        var env = v.Env;
        var de = v.Slope;
        var s1 = v.S1;
        var s2 = v.S2;
        var a2 = v.A2;
        var a3 = v.A3;
        var c11 = v.C11;
        var m = v.M;
        var c22 = v.C22;
        var rest3 = v.Rest3;
        var d2 = v.D2;
        var drive = v.Drive;
        var post = v.Post;
        var driven = v.Driven;
        var outL = v.OutL;
        var outR = v.OutR;
        bool anyDriven = v.AnyDriven;
        bool write = !Unsafe.IsNullRef(ref destination);
        for (int o = first; o < last; o++)
        {
            // A square is the difference of two saws half a cycle apart: square(p) = saw(p + 1/2) - saw(p),
            // band-limited the same way, so every lane runs the same code whatever its shapes.
            var oscA = LaneDsp.SawAt(p0, incA, invA, restA);
            if (anySquareA)
            {
                var qa = p0 + half;
                qa -= Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(qa, one), one, zero);
                oscA = Vector256.ConditionalSelect(squareA, LaneDsp.SawAt(qa, incA, invA, restA) - oscA, oscA);
            }
            var oscB = anySaw ? LaneDsp.SawAt(p1, incB, invB, restB) : zero;
            if (anySquareB)
            {
                var qb = p1 + half;
                qb -= Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(qb, one), one, zero);
                oscB = Vector256.ConditionalSelect(squareB, LaneDsp.SawAt(qb, incB, invB, restB) - oscB, oscB);
            }
            if (anySine) oscB = Vector256.ConditionalSelect(sineB, LaneDsp.SineAt(p1), oscB);
            p0 = LaneDsp.Advance(p0, incA);
            p1 = LaneDsp.Advance(p1, incB);
            var x = oscA * wa + oscB * wb;

            env += de;
            var lp = a2 * s1 + rest3 * s2 + a3 * x;
            var n1 = Vector256.FusedMultiplyAdd(m, x - s2, c11 * s1);
            s2 = Vector256.FusedMultiplyAdd(c22, s2, Vector256.FusedMultiplyAdd(m, s1, d2 * x));
            s1 = n1;
            var y = (anyDriven ? Vector256.ConditionalSelect(driven, LaneDsp.SoftClip(lp * drive) * post, lp) : lp) * env;
            if (write)
            {
                (y * outL).StoreUnsafe(ref destination, (nuint)(o * 16));
                (y * outR).StoreUnsafe(ref destination, (nuint)(o * 16 + Lanes));
            }
        }
        osc.P0 = p0;
        osc.P1 = p1;
        v.Env = env;
        v.S1 = s1;
        v.S2 = s2;
    }

    /// <summary>Oscillator mix, second oscillator's frequency ratio and drive of each instrument.</summary>
    private static (float A, float B, float Ratio, float Drive, float Post) Traits(in SynthNote n) => n.Instrument switch
    {
        Instrument.Bass => (0.7f, 0.45f, 0.5f, 1.4f, 0.8f),   // sub-octave sine
        Instrument.Pluck => (0.6f, 0.4f, 1.004f, 0f, 1f),     // detuned saw
        Instrument.Arpeggio => (0.7f, 0.3f, 2f, 0f, 1f),      // saw an octave up
        _ => (0.5f, 0.5f, 1.0035f, 1.2f, 1f),                 // lead: detuned copy of the first
    };

    // State layout: Env level, Env2 filter envelope, S3 level slope, Env3 glide level, Inc current
    // increment, P0/P1 phases, S1/S2 filter, A1-A3 filter coefficients.
    private void Load(Span<VoiceState> states, int count, out Vector256<float> env, out Vector256<float> fe, out Vector256<float> de,
        out Vector256<float> p0, out Vector256<float> p1, out Vector256<float> s1, out Vector256<float> s2,
        out Vector256<float> a1, out Vector256<float> a2, out Vector256<float> a3, out Vector256<int> off)
    {
        env = Field(states, count, static (in VoiceState s) => s.Env);
        fe = Field(states, count, static (in VoiceState s) => s.Env2);
        de = Field(states, count, static (in VoiceState s) => s.S3);
        p0 = Field(states, count, static (in VoiceState s) => s.P0);
        p1 = Field(states, count, static (in VoiceState s) => s.P1);
        s1 = Field(states, count, static (in VoiceState s) => s.S1);
        s2 = Field(states, count, static (in VoiceState s) => s.S2);
        a1 = Field(states, count, static (in VoiceState s) => s.A1);
        a2 = Field(states, count, static (in VoiceState s) => s.A2);
        a3 = Field(states, count, static (in VoiceState s) => s.A3);
        for (int j = 0; j < Lanes; j++)
        {
            IntScratch[j] = j < count ? states[j].Offset : 0;
            _glideLevel[j] = j < count ? states[j].Env3 : 0f;
            _inc[j] = j < count && states[j].Inc > 0f ? states[j].Inc : 0.001f; // lanes still waiting hold a harmless pitch
        }
        off = Vector256.Create((ReadOnlySpan<int>)IntScratch);
    }

    private void Store(Span<VoiceState> states, int count, Vector256<float> env, Vector256<float> fe, Vector256<float> de,
        Vector256<float> p0, Vector256<float> p1, Vector256<float> s1, Vector256<float> s2,
        Vector256<float> a1, Vector256<float> a2, Vector256<float> a3, Vector256<int> off, Vector256<float> inc)
    {
        for (int j = 0; j < count; j++)
        {
            ref var s = ref states[j];
            s.Env = env.GetElement(j);
            s.Env2 = fe.GetElement(j);
            s.S3 = de.GetElement(j);
            s.Env3 = _glideLevel[j];
            s.Inc = inc.GetElement(j);
            s.P0 = p0.GetElement(j);
            s.P1 = p1.GetElement(j);
            s.S1 = s1.GetElement(j);
            s.S2 = s2.GetElement(j);
            s.A1 = a1.GetElement(j);
            s.A2 = a2.GetElement(j);
            s.A3 = a3.GetElement(j);
            s.Offset = off.GetElement(j);
        }
    }
}
