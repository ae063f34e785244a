using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// The drum notes of one span side by side in the lanes of a vector, every lane doing exactly what
/// <see cref="InstrumentVoices"/> does for its note: the kicks in one vector, and the drums made of filtered noise
/// (snares, claps, hats and crashes, a crash taking a lane for each side) mixed in another, each lane running its
/// own kind's steps around the noise and the filter they share. A drum's sample is a chain of dependent steps (its
/// filter above all), so eight notes in lanes cost little more than one. A vector's only note and the notes past
/// its eight lanes are rendered alone. Every note's samples are then added in note order, so each sum is the one
/// of rendering the notes one after another.
/// </summary>
internal sealed class DrumBank
{
    private const int Lanes = LaneBank.Lanes;
    private const int Kinds = 2; // kicks, and the drums made of filtered noise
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
    private NoiseLanes _noisy;

    public DrumBank(float rate) => _rate = rate;

    /// <summary>A note of the span: where it sounds in it, its state there, and where it renders.</summary>
    private struct Note
    {
        public SynthNote Synth;
        public VoiceState State;
        public int From, Length;
        public int Kind, Lane; // Kind is Solo for a note rendered alone; Lane is then its buffer (a crash in lanes takes Lane and the next, left and right)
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
        Instrument.Snare or Instrument.Clap or Instrument.ClosedHat or Instrument.OpenHat or Instrument.Crash => 1,
        _ => Solo,
    };

    /// <summary>The lanes a note takes: a crash's two sides have noise and filters of their own.</summary>
    private static int LanesOf(Instrument instrument) => instrument == Instrument.Crash ? 2 : 1;

