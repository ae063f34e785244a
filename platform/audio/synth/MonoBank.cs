using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// Renders up to eight notes of the pitched instruments (bass, pluck, arpeggio, lead, mixed freely) at
/// once, one per vector lane (sixteen in a 512-bit vector where the processor runs those at full speed):
/// two oscillators, a resonant low-pass with its filter envelope, the amplitude envelope and, for the bass and lead, a little drive; the lead also glides and bends with its
/// vibrato. Each lane carries its instrument's traits (oscillator shapes, mix, drive), so one vector
/// holds whatever notes sound together. Lanes never mix, so a note gives the same samples whichever
/// notes share its vector. These notes start on the <see cref="InstrumentVoices.ControlStep"/> grid,
/// where every lane updates its slow values.
/// </summary>
internal sealed class MonoBank : LaneBank
{
    private const int Step = InstrumentVoices.ControlStep;

    /// <summary>Whether this processor runs 16-lane (512-bit) vectors at full speed.</summary>
    public static bool WideSupported => Vector512.IsHardwareAccelerated;

    private readonly float _rate;
    private readonly bool _wide;
    private readonly long[] _start = new long[2 * Lanes];
    private readonly long[] _end = new long[2 * Lanes];
    private Half _low, _high;
    private Wide _wide16;
    private readonly float[] _scratch16 = new float[2 * Lanes];

    /// <param name="wide">Whether up to 16 notes run at once, as two halves of eight in one 512-bit vector (the samples are the same).</param>
    public MonoBank(float rate, bool wide = false)
    {
        _rate = rate;
        _wide = wide;
    }

    /// <summary>The most notes one <see cref="Run"/> takes.</summary>
    public int GroupLanes => _wide ? 2 * Lanes : Lanes;

    public static bool Handles(Instrument instrument) =>
        instrument is Instrument.Bass or Instrument.Pluck or Instrument.Arpeggio or Instrument.Lead;

    /// <summary>
    /// Runs the notes (up to <see cref="GroupLanes"/>) over absolute frames [<paramref name="from"/>,
    /// <paramref name="to"/>), from a frame on the step grid; see <see cref="PadBank.Run"/> for lanes and states.
    /// With <paramref name="output"/> set, frame t of lane j is written to output[(t - from) * 16 + j]: the
    /// note's sample before its pan gains (zero where the note is not sounding), which the lane sum applies.
    /// </summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(SynthNote[] notes, ReadOnlySpan<int> lanes, Span<VoiceState> states, long from, long to, Span<float> output)
    {
        int count = lanes.Length;
        if (count > GroupLanes) throw new ArgumentException($"A run takes at most {GroupLanes} notes.", nameof(lanes));
        int frames = (int)(to - from);
        ref float destination = ref MemoryMarshal.GetReference(output);
        bool write = !output.IsEmpty;
        if (write && output.Length < frames * 2 * Lanes) throw new ArgumentException("The output must hold every frame.", nameof(output));
        bool wide = count > Lanes;
        int lowCount = Math.Min(count, Lanes);
        var lowLanes = lanes[..lowCount];
        var highLanes = wide ? lanes[Lanes..] : default;
        Prepare(ref _low, notes, lowLanes, states[..lowCount], _start.AsSpan(0, Lanes), _end.AsSpan(0, Lanes));
        if (wide) Prepare(ref _high, notes, highLanes, states[Lanes..count], _start.AsSpan(Lanes, Lanes), _end.AsSpan(Lanes, Lanes));
        float rate = _rate;

        // Each control step: the slow values of every lane, then the step's samples by a loop of their own without
        // calls (oscillators, filter with its envelope, level envelope, drive), so that phases, levels and filter
        // states stay in registers and the oscillators' work overlaps the filter's chain of dependent steps. Up to
        // sixteen notes run in one 512-bit vector where the processor has them, their slow values too.
        if (wide)
        {
            ref var w = ref _wide16;
            Join(ref w, ref _low, ref _high);
            var wideLanes = lanes[..count];
            for (int o = 0; o < frames; o += Step)
            {
                int stop = Math.Min(frames, o + Step);
                StepValuesWide(ref w, notes, wideLanes, from + o, rate);
                if (write) SoundWide(ref w, ref destination, o, stop);
                else SoundWide(ref w, ref Unsafe.NullRef<float>(), o, stop);
                w.Off += Vector512.Create(stop - o);
            }
            StoreWide(ref w, states[..count]);
            return;
        }
        for (int o = 0; o < frames; o += Step)
        {
            long t = from + o;
            int stop = Math.Min(frames, o + Step);
            StepValues(ref _low, notes, lowLanes, _start.AsSpan(0, Lanes), _end.AsSpan(0, Lanes), t, rate);
            if (write) Sound(ref _low.Osc, ref _low.Voice, ref destination, o, stop);
            else Sound(ref _low.Osc, ref _low.Voice, ref Unsafe.NullRef<float>(), o, stop);
            _low.Off += Vector256.Create(stop - o);
        }
        Store(ref _low, states[..lowCount]);
    }

