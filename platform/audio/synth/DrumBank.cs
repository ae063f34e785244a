using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// The drum notes of one span, the notes of a kind (kicks, snares, claps, hats) side by side in the lanes of a
/// vector, every lane doing exactly what <see cref="InstrumentVoices"/> does for its note. A drum's sample is a
/// chain of dependent steps (its filter above all), so eight notes in lanes cost little more than one. A kind
/// with a single note, crashes and notes past eight of a kind are rendered alone. Every note's samples are then
/// added in note order, so each sum is the one of rendering the notes one after another.
/// </summary>
internal sealed class DrumBank
{
    private const int Lanes = LaneBank.Lanes;
    private const int Kinds = 4; // kicks, snares, claps, hats (closed and open)
    private const int Solo = -1;
    private const int Run = 32;

    private readonly float _rate;
    private readonly float[]?[] _rows = new float[Kinds][];
    private readonly int[] _kindCount = new int[Kinds];
    private readonly int[,] _kindNote = new int[Kinds, Lanes];
    private readonly List<float[]> _solo = [];
    private readonly float[] _noise = new float[2 * InstrumentVoices.NoiseRun];
    private readonly int[] _starts = new int[2 * Kinds * Lanes + 2];
    private readonly float[] _scratch = new float[Lanes];
    private Note[] _notes = new Note[16];
    private int _count;
    private int _frames;
    private KickLanes _kick;
    private SnareLanes _snare;
    private ClapLanes _clap;
    private HatLanes _hat;

    public DrumBank(float rate) => _rate = rate;

    /// <summary>A note of the span: where it sounds in it, its state there, and where it renders.</summary>
    private struct Note
    {
        public SynthNote Synth;
        public VoiceState State;
        public int From, Length;
        public int Kind, Lane; // Kind is Solo for a note rendered alone; Lane is then its buffer
    }

    /// <summary>Starts a span of <paramref name="frames"/> frames.</summary>
    public void Begin(int frames)
    {
        _count = 0;
        _frames = frames;
    }

    /// <summary>
    /// Adds a drum note (in note order) that sounds from frame <paramref name="from"/> of the span for
    /// <paramref name="length"/> frames, in <paramref name="state"/> at its first frame there.
    /// </summary>
    public void Add(in SynthNote note, in VoiceState state, int from, int length)
    {
        if (_count == _notes.Length) Array.Resize(ref _notes, 2 * _notes.Length);
        ref var n = ref _notes[_count++];
        n.Synth = note;
        n.State = state;
        n.From = from;
        n.Length = length;
    }

    /// <summary>The state of the <paramref name="k"/>-th note added, once rendered, at the end of its frames.</summary>
    public VoiceState StateAfter(int k) => _notes[k].State;

    private static int KindOf(Instrument instrument) => instrument switch
    {
        Instrument.Kick => 0,
        Instrument.Snare => 1,
        Instrument.Clap => 2,
        Instrument.ClosedHat or Instrument.OpenHat => 3,
        _ => Solo,
    };

    /// <summary>Renders the notes added and adds them, in note order, to <paramref name="left"/> and <paramref name="right"/>.</summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> left, Span<float> right)
    {
        if (left.Length != _frames || right.Length != _frames) throw new ArgumentException("The buffers must hold the span.", nameof(left));
        Array.Clear(_kindCount);
        Span<int> inKind = stackalloc int[Kinds];
        for (int q = 0; q < _count; q++)
        {
            int kind = KindOf(_notes[q].Synth.Instrument);
            if (kind >= 0) inKind[kind]++;
        }
        int solos = 0;
        for (int q = 0; q < _count; q++)
        {
            ref var n = ref _notes[q];
            int kind = KindOf(n.Synth.Instrument);
            if (kind >= 0 && inKind[kind] > 1 && _kindCount[kind] < Lanes)
            {
                _rows[kind] ??= new float[SongRenderer.BlockFrames * Lanes]; // made once a song has two of a kind at once
                n.Kind = kind;
                n.Lane = _kindCount[kind]++;
                _kindNote[kind, n.Lane] = q;
            }
            else
            {
                n.Kind = Solo;
                n.Lane = solos++;
                if (n.Lane == _solo.Count) _solo.Add(new float[2 * SongRenderer.BlockFrames]);
                _solo[n.Lane].AsSpan(0, 2 * _frames).Clear();
            }
        }
        RenderLanes();
        Sum(left, right);
    }