    /// <summary>Renders the notes added and adds them, in note order, to <paramref name="left"/> and <paramref name="right"/>.</summary>
    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> left, Span<float> right)
    {
        if (left.Length != _frames || right.Length != _frames) throw new ArgumentException("The buffers must hold the span.", nameof(left));
        Array.Clear(_kindCount);
        Span<bool> inLanes = stackalloc bool[Kinds];
        for (int k = 0; k < Kinds; k++) inLanes[k] = LanesPayOff(k);
        int solos = 0;
        for (int q = 0; q < _count; q++)
        {
            ref var n = ref _notes[q];
            int kind = KindOf(n.Synth.Instrument);
            int need = LanesOf(n.Synth.Instrument);
            if (kind >= 0 && inLanes[kind] && _kindCount[kind] + need <= Lanes)
            {
                _rows[kind] ??= new float[SongRenderer.BlockFrames * Lanes]; // made once a song first puts notes of the kind in lanes
                n.Kind = kind;
                n.Lane = _kindCount[kind];
                for (int side = 0; side < need; side++) _kindNote[kind, _kindCount[kind]++] = q;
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

    /// <summary>
    /// Whether the notes of kind <paramref name="kind"/> that fit in its lanes cost less side by side than alone:
    /// the vector works out every kind's steps it holds over every frame where one of its lanes sounds, a note
    /// alone only its own kind's over its own frames. (Rough counts of operations a frame; either way gives the
    /// same samples.)
    /// </summary>
    private bool LanesPayOff(int kind)
    {
        int lanes = 0, notes = 0;
        long alone = 0, covered = 0;
        int coveredTo = 0;
        bool metal = false, snare = false, clap = false;
        for (int q = 0; q < _count; q++)
        {
            ref var n = ref _notes[q];
            var instrument = n.Synth.Instrument;
            if (KindOf(instrument) != kind || lanes + LanesOf(instrument) > Lanes) continue;
            lanes += LanesOf(instrument);
            notes++;
            alone += (long)n.Length * instrument switch
            {
                Instrument.Kick => 50,
                Instrument.Snare => 45,
                Instrument.Clap => 30,
                Instrument.Crash => 50,
                _ => 40,
            };
            metal |= instrument is Instrument.ClosedHat or Instrument.OpenHat or Instrument.Crash;
            snare |= instrument == Instrument.Snare;
            clap |= instrument == Instrument.Clap;
            // Notes come in the order they start, so the frames covered grow from the left.
            int end = n.From + n.Length;
            if (end > coveredTo)
            {
                covered += end - Math.Max(n.From, coveredTo);
                coveredTo = end;
            }
        }
        if (notes < 2) return false;
        int perFrame = kind == 0 ? 55 : 40 + (metal ? 35 : 0) + (snare ? 40 : 0) + (clap ? 15 : 0);
        return covered * perFrame < alone;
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
        if (_kindCount[1] > 0)
        {
            _noisy = default;
            for (int j = 0; j < _kindCount[1]; j++)
            {
                var instrument = _notes[_kindNote[1, j]].Synth.Instrument;
                _noisy.AnySnare |= instrument == Instrument.Snare;
                _noisy.AnyClap |= instrument == Instrument.Clap;
                _noisy.AnyMetal |= instrument is Instrument.ClosedHat or Instrument.OpenHat or Instrument.Crash;
            }
        }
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
                    if (active[k] == Vector256<float>.Zero)
                    {
                        // No lane sounds here: nothing to work out, and the lanes' states matter again only once a note starts.
                        _rows[k]!.AsSpan(a * Lanes, (b - a) * Lanes).Clear();
                        continue;
                    }
                    ref float rows = ref MemoryMarshal.GetArrayDataReference(_rows[k]!);
                    if (k == 0) Kick(ref _kick, active[k], ref rows, a, b);
                    else Noisy(ref _noisy, active[k], ref rows, a, b);
                }
                a = b;
            }
        }
        for (int k = 0; k < Kinds; k++)
            for (int j = 0; j < _kindCount[k]; j++)
            {
                ref var n = ref _notes[_kindNote[k, j]];
                Leave(k, j, j - n.Lane, n.Synth.Instrument, ref n.State);
            }
    }

    /// <summary>Lanes of kind <paramref name="kind"/> whose note starts at <paramref name="a"/> take their state; the mask of those sounding from there.</summary>
    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector256<float> LanesAt(int kind, int a)
    {
        int lanes = _kindCount[kind];
        for (int j = 0; j < Lanes; j++)
        {
            bool on = false;
            if (j < lanes)
            {
                ref var n = ref _notes[_kindNote[kind, j]];
                if (n.From == a) Enter(kind, j, j - n.Lane, n);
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
                    // Outside its frames a note adds only zeros, which leave the sums as they are (starting from +0, a sum is never -0).
                    if (i + Lanes <= n.From || i >= n.From + n.Length) continue;
                    if (n.Kind >= 0)
                    {
                        int lane = n.Kind * Lanes + n.Lane;
                        sumL += columns[lane] * n.Synth.GainL;
                        sumR += columns[n.Synth.Instrument == Instrument.Crash ? lane + 1 : lane] * n.Synth.GainR;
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
                    var rows = _rows[n.Kind]!;
                    sl += rows[i * Lanes + n.Lane] * n.Synth.GainL;
                    sr += rows[i * Lanes + n.Lane + (n.Synth.Instrument == Instrument.Crash ? 1 : 0)] * n.Synth.GainR;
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

    /// <summary>
    /// Snares, claps, hats and crashes in lanes: what they share (offset, noise, level, filter) and what each kind
    /// adds (a snare's tuned bodies, a clap's bursts, the square partials of hats and crashes).
    /// </summary>
    private struct NoiseLanes
    {
        public Vector256<float> Env, S1, S2, A1, A2, A3, K, InvAttack, Dc, Rc;
        public Vector256<int> Off, NoiseOff, NoiseStep, Attack, Gate;
        public Vector256<uint> Seed;
        // Hats and crashes: six partials (a crash's last three never sound), their count and the mix with the noise.
        public Vector256<float> P0, P1, P2, P3, P4, P5, I0, I1, I2, I3, I4, I5, MetalScale, NoiseScale;
        public Vector256<int> Partials;
        // Snares: the two bodies, their pitch drop and the noise's own level.
        public Vector256<float> Pe, Nenv, Q0, Q1, T0, T1, Pc, Nc;
        // Claps: the bursts.
        public Vector256<int> Spacing, Tail, SinceBurst;
        public Vector256<float> Metal, Snare, Clap; // all bits set in the lanes of each kind
        public bool AnyMetal, AnySnare, AnyClap;
    }

    private static readonly float[] HatHz = [205.3f, 304.4f, 369.6f, 522.7f, 540.0f, 800.0f];

    /// <summary>Lane <paramref name="j"/> of kind <paramref name="kind"/> takes its note's constants and state (a crash's <paramref name="side"/>: 0 left, 1 right).</summary>
    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Enter(int kind, int j, int side, in Note note)
    {
        ref readonly var n = ref note.Synth;
        ref readonly var s = ref note.State;
        if (kind == 0)
        {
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
            return;
        }

        ref var v = ref _noisy;
        var all = BitConverter.Int32BitsToSingle(-1);
        v.Env = v.Env.WithElement(j, s.Env);
        v.S1 = v.S1.WithElement(j, side == 0 ? s.S1 : s.S3);
        v.S2 = v.S2.WithElement(j, side == 0 ? s.S2 : s.S4);
        v.A1 = v.A1.WithElement(j, n.A1);
        v.A2 = v.A2.WithElement(j, n.A2);
        v.A3 = v.A3.WithElement(j, n.A3);
        v.K = v.K.WithElement(j, n.K);
        v.InvAttack = v.InvAttack.WithElement(j, n.InvAttack);
        v.Dc = v.Dc.WithElement(j, n.DecayCoef);
        v.Rc = v.Rc.WithElement(j, n.ReleaseCoef);
        v.Off = v.Off.WithElement(j, s.Offset);
        v.NoiseOff = v.NoiseOff.WithElement(j, s.Offset);
        v.NoiseStep = v.NoiseStep.WithElement(j, 1);
        v.Attack = v.Attack.WithElement(j, n.Attack);
        v.Gate = v.Gate.WithElement(j, n.Gate);
        v.Seed = v.Seed.WithElement(j, n.Seed);
        switch (n.Instrument)
        {
            case Instrument.Snare:
                v.Snare = v.Snare.WithElement(j, all);
                v.Pe = v.Pe.WithElement(j, s.Env2);
                v.Nenv = v.Nenv.WithElement(j, s.Env3);
                v.Q0 = v.Q0.WithElement(j, s.P0);
                v.Q1 = v.Q1.WithElement(j, s.P1);
                v.T0 = v.T0.WithElement(j, n.Inc);
                v.T1 = v.T1.WithElement(j, n.Inc * 1.83f);
                v.Pc = v.Pc.WithElement(j, n.Env2Coef);
                v.Nc = v.Nc.WithElement(j, n.Env3Coef);
                break;
            case Instrument.Clap:
                v.Clap = v.Clap.WithElement(j, all);
                v.Spacing = v.Spacing.WithElement(j, n.Attack);
                v.Tail = v.Tail.WithElement(j, 3 * n.Attack);
                v.SinceBurst = v.SinceBurst.WithElement(j, s.Offset % n.Attack); // counted along from here rather than divided every sample
                break;
            case Instrument.Crash:
            {
                // Three partials a crash, its noise drawn two values a frame (left, then right); it decays to the end.
                float t = n.Tune * 1.37f / _rate;
                v.Metal = v.Metal.WithElement(j, all);
                v.Gate = v.Gate.WithElement(j, int.MaxValue);
                v.NoiseOff = v.NoiseOff.WithElement(j, 2 * s.Offset + side);
                v.NoiseStep = v.NoiseStep.WithElement(j, 2);
                v.Partials = v.Partials.WithElement(j, -3);
                v.MetalScale = v.MetalScale.WithElement(j, 0.08f);
                v.NoiseScale = v.NoiseScale.WithElement(j, 0.6f);
                v.P0 = v.P0.WithElement(j, s.P0);
                v.P1 = v.P1.WithElement(j, s.P1);
                v.P2 = v.P2.WithElement(j, s.P2);
                v.P3 = v.P3.WithElement(j, 0.75f); // still, above half a cycle: never counted
                v.P4 = v.P4.WithElement(j, 0.75f);
                v.P5 = v.P5.WithElement(j, 0.75f);
                v.I0 = v.I0.WithElement(j, HatHz[1] * t);
                v.I1 = v.I1.WithElement(j, HatHz[3] * t);
                v.I2 = v.I2.WithElement(j, HatHz[5] * t);
                v.I3 = v.I3.WithElement(j, 0f);
                v.I4 = v.I4.WithElement(j, 0f);
                v.I5 = v.I5.WithElement(j, 0f);
                break;
            }
            default:
            {
                float t = n.Tune / _rate;
                v.Metal = v.Metal.WithElement(j, all);
                v.Partials = v.Partials.WithElement(j, -6);
                v.MetalScale = v.MetalScale.WithElement(j, 0.1f);
                v.NoiseScale = v.NoiseScale.WithElement(j, 0.5f);
                v.P0 = v.P0.WithElement(j, s.P0);
                v.P1 = v.P1.WithElement(j, s.P1);
                v.P2 = v.P2.WithElement(j, s.P2);
                v.P3 = v.P3.WithElement(j, s.P3);
                v.P4 = v.P4.WithElement(j, s.P4);
                v.P5 = v.P5.WithElement(j, s.P5);
                v.I0 = v.I0.WithElement(j, HatHz[0] * t);
                v.I1 = v.I1.WithElement(j, HatHz[1] * t);
                v.I2 = v.I2.WithElement(j, HatHz[2] * t);
                v.I3 = v.I3.WithElement(j, HatHz[3] * t);
                v.I4 = v.I4.WithElement(j, HatHz[4] * t);
                v.I5 = v.I5.WithElement(j, HatHz[5] * t);
                break;
            }
        }
    }

    /// <summary>The state of lane <paramref name="j"/> of kind <paramref name="kind"/>, written back to its note's (a crash's right side only its filter).</summary>
    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Leave(int kind, int j, int side, Instrument instrument, ref VoiceState s)
    {
        if (kind == 0)
        {
            s.Offset = _kick.Off.GetElement(j);
            s.Env = _kick.Env.GetElement(j);
            s.Env2 = _kick.Pe.GetElement(j);
            s.Env3 = _kick.Click.GetElement(j);
            s.P0 = _kick.P.GetElement(j);
            return;
        }

        ref var v = ref _noisy;
        if (side == 1)
        {
            s.S3 = v.S1.GetElement(j);
            s.S4 = v.S2.GetElement(j);
            return;
        }
        s.Offset = v.Off.GetElement(j);
        s.Env = v.Env.GetElement(j);
        s.S1 = v.S1.GetElement(j);
        s.S2 = v.S2.GetElement(j);
        switch (instrument)
        {
            case Instrument.Snare:
                s.Env2 = v.Pe.GetElement(j);
                s.Env3 = v.Nenv.GetElement(j);
                s.P0 = v.Q0.GetElement(j);
                s.P1 = v.Q1.GetElement(j);
                break;
            case Instrument.Clap:
                break;
            case Instrument.Crash:
                s.P0 = v.P0.GetElement(j);
                s.P1 = v.P1.GetElement(j);
                s.P2 = v.P2.GetElement(j);
                break;
            default:
                s.P0 = v.P0.GetElement(j);
                s.P1 = v.P1.GetElement(j);
                s.P2 = v.P2.GetElement(j);
                s.P3 = v.P3.GetElement(j);
                s.P4 = v.P4.GetElement(j);
                s.P5 = v.P5.GetElement(j);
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

    // Snares, claps, hats and crashes as InstrumentVoices' Snare, Clap, Hat and Crash, each lane in its own kind's
    // order of operations; the steps of a kind no lane holds are skipped.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Noisy(ref NoiseLanes v, Vector256<float> active, ref float rows, int first, int last)
    {
        var env = v.Env;
        var s1 = v.S1;
        var s2 = v.S2;
        var a1 = v.A1;
        var a2 = v.A2;
        var a3 = v.A3;
        var k = v.K;
        var invAttack = v.InvAttack;
        var dc = v.Dc;
        var rc = v.Rc;
        var off = v.Off;
        var noiseOff = v.NoiseOff;
        var noiseStep = v.NoiseStep;
        var attack = v.Attack;
        var gate = v.Gate;
        var seed = v.Seed;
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
        var metalScale = v.MetalScale;
        var noiseScale = v.NoiseScale;
        var partials = v.Partials;
        var pe = v.Pe;
        var nenv = v.Nenv;
        var q0 = v.Q0;
        var q1 = v.Q1;
        var t0 = v.T0;
        var t1 = v.T1;
        var pc = v.Pc;
        var nc = v.Nc;
        var spacing = v.Spacing;
        var tail = v.Tail;
        var sinceBurst = v.SinceBurst;
        var metalLanes = v.Metal;
        var snareLanes = v.Snare;
        var clapLanes = v.Clap;
        bool anyMetal = v.AnyMetal, anySnare = v.AnySnare, anyClap = v.AnyClap;
        var step = Vector256<int>.One;
        var one = Vector256<float>.One;
        var half = Vector256.Create(0.5f);
        for (int i = first; i < last; i++)
        {
            var inAttack = Vector256.LessThan(off, attack).AsSingle();
            var ramp = Vector256.ConvertToSingle(off + step) * invAttack;
            // This sample's level: hats and crashes ramp up, then decay (an open hat faster once choked); snares
            // decay; claps start again at each burst.
            var level = env;
            if (anyMetal)
            {
                var decay = Vector256.ConditionalSelect(Vector256.LessThan(off, gate).AsSingle(), dc, rc);
                level = Vector256.ConditionalSelect(metalLanes, Vector256.ConditionalSelect(inAttack, ramp, env * decay), level);
            }
            if (anySnare) level = Vector256.ConditionalSelect(snareLanes, env * dc, level);
            if (anyClap)
            {
                var burst = clapLanes & (Vector256.LessThanOrEqual(off, tail) & Vector256.Equals(sinceBurst, Vector256<int>.Zero)).AsSingle();
                level = Vector256.ConditionalSelect(burst, one, level);
                sinceBurst += step;
                sinceBurst = Vector256.ConditionalSelect(Vector256.Equals(sinceBurst, spacing), Vector256<int>.Zero, sinceBurst);
            }

            var nz = Noise(seed, noiseOff);
            var x = nz;
            if (anyMetal)
            {
                // Each partial below half a cycle counts -1 (all bits set): the sum of their signs is 2 * below - partials.
                var below = Vector256.LessThan(p0, half).AsInt32() + Vector256.LessThan(p1, half).AsInt32() + Vector256.LessThan(p2, half).AsInt32()
                    + Vector256.LessThan(p3, half).AsInt32() + Vector256.LessThan(p4, half).AsInt32() + Vector256.LessThan(p5, half).AsInt32();
                var metal = Vector256.ConvertToSingle(partials - below - below);
                p0 = Wrap(p0 + i0);
                p1 = Wrap(p1 + i1);
                p2 = Wrap(p2 + i2);
                p3 = Wrap(p3 + i3);
                p4 = Wrap(p4 + i4);
                p5 = Wrap(p5 + i5);
                x = Vector256.ConditionalSelect(metalLanes, metal * metalScale + nz * noiseScale, nz);
            }
            Filter(x, ref s1, ref s2, a1, a2, a3, out var v1, out var v2);
            var high = x - k * v1 - v2;
            var y = high * level; // hats and crashes
            if (anyClap) y = Vector256.ConditionalSelect(clapLanes, (v1 * 1.7f + high * 0.15f) * level, y);
            if (anySnare)
            {
                var a = Vector256.ConditionalSelect(inAttack, ramp, one);
                var bend = one + Vector256.Create(0.5f) * pe;
                pe = Flush(pe * pc);
                var tone = Vector256.Create(0.6f) * Sin(q0) + Vector256.Create(0.3f) * Sin(q1);
                q0 = Wrap(q0 + t0 * bend);
                q1 = Wrap(q1 + t1 * bend);
                nenv *= nc;
                var band = high * 0.5f + v1 * 0.9f;
                y = Vector256.ConditionalSelect(snareLanes, SoftClip(a * (tone * level + band * nenv * 0.8f) * 1.3f) * 0.8f, y);
            }
            env = anyClap ? Vector256.ConditionalSelect(clapLanes, level * Vector256.ConditionalSelect(Vector256.LessThan(off, tail).AsSingle(), dc, rc), level) : level;
            (y & active).StoreUnsafe(ref rows, (nuint)(i * Lanes));
            off += step;
            noiseOff += noiseStep;
        }
        v.Env = env;
        v.S1 = s1;
        v.S2 = s2;
        v.Off = off;
        v.NoiseOff = noiseOff;
        v.P0 = p0;
        v.P1 = p1;
        v.P2 = p2;
        v.P3 = p3;
        v.P4 = p4;
        v.P5 = p5;
        v.Pe = pe;
        v.Nenv = nenv;
        v.Q0 = q0;
        v.Q1 = q1;
        v.SinceBurst = sinceBurst;
    }
}