    /// <summary>
    /// Sixteen lanes, eight from each half, in 512-bit vectors: what <see cref="Half"/> holds, with the oscillators'
    /// and filter's values for a step side by side (the increments and filter coefficients are the lanes' own).
    /// </summary>
    private struct Wide
    {
        public Vector512<float> P0, P1, IncA, InvA, RestA, IncB, InvB, RestB, WeightA, WeightB, SquareA, SquareB, SineB,
            Env, S1, S2, C11, M, C22, Rest3, D2, Drive, Post, Driven, Active,
            LeadMask, LeadGlide, LeadGlideCoef, LeadInc, Ratio, Cutoff, EnvAmount, FilterCoef, Damping,
            InvAttack, Sustain, Decay, Release, Fe, De, A1, A2, A3, GlideLevel;
        public Vector512<int> Attack, Gate, Off;
        public bool AnyLead, IncsValid, AnySquareA, AnySquareB, AnySine, AnySaw, AnyDriven;
        public long ActiveUntil;
    }

    /// <summary>The two prepared halves, low lanes first, as sixteen lanes.</summary>
    private void Join(ref Wide w, ref Half low, ref Half high)
    {
        ref var oa = ref low.Osc;
        ref var ob = ref high.Osc;
        ref var va = ref low.Voice;
        ref var vb = ref high.Voice;
        w.P0 = Vector512.Create(oa.P0, ob.P0);
        w.P1 = Vector512.Create(oa.P1, ob.P1);
        w.WeightA = Vector512.Create(oa.WeightA, ob.WeightA);
        w.WeightB = Vector512.Create(oa.WeightB, ob.WeightB);
        w.SquareA = Vector512.Create(oa.SquareA, ob.SquareA);
        w.SquareB = Vector512.Create(oa.SquareB, ob.SquareB);
        w.SineB = Vector512.Create(oa.SineB, ob.SineB);
        w.AnySquareA = oa.AnySquareA | ob.AnySquareA;
        w.AnySquareB = oa.AnySquareB | ob.AnySquareB;
        w.AnySine = oa.AnySine | ob.AnySine;
        w.AnySaw = oa.AnySaw | ob.AnySaw;
        w.Env = Vector512.Create(va.Env, vb.Env);
        w.S1 = Vector512.Create(va.S1, vb.S1);
        w.S2 = Vector512.Create(va.S2, vb.S2);
        w.Drive = Vector512.Create(va.Drive, vb.Drive);
        w.Post = Vector512.Create(va.Post, vb.Post);
        w.Driven = Vector512.Create(va.Driven, vb.Driven);
        w.AnyDriven = va.AnyDriven | vb.AnyDriven;
        w.LeadMask = Vector512.Create(low.LeadMask, high.LeadMask);
        w.AnyLead = low.AnyLead | high.AnyLead;
        w.LeadGlide = Vector512.Create(low.LeadGlide, high.LeadGlide);
        w.LeadGlideCoef = Vector512.Create(low.LeadGlideCoef, high.LeadGlideCoef);
        w.LeadInc = Vector512.Create(low.LeadInc, high.LeadInc);
        w.Ratio = Vector512.Create(low.Ratio, high.Ratio);
        w.Cutoff = Vector512.Create(low.Cutoff, high.Cutoff);
        w.EnvAmount = Vector512.Create(low.EnvAmount, high.EnvAmount);
        w.FilterCoef = Vector512.Create(low.FilterCoef, high.FilterCoef);
        w.Damping = Vector512.Create(low.Damping, high.Damping);
        w.InvAttack = Vector512.Create(low.InvAttack, high.InvAttack);
        w.Sustain = Vector512.Create(low.Sustain, high.Sustain);
        w.Decay = Vector512.Create(low.Decay, high.Decay);
        w.Release = Vector512.Create(low.Release, high.Release);
        w.Fe = Vector512.Create(low.Fe, high.Fe);
        w.De = Vector512.Create(low.De, high.De);
        w.A1 = Vector512.Create(low.A1, high.A1);
        w.A2 = Vector512.Create(low.A2, high.A2);
        w.A3 = Vector512.Create(low.A3, high.A3);
        w.IncA = Vector512.Create(low.IncA, high.IncA);
        w.GlideLevel = Vector512.Create(low.GlideLevel, high.GlideLevel);
        w.Attack = Vector512.Create(low.Attack, high.Attack);
        w.Gate = Vector512.Create(low.Gate, high.Gate);
        w.Off = Vector512.Create(low.Off, high.Off);
        w.IncsValid = false;
        w.ActiveUntil = long.MinValue;
    }