    // Every note, a few frames at a time, taking turns, so that the chains of dependent steps of one note (or kind
    // of notes in lanes) overlap those of the next: the notes alone, then the kinds in lanes, in pieces between the
    // frames where a lane's note starts or ends.
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderLanes()
    {
        int marks = 0;
        _starts[marks++] = _frames;
        for (int k = 0; k < Kinds; k++)
        {
            for (int j = 0; j < _kindCount[k]; j++)
            {
                ref var n = ref _notes[_kindNote[k, j]];
                _starts[marks++] = n.From;
                _starts[marks++] = n.From + n.Length;
            }
        }
        var cuts = _starts.AsSpan(0, marks);
        cuts.Sort();
        if (_kindCount[0] > 0) _kick = default;
        if (_kindCount[1] > 0) _snare = default;
        if (_kindCount[2] > 0) _clap = default;
        if (_kindCount[3] > 0) _hat = default;
        Span<Vector256<float>> active = stackalloc Vector256<float>[Kinds];
        active.Clear();
        int next = 0; // the first cut not yet reached
        for (int c = 0; c < _frames; c += Run)
        {
            int runEnd = Math.Min(c + Run, _frames);
            for (int q = 0; q < _count; q++)
            {
                ref var n = ref _notes[q];
                if (n.Kind != Solo) continue;
                int from = Math.Max(c, n.From), to = Math.Min(runEnd, n.From + n.Length);
                if (from >= to) continue;
                var buffer = _solo[n.Lane];
                InstrumentVoices.Process(n.Synth, ref n.State, buffer.AsSpan(from, to - from), buffer.AsSpan(_frames + from, to - from), _rate, _noise);
            }

            for (int a = c; a < runEnd;)
            {
                if (next < cuts.Length && cuts[next] <= a)
                {
                    // Lanes whose note starts here take their state; which lanes sound changes only here.
                    while (next < cuts.Length && cuts[next] <= a) next++;
                    for (int k = 0; k < Kinds; k++) active[k] = LanesAt(k, a);
                }
                int b = next < cuts.Length ? Math.Min(cuts[next], runEnd) : runEnd;
                for (int k = 0; k < Kinds; k++)
                {
                    if (_kindCount[k] == 0) continue;
                    ref float rows = ref MemoryMarshal.GetArrayDataReference(_rows[k]!);
                    switch (k)
                    {
                        case 0: Kick(ref _kick, active[k], ref rows, a, b); break;
                        case 1: Snare(ref _snare, active[k], ref rows, a, b); break;
                        case 2: Clap(ref _clap, active[k], ref rows, a, b); break;
                        default: Hat(ref _hat, active[k], ref rows, a, b); break;
                    }
                }
                a = b;
            }
        }
        for (int k = 0; k < Kinds; k++)
            for (int j = 0; j < _kindCount[k]; j++) Leave(k, j, ref _notes[_kindNote[k, j]].State);
    }

    /// <summary>Lanes of kind <paramref name="kind"/> whose note starts at <paramref name="a"/> take their state; the mask of those sounding from there.</summary>
    private Vector256<float> LanesAt(int kind, int a)
    {
        int lanes = _kindCount[kind];
        for (int j = 0; j < Lanes; j++)
        {
            bool on = false;
            if (j < lanes)
            {
                ref var n = ref _notes[_kindNote[kind, j]];
                if (n.From == a) Enter(kind, j, n);
                on = a >= n.From && a < n.From + n.Length;
            }
            _scratch[j] = on ? 1f : 0f;
        }
        return Vector256.GreaterThan(Vector256.Create((ReadOnlySpan<float>)_scratch), Vector256<float>.Zero);
    }