    /// <summary>
    /// As <see cref="StepValues"/>, for the sixteen lanes of <paramref name="w"/>: every lane's values worked out
    /// exactly as there. (It stays apart from the eight-lane one: a routine generic over the vector's width would
    /// need the runtime's internal vector interface.)
    /// </summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StepValuesWide(ref Wide w, SynthNote[] notes, ReadOnlySpan<int> lanes, long t, float rate)
    {
        var one = Vector512<float>.One;
        var zero = Vector512<float>.Zero;
        var start = _start.AsSpan();
        var end = _end.AsSpan();
        // A lane's note starts only where the lanes sounding change (see below), so only there are they looked at.
        for (int j = 0; t >= w.ActiveUntil && j < lanes.Length; j++)
        {
            if (start[j] != t) continue;
            var first = InstrumentVoices.Start(notes[lanes[j]]);
            w.P0 = w.P0.WithElement(j, first.P0);
            w.P1 = w.P1.WithElement(j, first.P1);
            w.IncA = w.IncA.WithElement(j, first.Inc);
            w.GlideLevel = w.GlideLevel.WithElement(j, first.Env3);
            w.IncsValid = false;
            w.Env = w.Env.WithElement(j, first.Env);
            w.Fe = w.Fe.WithElement(j, first.Env2);
            w.S1 = w.S1.WithElement(j, first.S1);
            w.S2 = w.S2.WithElement(j, first.S2);
            w.Off = w.Off.WithElement(j, first.Offset);
        }
        if (w.AnyLead)
        {
            var level = w.GlideLevel;
            var sec = Vector512.ConvertToSingle(w.Off) / rate;
            var fadeIn = Vector512.Min(Vector512.Max((sec - Vector512.Create(0.2f)) / 0.35f, zero), one);
            var turns = sec * 5.4f;
            var vibrato = fadeIn * 0.28f * LaneDsp.SineAt(turns - Vector512.Floor(turns));
            w.IncA = Vector512.ConditionalSelect(w.LeadMask, w.LeadInc * LaneDsp.SemitoneRatio(w.LeadGlide * level + vibrato), w.IncA);
            var g = level * w.LeadGlideCoef;
            g = Vector512.ConditionalSelect(Vector512.LessThan(g, Vector512.Create(1e-9f)), zero, g);
            w.GlideLevel = Vector512.ConditionalSelect(w.LeadMask, g, level);
            w.IncsValid = false;
        }
        if (!w.IncsValid)
        {
            var incA = w.IncA;
            var incB = Vector512.Min(incA * w.Ratio, Vector512.Create(0.45f));
            w.InvA = one / incA;
            w.RestA = one - incA;
            w.IncB = incB;
            w.InvB = one / incB;
            w.RestB = one - incB;
            w.IncsValid = true;
        }
        if (t >= w.ActiveUntil)
        {
            for (int j = 0; j < 2 * Lanes; j++) _scratch16[j] = t >= start[j] && t < end[j] ? 1f : 0f;
            w.Active = Vector512.GreaterThan(Vector512.Create((ReadOnlySpan<float>)_scratch16), zero);
            w.ActiveUntil = Math.Min(LaneDsp.NextChange(start[..Lanes], end[..Lanes], t), LaneDsp.NextChange(start[Lanes..], end[Lanes..], t));
        }
        w.De = LaneDsp.EnvelopeSlope(w.Off, w.Env, w.Attack, w.InvAttack, w.Gate, w.Sustain, w.Decay, w.Release);
        var (a1, a2, a3) = LaneDsp.FilterCoefficients(w.Cutoff * (one + w.EnvAmount * w.Fe), w.Damping, rate);
        w.A1 = a1;
        w.A2 = a2;
        w.A3 = a3;
        var fe = w.Fe * w.FilterCoef;
        w.Fe = Vector512.ConditionalSelect(Vector512.LessThan(fe, Vector512.Create(1e-9f)), zero, fe);
        w.C11 = a1 + a1 - one;
        w.M = a2 + a2;
        w.C22 = one - a3 - a3;
        w.Rest3 = one - a3;
        w.D2 = a3 + a3;
    }

    private static void StoreWide(ref Wide w, Span<VoiceState> states)
    {
        for (int j = 0; j < states.Length; j++)
        {
            ref var s = ref states[j];
            s.Env = w.Env.GetElement(j);
            s.Env2 = w.Fe.GetElement(j);
            s.S3 = w.De.GetElement(j);
            s.Env3 = w.GlideLevel.GetElement(j);
            s.Inc = w.IncA.GetElement(j);
            s.P0 = w.P0.GetElement(j);
            s.P1 = w.P1.GetElement(j);
            s.S1 = w.S1.GetElement(j);
            s.S2 = w.S2.GetElement(j);
            s.A1 = w.A1.GetElement(j);
            s.A2 = w.A2.GetElement(j);
            s.A3 = w.A3.GetElement(j);
            s.Offset = w.Off.GetElement(j);
        }
    }

    /// <summary>Eight lanes: their notes' constants and their state between control steps.</summary>
    private struct Half
    {
        public Oscillators Osc;
        public Filtered Voice;
        public Vector256<float> LeadMask, LeadGlide, LeadGlideCoef, LeadInc, Ratio, Cutoff, EnvAmount, FilterCoef, Damping,
            InvAttack, Sustain, Decay, Release, Fe, De, A1, A2, A3, IncA, GlideLevel;
        public Vector256<int> Attack, Gate, Off;
        public bool AnyLead, IncsValid;
        public long ActiveUntil;
    }

    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Prepare(ref Half h, SynthNote[] notes, ReadOnlySpan<int> lanes, Span<VoiceState> states, Span<long> start, Span<long> end)
    {
        int count = lanes.Length;
        for (int j = 0; j < Lanes; j++)
        {
            bool used = j < count;
            ref var n = ref notes[lanes[used ? j : 0]];
            start[j] = used ? n.Start : long.MaxValue;
            end[j] = used ? n.End : long.MinValue;
        }
        h.LeadMask = Mask(notes, lanes, static (in SynthNote n) => n.Instrument == Instrument.Lead);
        h.AnyLead = h.LeadMask != Vector256<float>.Zero;
        h.LeadGlide = Gather(notes, lanes, static (in SynthNote n) => n.Glide, 0f);
        h.LeadGlideCoef = Gather(notes, lanes, static (in SynthNote n) => n.Env3Coef, 0f);
        h.LeadInc = Gather(notes, lanes, static (in SynthNote n) => n.Inc, 0.001f);
        // Instrument traits, lane by lane.
        var drive = Gather(notes, lanes, static (in SynthNote n) => Traits(n).Drive, 0f);
        h.Ratio = Gather(notes, lanes, static (in SynthNote n) => Traits(n).Ratio, 1f);
        var squareA = Mask(notes, lanes, static (in SynthNote n) => n.Waveform == Waveform.Square);
        var squareB = Mask(notes, lanes, static (in SynthNote n) => n.Instrument == Instrument.Lead && n.Waveform == Waveform.Square);
        var sineB = Mask(notes, lanes, static (in SynthNote n) => n.Instrument == Instrument.Bass);
        var driven = Vector256.GreaterThan(drive, Vector256<float>.Zero);
        h.Cutoff = Gather(notes, lanes, static (in SynthNote n) => n.Cutoff, 1000f);
        h.EnvAmount = Gather(notes, lanes, static (in SynthNote n) => n.EnvAmount, 0f);
        h.FilterCoef = Gather(notes, lanes, static (in SynthNote n) => n.Env2Coef, 0f);
        h.Damping = Gather(notes, lanes, static (in SynthNote n) => n.K, 2f);
        h.InvAttack = Gather(notes, lanes, static (in SynthNote n) => n.InvAttack, 1f);
        h.Sustain = Gather(notes, lanes, static (in SynthNote n) => n.Sustain, 0f);
        h.Decay = Gather(notes, lanes, static (in SynthNote n) => n.DecayCoef, 0f);
        h.Release = Gather(notes, lanes, static (in SynthNote n) => n.ReleaseCoef, 0f);
        h.Attack = GatherInt(notes, lanes, static (in SynthNote n) => n.Attack);
        h.Gate = GatherInt(notes, lanes, static (in SynthNote n) => n.Gate);

        // State layout: Env level, Env2 filter envelope, S3 level slope, Env3 glide level, Inc current
        // increment, P0/P1 phases, S1/S2 filter, A1-A3 filter coefficients.
        h.Osc = new Oscillators
        {
            P0 = Field(states, count, static (in VoiceState s) => s.P0),
            P1 = Field(states, count, static (in VoiceState s) => s.P1),
            WeightA = Gather(notes, lanes, static (in SynthNote n) => Traits(n).A, 0f),
            WeightB = Gather(notes, lanes, static (in SynthNote n) => Traits(n).B, 0f),
            SquareA = squareA, SquareB = squareB, SineB = sineB,
            // Work no lane needs is skipped; the selects would discard it anyway.
            AnySquareA = squareA != Vector256<float>.Zero, AnySquareB = squareB != Vector256<float>.Zero,
            AnySine = sineB != Vector256<float>.Zero, AnySaw = sineB != Vector256<float>.AllBitsSet,
        };
        h.Voice = new Filtered
        {
            Env = Field(states, count, static (in VoiceState s) => s.Env),
            S1 = Field(states, count, static (in VoiceState s) => s.S1),
            S2 = Field(states, count, static (in VoiceState s) => s.S2),
            Drive = drive,
            Post = Gather(notes, lanes, static (in SynthNote n) => Traits(n).Post, 1f),
            Driven = driven,
            AnyDriven = driven != Vector256<float>.Zero,
        };
        h.Fe = Field(states, count, static (in VoiceState s) => s.Env2);
        h.De = Field(states, count, static (in VoiceState s) => s.S3);
        h.A1 = Field(states, count, static (in VoiceState s) => s.A1);
        h.A2 = Field(states, count, static (in VoiceState s) => s.A2);
        h.A3 = Field(states, count, static (in VoiceState s) => s.A3);
        h.GlideLevel = Field(states, count, static (in VoiceState s) => s.Env3);
        // Lanes still waiting hold a harmless pitch.
        h.IncA = Field(states, count, static (in VoiceState s) => s.Inc > 0f ? s.Inc : 0.001f, 0.001f);
        for (int j = 0; j < Lanes; j++) IntScratch[j] = j < count ? states[j].Offset : 0;
        h.Off = Vector256.Create((ReadOnlySpan<int>)IntScratch);
        h.IncsValid = false;
        h.ActiveUntil = long.MinValue;
    }