    /// <summary>Every note's samples, times its gains, added note after note in note order.</summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Sum(Span<float> left, Span<float> right)
    {
        Span<Vector256<float>> columns = stackalloc Vector256<float>[Kinds * Lanes];
        int i = 0;
        if (Vector256.IsHardwareAccelerated && System.Runtime.Intrinsics.X86.Avx.IsSupported)
        {
            ref float l = ref MemoryMarshal.GetReference(left);
            ref float r = ref MemoryMarshal.GetReference(right);
            for (; i + Lanes <= _frames; i += Lanes)
            {
                for (int k = 0; k < Kinds; k++)
                    if (_kindCount[k] > 0) LaneSum.Transpose(ref _rows[k]![i * Lanes], Lanes, columns.Slice(k * Lanes, Lanes));
                var sumL = Vector256.LoadUnsafe(ref l, (nuint)i);
                var sumR = Vector256.LoadUnsafe(ref r, (nuint)i);
                for (int q = 0; q < _count; q++)
                {
                    ref var n = ref _notes[q];
                    if (n.Kind >= 0)
                    {
                        var y = columns[n.Kind * Lanes + n.Lane];
                        sumL += y * n.Synth.GainL;
                        sumR += y * n.Synth.GainR;
                    }
                    else
                    {
                        var solo = _solo[n.Lane];
                        sumL += Vector256.LoadUnsafe(ref solo[0], (nuint)i);
                        sumR += Vector256.LoadUnsafe(ref solo[0], (nuint)(_frames + i));
                    }
                }
                sumL.StoreUnsafe(ref l, (nuint)i);
                sumR.StoreUnsafe(ref r, (nuint)i);
            }
        }

        for (; i < _frames; i++)
        {
            float sl = left[i], sr = right[i];
            for (int q = 0; q < _count; q++)
            {
                ref var n = ref _notes[q];
                if (n.Kind >= 0)
                {
                    float y = _rows[n.Kind]![i * Lanes + n.Lane];
                    sl += y * n.Synth.GainL;
                    sr += y * n.Synth.GainR;
                }
                else
                {
                    var solo = _solo[n.Lane];
                    sl += solo[i];
                    sr += solo[_frames + i];
                }
            }
            left[i] = sl;
            right[i] = sr;
        }
    }

    // White noise as Dsp.Noise, lane by lane.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Noise(Vector256<uint> seed, Vector256<int> offset)
    {
        var h = seed ^ (offset.AsUInt32() * 0x9E3779B1u);
        h ^= Vector256.ShiftRightLogical(h, 16);
        h *= 0x7FEB352Du;
        h ^= Vector256.ShiftRightLogical(h, 15);
        h *= 0x846CA68Bu;
        h ^= Vector256.ShiftRightLogical(h, 16);
        return Vector256.ConvertToSingle(h.AsInt32()) * (1f / 2147483648f);
    }

    // Dsp.Sin, lane by lane, in the same order of operations.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Sin(Vector256<float> p)
    {
        var t = p - Vector256.Create(0.5f);
        var y = Vector256.Create(8f) * t - Vector256.Create(16f) * t * Vector256.Abs(t);
        y = Vector256.Create(0.225f) * (y * Vector256.Abs(y) - y) + y;
        return -y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Flush(Vector256<float> v) =>
        Vector256.ConditionalSelect(Vector256.LessThan(v, Vector256.Create(1e-9f)), Vector256<float>.Zero, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Wrap(Vector256<float> p) =>
        Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(p, Vector256<float>.One), p - Vector256<float>.One, p);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> SoftClip(Vector256<float> x)
    {
        x = Vector256.Min(Vector256.Max(x, Vector256.Create(-1.5f)), Vector256.Create(1.5f));
        return x - x * x * x * (4f / 27f);
    }

    // The drums' trapezoidal state-variable filter as the voices run it: v1 band, v2 low; s1 and s2 move on.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Filter(Vector256<float> x, ref Vector256<float> s1, ref Vector256<float> s2, Vector256<float> a1, Vector256<float> a2, Vector256<float> a3,
        out Vector256<float> v1, out Vector256<float> v2)
    {
        var v3 = x - s2;
        v1 = a1 * s1 + a2 * v3;
        v2 = s2 + a2 * s1 + a3 * v3;
        s1 = Vector256.Create(2f) * v1 - s1;
        s2 = Vector256.Create(2f) * v2 - s2;
    }