    /// <summary>The slow values of eight lanes for the control step at <paramref name="t"/>; lanes whose note starts there take their first state.</summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StepValues(ref Half h, SynthNote[] notes, ReadOnlySpan<int> lanes, ReadOnlySpan<long> start, ReadOnlySpan<long> end, long t, float rate)
    {
        var one = Vector256<float>.One;
        var zero = Vector256<float>.Zero;
        // A lane's note starts only where the lanes sounding change (see below), so only there are they looked at.
        for (int j = 0; t >= h.ActiveUntil && j < lanes.Length; j++)
        {
            if (start[j] != t) continue;
            var first = InstrumentVoices.Start(notes[lanes[j]]);
            h.Osc.P0 = h.Osc.P0.WithElement(j, first.P0);
            h.Osc.P1 = h.Osc.P1.WithElement(j, first.P1);
            h.IncA = h.IncA.WithElement(j, first.Inc);
            h.GlideLevel = h.GlideLevel.WithElement(j, first.Env3);
            h.IncsValid = false;
            h.Voice.Env = h.Voice.Env.WithElement(j, first.Env);
            h.Fe = h.Fe.WithElement(j, first.Env2);
            h.Voice.S1 = h.Voice.S1.WithElement(j, first.S1);
            h.Voice.S2 = h.Voice.S2.WithElement(j, first.S2);
            h.Off = h.Off.WithElement(j, first.Offset);
        }
        if (h.AnyLead)
        {
            // Glide from the previous note and a vibrato that fades in after the attack, the lead's lanes at once.
            var level = h.GlideLevel;
            var sec = Vector256.ConvertToSingle(h.Off) / rate;
            var fadeIn = Vector256.Min(Vector256.Max((sec - Vector256.Create(0.2f)) / 0.35f, zero), one);
            var turns = sec * 5.4f;
            var vibrato = fadeIn * 0.28f * LaneDsp.SineAt(turns - Vector256.Floor(turns));
            h.IncA = Vector256.ConditionalSelect(h.LeadMask, h.LeadInc * LaneDsp.SemitoneRatio(h.LeadGlide * level + vibrato), h.IncA);
            var g = level * h.LeadGlideCoef;
            g = Vector256.ConditionalSelect(Vector256.LessThan(g, Vector256.Create(1e-9f)), zero, g);
            h.GlideLevel = Vector256.ConditionalSelect(h.LeadMask, g, level);
            h.IncsValid = false;
        }
        if (!h.IncsValid)
        {
            var incA = h.IncA;
            var incB = Vector256.Min(incA * h.Ratio, Vector256.Create(0.45f));
            h.Osc.IncA = incA;
            h.Osc.InvA = one / incA;
            h.Osc.RestA = one - incA;
            h.Osc.IncB = incB;
            h.Osc.InvB = one / incB;
            h.Osc.RestB = one - incB;
            h.IncsValid = true;
        }

        // Which lanes sound changes only where a note starts or ends.
        if (t >= h.ActiveUntil)
        {
            h.Voice.Active = LaneDsp.Active(Scratch, start, end, t);
            h.ActiveUntil = LaneDsp.NextChange(start, end, t);
        }
        h.De = LaneDsp.EnvelopeSlope(h.Off, h.Voice.Env, h.Attack, h.InvAttack, h.Gate, h.Sustain, h.Decay, h.Release);
        var (a1, a2, a3) = LaneDsp.FilterCoefficients(h.Cutoff * (one + h.EnvAmount * h.Fe), h.Damping, rate);
        h.A1 = a1;
        h.A2 = a2;
        h.A3 = a3;
        var fe = h.Fe * h.FilterCoef;
        h.Fe = Vector256.ConditionalSelect(Vector256.LessThan(fe, Vector256.Create(1e-9f)), zero, fe);
        ref var v = ref h.Voice;
        v.Slope = h.De;
        v.A2 = a2;
        v.A3 = a3;
        v.C11 = a1 + a1 - one;
        v.M = a2 + a2;
        v.C22 = one - a3 - a3;
        v.Rest3 = one - a3;
        v.D2 = a3 + a3;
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
        public Vector256<float> Env, Slope, S1, S2, A2, A3, C11, M, C22, Rest3, D2, Drive, Post, Driven, Active;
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
        var active = v.Active;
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
            if (write) (y & active).StoreUnsafe(ref destination, (nuint)(o * 16));
        }
        osc.P0 = p0;
        osc.P1 = p1;
        v.Env = env;
        v.S1 = s1;
        v.S2 = s2;
    }

    /// <summary>
    /// As <see cref="Sound"/>, for the sixteen lanes of <paramref name="w"/> in one 512-bit vector, every lane doing
    /// exactly what it does in <see cref="Sound"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void SoundWide(ref Wide w, ref float destination, int first, int last)
    {
        var p0 = w.P0;
        var p1 = w.P1;
        var incA = w.IncA;
        var invA = w.InvA;
        var restA = w.RestA;
        var incB = w.IncB;
        var invB = w.InvB;
        var restB = w.RestB;
        var wa = w.WeightA;
        var wb = w.WeightB;
        var squareA = w.SquareA;
        var squareB = w.SquareB;
        var sineB = w.SineB;
        bool anySquareA = w.AnySquareA, anySquareB = w.AnySquareB, anySine = w.AnySine, anySaw = w.AnySaw;
        var one = Vector512<float>.One;
        var zero = Vector512<float>.Zero;
        var half = Vector512.Create(0.5f);
        var env = w.Env;
        var de = w.De;
        var s1 = w.S1;
        var s2 = w.S2;
        var a2 = w.A2;
        var a3 = w.A3;
        var c11 = w.C11;
        var m = w.M;
        var c22 = w.C22;
        var rest3 = w.Rest3;
        var d2 = w.D2;
        var drive = w.Drive;
        var post = w.Post;
        var driven = w.Driven;
        var active = w.Active;
        bool anyDriven = w.AnyDriven;
        bool write = !Unsafe.IsNullRef(ref destination);
        for (int o = first; o < last; o++)
        {
            var oscA = LaneDsp.SawAt(p0, incA, invA, restA);
            if (anySquareA)
            {
                var qa = p0 + half;
                qa -= Vector512.ConditionalSelect(Vector512.GreaterThanOrEqual(qa, one), one, zero);
                oscA = Vector512.ConditionalSelect(squareA, LaneDsp.SawAt(qa, incA, invA, restA) - oscA, oscA);
            }
            var oscB = anySaw ? LaneDsp.SawAt(p1, incB, invB, restB) : zero;
            if (anySquareB)
            {
                var qb = p1 + half;
                qb -= Vector512.ConditionalSelect(Vector512.GreaterThanOrEqual(qb, one), one, zero);
                oscB = Vector512.ConditionalSelect(squareB, LaneDsp.SawAt(qb, incB, invB, restB) - oscB, oscB);
            }
            if (anySine) oscB = Vector512.ConditionalSelect(sineB, LaneDsp.SineAt(p1), oscB);
            p0 = LaneDsp.Advance(p0, incA);
            p1 = LaneDsp.Advance(p1, incB);
            var x = oscA * wa + oscB * wb;

            env += de;
            var lp = a2 * s1 + rest3 * s2 + a3 * x;
            var n1 = Vector512.FusedMultiplyAdd(m, x - s2, c11 * s1);
            s2 = Vector512.FusedMultiplyAdd(c22, s2, Vector512.FusedMultiplyAdd(m, s1, d2 * x));
            s1 = n1;
            var y = (anyDriven ? Vector512.ConditionalSelect(driven, LaneDsp.SoftClip(lp * drive) * post, lp) : lp) * env;
            if (write) (y & active).StoreUnsafe(ref destination, (nuint)(o * 16));
        }
        w.P0 = p0;
        w.P1 = p1;
        w.Env = env;
        w.S1 = s1;
        w.S2 = s2;
    }

    /// <summary>Oscillator mix, second oscillator's frequency ratio and drive of each instrument.</summary>
    private static (float A, float B, float Ratio, float Drive, float Post) Traits(in SynthNote n) => n.Instrument switch
    {
        Instrument.Bass => (0.7f, 0.45f, 0.5f, 1.4f, 0.8f),   // sub-octave sine
        Instrument.Pluck => (0.6f, 0.4f, 1.004f, 0f, 1f),     // detuned saw
        Instrument.Arpeggio => (0.7f, 0.3f, 2f, 0f, 1f),      // saw an octave up
        _ => (0.5f, 0.5f, 1.0035f, 1.2f, 1f),                 // lead: detuned copy of the first
    };

    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Store(ref Half h, Span<VoiceState> states)
    {
        for (int j = 0; j < states.Length; j++)
        {
            ref var s = ref states[j];
            s.Env = h.Voice.Env.GetElement(j);
            s.Env2 = h.Fe.GetElement(j);
            s.S3 = h.De.GetElement(j);
            s.Env3 = h.GlideLevel.GetElement(j);
            s.Inc = h.IncA.GetElement(j);
            s.P0 = h.Osc.P0.GetElement(j);
            s.P1 = h.Osc.P1.GetElement(j);
            s.S1 = h.Voice.S1.GetElement(j);
            s.S2 = h.Voice.S2.GetElement(j);
            s.A1 = h.A1.GetElement(j);
            s.A2 = h.A2.GetElement(j);
            s.A3 = h.A3.GetElement(j);
            s.Offset = h.Off.GetElement(j);
        }
    }
}