    private struct KickLanes
    {
        public Vector256<float> Env, Pe, Click, P, Inc, Sweep, Pc, Dc, Cc, InvAttack;
        public Vector256<int> Off, Attack;
        public Vector256<uint> Seed;
    }

    private struct SnareLanes
    {
        public Vector256<float> Env, Pe, Nenv, P0, P1, S1, S2, I0, I1, A1, A2, A3, K, InvAttack, Pc, Dc, Nc;
        public Vector256<int> Off, Attack;
        public Vector256<uint> Seed;
    }

    private struct ClapLanes
    {
        public Vector256<float> Env, S1, S2, A1, A2, A3, K, Dc, Rc;
        public Vector256<int> Off, Spacing, Tail, SinceBurst;
        public Vector256<uint> Seed;
    }

    private struct HatLanes
    {
        public Vector256<float> Env, S1, S2, P0, P1, P2, P3, P4, P5, I0, I1, I2, I3, I4, I5, A1, A2, A3, K, InvAttack, Dc, Rc;
        public Vector256<int> Off, Attack, Gate;
        public Vector256<uint> Seed;
    }

    private static readonly float[] HatHz = [205.3f, 304.4f, 369.6f, 522.7f, 540.0f, 800.0f];

    /// <summary>Lane <paramref name="j"/> of kind <paramref name="kind"/> takes its note's constants and state.</summary>
    private void Enter(int kind, int j, in Note note)
    {
        ref readonly var n = ref note.Synth;
        ref readonly var s = ref note.State;
        switch (kind)
        {
            case 0:
                ref var k = ref _kick;
                k.Env = k.Env.WithElement(j, s.Env);
                k.Pe = k.Pe.WithElement(j, s.Env2);
                k.Click = k.Click.WithElement(j, s.Env3);
                k.P = k.P.WithElement(j, s.P0);
                k.Off = k.Off.WithElement(j, s.Offset);
                k.Inc = k.Inc.WithElement(j, n.Inc);
                k.Sweep = k.Sweep.WithElement(j, n.EnvAmount);
                k.Pc = k.Pc.WithElement(j, n.Env2Coef);
                k.Dc = k.Dc.WithElement(j, n.DecayCoef);
                k.Cc = k.Cc.WithElement(j, n.Env3Coef);
                k.InvAttack = k.InvAttack.WithElement(j, n.InvAttack);
                k.Attack = k.Attack.WithElement(j, n.Attack);
                k.Seed = k.Seed.WithElement(j, n.Seed);
                break;
            case 1:
                ref var sn = ref _snare;
                sn.Env = sn.Env.WithElement(j, s.Env);
                sn.Pe = sn.Pe.WithElement(j, s.Env2);
                sn.Nenv = sn.Nenv.WithElement(j, s.Env3);
                sn.P0 = sn.P0.WithElement(j, s.P0);
                sn.P1 = sn.P1.WithElement(j, s.P1);
                sn.S1 = sn.S1.WithElement(j, s.S1);
                sn.S2 = sn.S2.WithElement(j, s.S2);
                sn.Off = sn.Off.WithElement(j, s.Offset);
                sn.I0 = sn.I0.WithElement(j, n.Inc);
                sn.I1 = sn.I1.WithElement(j, n.Inc * 1.83f);
                sn.A1 = sn.A1.WithElement(j, n.A1);
                sn.A2 = sn.A2.WithElement(j, n.A2);
                sn.A3 = sn.A3.WithElement(j, n.A3);
                sn.K = sn.K.WithElement(j, n.K);
                sn.InvAttack = sn.InvAttack.WithElement(j, n.InvAttack);
                sn.Pc = sn.Pc.WithElement(j, n.Env2Coef);
                sn.Dc = sn.Dc.WithElement(j, n.DecayCoef);
                sn.Nc = sn.Nc.WithElement(j, n.Env3Coef);
                sn.Attack = sn.Attack.WithElement(j, n.Attack);
                sn.Seed = sn.Seed.WithElement(j, n.Seed);
                break;
            case 2:
                ref var c = ref _clap;
                c.Env = c.Env.WithElement(j, s.Env);
                c.S1 = c.S1.WithElement(j, s.S1);
                c.S2 = c.S2.WithElement(j, s.S2);
                c.Off = c.Off.WithElement(j, s.Offset);
                c.A1 = c.A1.WithElement(j, n.A1);
                c.A2 = c.A2.WithElement(j, n.A2);
                c.A3 = c.A3.WithElement(j, n.A3);
                c.K = c.K.WithElement(j, n.K);
                c.Dc = c.Dc.WithElement(j, n.DecayCoef);
                c.Rc = c.Rc.WithElement(j, n.ReleaseCoef);
                c.Spacing = c.Spacing.WithElement(j, n.Attack);
                c.Tail = c.Tail.WithElement(j, 3 * n.Attack);
                c.SinceBurst = c.SinceBurst.WithElement(j, s.Offset % n.Attack); // counted along from here rather than divided every sample
                c.Seed = c.Seed.WithElement(j, n.Seed);
                break;
            default:
                ref var h = ref _hat;
                float t = n.Tune / _rate;
                h.Env = h.Env.WithElement(j, s.Env);
                h.S1 = h.S1.WithElement(j, s.S1);
                h.S2 = h.S2.WithElement(j, s.S2);
                h.P0 = h.P0.WithElement(j, s.P0);
                h.P1 = h.P1.WithElement(j, s.P1);
                h.P2 = h.P2.WithElement(j, s.P2);
                h.P3 = h.P3.WithElement(j, s.P3);
                h.P4 = h.P4.WithElement(j, s.P4);
                h.P5 = h.P5.WithElement(j, s.P5);
                h.I0 = h.I0.WithElement(j, HatHz[0] * t);
                h.I1 = h.I1.WithElement(j, HatHz[1] * t);
                h.I2 = h.I2.WithElement(j, HatHz[2] * t);
                h.I3 = h.I3.WithElement(j, HatHz[3] * t);
                h.I4 = h.I4.WithElement(j, HatHz[4] * t);
                h.I5 = h.I5.WithElement(j, HatHz[5] * t);
                h.Off = h.Off.WithElement(j, s.Offset);
                h.A1 = h.A1.WithElement(j, n.A1);
                h.A2 = h.A2.WithElement(j, n.A2);
                h.A3 = h.A3.WithElement(j, n.A3);
                h.K = h.K.WithElement(j, n.K);
                h.InvAttack = h.InvAttack.WithElement(j, n.InvAttack);
                h.Dc = h.Dc.WithElement(j, n.DecayCoef);
                h.Rc = h.Rc.WithElement(j, n.ReleaseCoef);
                h.Attack = h.Attack.WithElement(j, n.Attack);
                h.Gate = h.Gate.WithElement(j, n.Gate);
                h.Seed = h.Seed.WithElement(j, n.Seed);
                break;
        }
    }

    /// <summary>The state of lane <paramref name="j"/> of kind <paramref name="kind"/>, written back to its note's.</summary>
    private void Leave(int kind, int j, ref VoiceState s)
    {
        switch (kind)
        {
            case 0:
                s.Offset = _kick.Off.GetElement(j);
                s.Env = _kick.Env.GetElement(j);
                s.Env2 = _kick.Pe.GetElement(j);
                s.Env3 = _kick.Click.GetElement(j);
                s.P0 = _kick.P.GetElement(j);
                break;
            case 1:
                s.Offset = _snare.Off.GetElement(j);
                s.Env = _snare.Env.GetElement(j);
                s.Env2 = _snare.Pe.GetElement(j);
                s.Env3 = _snare.Nenv.GetElement(j);
                s.P0 = _snare.P0.GetElement(j);
                s.P1 = _snare.P1.GetElement(j);
                s.S1 = _snare.S1.GetElement(j);
                s.S2 = _snare.S2.GetElement(j);
                break;
            case 2:
                s.Offset = _clap.Off.GetElement(j);
                s.Env = _clap.Env.GetElement(j);
                s.S1 = _clap.S1.GetElement(j);
                s.S2 = _clap.S2.GetElement(j);
                break;
            default:
                s.Offset = _hat.Off.GetElement(j);
                s.Env = _hat.Env.GetElement(j);
                s.S1 = _hat.S1.GetElement(j);
                s.S2 = _hat.S2.GetElement(j);
                s.P0 = _hat.P0.GetElement(j);
                s.P1 = _hat.P1.GetElement(j);
                s.P2 = _hat.P2.GetElement(j);
                s.P3 = _hat.P3.GetElement(j);
                s.P4 = _hat.P4.GetElement(j);
                s.P5 = _hat.P5.GetElement(j);
                break;
        }
    }

    // Kicks as InstrumentVoices' Kick, frames [first, last) of the span, lane samples (zero where silent) to rows.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Kick(ref KickLanes v, Vector256<float> active, ref float rows, int first, int last)
    {
        var env = v.Env;
        var pe = v.Pe;
        var click = v.Click;
        var p = v.P;
        var off = v.Off;
        var inc = v.Inc;
        var sweep = v.Sweep;
        var pc = v.Pc;
        var dc = v.Dc;
        var cc = v.Cc;
        var invAttack = v.InvAttack;
        var attack = v.Attack;
        var seed = v.Seed;
        var step = Vector256<int>.One;
        var prev = Noise(seed, off - step);
        for (int i = first; i < last; i++)
        {
            env = Vector256.ConditionalSelect(Vector256.LessThan(off, attack).AsSingle(), Vector256.ConvertToSingle(off + step) * invAttack, env * dc);
            var body = Sin(p);
            p = Wrap(p + inc + sweep * pe);
            pe = Flush(pe * pc);
            var nz = Noise(seed, off);
            var ck = (nz - prev) * click;
            prev = nz;
            click = Flush(click * cc);
            var y = SoftClip(body * env * 2.2f) * 0.75f + ck * 0.2f;
            (y & active).StoreUnsafe(ref rows, (nuint)(i * Lanes));
            off += step;
        }
        v.Env = env;
        v.Pe = pe;
        v.Click = click;
        v.P = p;
        v.Off = off;
    }

    // Snares as InstrumentVoices' Snare.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Snare(ref SnareLanes v, Vector256<float> active, ref float rows, int first, int last)
    {
        var env = v.Env;
        var pe = v.Pe;
        var nenv = v.Nenv;
        var p0 = v.P0;
        var p1 = v.P1;
        var s1 = v.S1;
        var s2 = v.S2;
        var off = v.Off;
        var i0 = v.I0;
        var i1 = v.I1;
        var a1 = v.A1;
        var a2 = v.A2;
        var a3 = v.A3;
        var k = v.K;
        var invAttack = v.InvAttack;
        var pc = v.Pc;
        var dc = v.Dc;
        var nc = v.Nc;
        var attack = v.Attack;
        var seed = v.Seed;
        var step = Vector256<int>.One;
        var one = Vector256<float>.One;
        for (int i = first; i < last; i++)
        {
            var a = Vector256.ConditionalSelect(Vector256.LessThan(off, attack).AsSingle(), Vector256.ConvertToSingle(off + step) * invAttack, one);
            var bend = one + Vector256.Create(0.5f) * pe;
            pe = Flush(pe * pc);
            var tone = Vector256.Create(0.6f) * Sin(p0) + Vector256.Create(0.3f) * Sin(p1);
            p0 = Wrap(p0 + i0 * bend);
            p1 = Wrap(p1 + i1 * bend);
            env *= dc;
            nenv *= nc;
            var x = Noise(seed, off);
            Filter(x, ref s1, ref s2, a1, a2, a3, out var v1, out var v2);
            var band = (x - k * v1 - v2) * 0.5f + v1 * 0.9f;
            var y = SoftClip(a * (tone * env + band * nenv * 0.8f) * 1.3f) * 0.8f;
            (y & active).StoreUnsafe(ref rows, (nuint)(i * Lanes));
            off += step;
        }
        v.Env = env;
        v.Pe = pe;
        v.Nenv = nenv;
        v.P0 = p0;
        v.P1 = p1;
        v.S1 = s1;
        v.S2 = s2;
        v.Off = off;
    }

    // Claps as InstrumentVoices' Clap.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Clap(ref ClapLanes v, Vector256<float> active, ref float rows, int first, int last)
    {
        var env = v.Env;
        var s1 = v.S1;
        var s2 = v.S2;
        var off = v.Off;
        var a1 = v.A1;
        var a2 = v.A2;
        var a3 = v.A3;
        var k = v.K;
        var dc = v.Dc;
        var rc = v.Rc;
        var spacing = v.Spacing;
        var tail = v.Tail;
        var seed = v.Seed;
        var sinceBurst = v.SinceBurst;
        var step = Vector256<int>.One;
        for (int i = first; i < last; i++)
        {
            var burst = Vector256.LessThanOrEqual(off, tail) & Vector256.Equals(sinceBurst, Vector256<int>.Zero);
            env = Vector256.ConditionalSelect(burst.AsSingle(), Vector256<float>.One, env);
            sinceBurst += step;
            sinceBurst = Vector256.ConditionalSelect(Vector256.Equals(sinceBurst, spacing), Vector256<int>.Zero, sinceBurst);
            var x = Noise(seed, off);
            Filter(x, ref s1, ref s2, a1, a2, a3, out var v1, out var v2);
            var y = (v1 * 1.7f + (x - k * v1 - v2) * 0.15f) * env;
            env *= Vector256.ConditionalSelect(Vector256.LessThan(off, tail).AsSingle(), dc, rc);
            (y & active).StoreUnsafe(ref rows, (nuint)(i * Lanes));
            off += step;
        }
        v.Env = env;
        v.S1 = s1;
        v.S2 = s2;
        v.Off = off;
        v.SinceBurst = sinceBurst;
    }

    // Hats as InstrumentVoices' Hat: six square partials counted by their signs, and noise.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Hat(ref HatLanes v, Vector256<float> active, ref float rows, int first, int last)
    {
        var env = v.Env;
        var s1 = v.S1;
        var s2 = v.S2;
        var p0 = v.P0;
        var p1 = v.P1;
        var p2 = v.P2;
        var p3 = v.P3;
        var p4 = v.P4;
        var p5 = v.P5;
        var i0 = v.I0;
        var i1 = v.I1;
        var i2 = v.I2;
        var i3 = v.I3;
        var i4 = v.I4;
        var i5 = v.I5;
        var off = v.Off;
        var a1 = v.A1;
        var a2 = v.A2;
        var a3 = v.A3;
        var k = v.K;
        var invAttack = v.InvAttack;
        var dc = v.Dc;
        var rc = v.Rc;
        var attack = v.Attack;
        var gate = v.Gate;
        var seed = v.Seed;
        var step = Vector256<int>.One;
        var half = Vector256.Create(0.5f);
        for (int i = first; i < last; i++)
        {
            var decay = Vector256.ConditionalSelect(Vector256.LessThan(off, gate).AsSingle(), dc, rc);
            env = Vector256.ConditionalSelect(Vector256.LessThan(off, attack).AsSingle(), Vector256.ConvertToSingle(off + step) * invAttack, env * decay);
            // Each partial below half a cycle counts -1 (all bits set): the sum of their signs is 2 * below - 6.
            var below = Vector256.LessThan(p0, half).AsInt32() + Vector256.LessThan(p1, half).AsInt32() + Vector256.LessThan(p2, half).AsInt32()
                + Vector256.LessThan(p3, half).AsInt32() + Vector256.LessThan(p4, half).AsInt32() + Vector256.LessThan(p5, half).AsInt32();
            var metal = Vector256.ConvertToSingle(Vector256.Create(-6) - below - below);
            p0 = Wrap(p0 + i0);
            p1 = Wrap(p1 + i1);
            p2 = Wrap(p2 + i2);
            p3 = Wrap(p3 + i3);
            p4 = Wrap(p4 + i4);
            p5 = Wrap(p5 + i5);
            var x = metal * 0.1f + Noise(seed, off) * 0.5f;
            Filter(x, ref s1, ref s2, a1, a2, a3, out var v1, out var v2);
            var y = (x - k * v1 - v2) * env;
            (y & active).StoreUnsafe(ref rows, (nuint)(i * Lanes));
            off += step;
        }
        v.Env = env;
        v.S1 = s1;
        v.S2 = s2;
        v.P0 = p0;
        v.P1 = p1;
        v.P2 = p2;
        v.P3 = p3;
        v.P4 = p4;
        v.P5 = p5;
        v.Off = off;
    }
}
