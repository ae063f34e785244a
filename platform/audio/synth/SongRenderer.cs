using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// Renders a <see cref="SynthSong"/> as stereo frames, any span in any order, always giving the same samples.
/// The song is compiled once: notes sorted and turned into frame spans and voice constants, and an index
/// lists, for every aligned block of <see cref="BlockFrames"/>, the notes sounding in it, so a span only
/// visits its own notes. A note that carries on past a block boundary saves its voice state there
/// (a checkpoint, kept in a fixed-size cache); a later span starting in that block resumes from it
/// instead of replaying the note from its start. A checkpoint that was dropped only costs a longer
/// replay: the samples are the same. After the first render, rendering allocates nothing.
/// </summary>
public sealed class SongRenderer : IAudioRenderer
{
    /// <summary>Frames per block of the note index (and of the clip's cache).</summary>
    public const int BlockFrames = 2048;

    private const double TailTimeConstants = 5.75; // a decay is cut once it is 50 dB down, masked in any mix

    private readonly SynthNote[] _notes;
    private readonly int[] _blockStart;
    private readonly int[] _blockNotes;
    private const int DefaultCheckpoints = 4096; // about 340 KB, whatever the song's length
    private const int CheckpointProbes = 4;
    private readonly int _checkpointCapacity;
    private readonly float _rate;
    private readonly float _master;
    private readonly bool _wideLanes;
    private readonly bool _batchedDrums;
    private readonly float[] _left = new float[BlockFrames];
    private readonly float[] _right = new float[BlockFrames];
    private const int Banks = 2;

    // The three parts of every block, each with its own voices, checkpoints and buffers: the drums, the pitched
    // bank and the pads. Their sums are added in that order, whichever thread rendered which part.
    private const int Drums = 0;
    private readonly Part[] _parts;
    private PartStream[]? _streams;

    /// <summary>With the parts on workers, how many blocks each renders beyond the one asked for.</summary>
    public const int RenderAheadBlocks = 8;

    /// <summary>
    /// The longer lead a part's worker takes once a block it was asked for ahead was not ready when it was wanted: the
    /// song is read many times faster than it plays (a headless run), and a worker woken late would hold the reader up.
    /// </summary>
    public const int LongRenderAheadBlocks = 32;

    public SongRenderer(SynthSong song, int sampleRate = Synthesizer.DefaultSampleRate)
        : this(song, sampleRate, DefaultCheckpoints)
    {
    }

    /// <param name="checkpoints">Size of the checkpoint cache, a power of two (tests shrink it).</param>
    /// <param name="wideLanes">Whether the banks run 512-bit vectors, sixteen pitched notes at once and both sides of eight pads (the samples are the same either way; tests switch it off).</param>
    /// <param name="batchedDrums">Whether drum notes render side by side in vector lanes (where that costs less) rather than one after another (the same samples).</param>
    internal SongRenderer(SynthSong song, int sampleRate, int checkpoints, bool? wideLanes = null, bool batchedDrums = true)
    {
        _wideLanes = wideLanes ?? MonoBank.WideSupported;
        _batchedDrums = batchedDrums && Vector256.IsHardwareAccelerated;
        if (checkpoints < CheckpointProbes || (checkpoints & (checkpoints - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(checkpoints), checkpoints, "The checkpoint cache holds a power of two of entries.");
        _checkpointCapacity = checkpoints;
        ArgumentNullException.ThrowIfNull(song);
        if (sampleRate < 8000 || sampleRate > 192_000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Songs render at 8000 to 192000 Hz.");
        SampleRate = sampleRate;
        _rate = sampleRate;
        _master = song.MasterVolume;
        _notes = Compile(song, sampleRate, out long lastEnd);
        double framesPerBeat = sampleRate * song.SecondsPerBeat;
        Frames = song.LengthBeats is double beats ? Math.Max(1, (long)Math.Round(beats * framesPerBeat)) : Math.Max(1, lastEnd);

        // The index: for each block, the notes that sound in it, in note order.
        long blocks = (Frames + BlockFrames - 1) / BlockFrames;
        _blockStart = new int[blocks + 1];
        for (int i = 0; i < _notes.Length; i++)
        {
            ref var n = ref _notes[i];
            n.End = Math.Min(n.End, Frames);
            if (n.End <= n.Start) continue;
            long first = n.Start / BlockFrames, last = (n.End - 1) / BlockFrames;
            for (long b = first; b <= last; b++) _blockStart[b + 1]++;
        }
        for (long b = 0; b < blocks; b++) _blockStart[b + 1] += _blockStart[b];
        _blockNotes = new int[_blockStart[blocks]];
        var fill = new int[blocks];
        for (int i = 0; i < _notes.Length; i++)
        {
            ref var n = ref _notes[i];
            if (n.End <= n.Start) continue;
            long first = n.Start / BlockFrames, last = (n.End - 1) / BlockFrames;
            for (long b = first; b <= last; b++) _blockNotes[_blockStart[b] + fill[b]++] = i;
        }
        int most = Math.Max(1, MaxNotesPerBlock);
        _parts = [new Part(this, -1, most), new Part(this, 0, most), new Part(this, 1, most)];
    }

    /// <summary>
    /// Whether the drums, the pitched bank and the pads each render on a worker thread of their own, every one
    /// with its own voices and checkpoints, up to <see cref="RenderAheadBlocks"/> blocks beyond the block asked
    /// for, so that the next blocks are mostly ready when they are asked for (the samples are the same either
    /// way). Off by default.
    /// </summary>
    public bool PartsInParallel { get; init; }

    public int SampleRate { get; }

    /// <summary>Length of the song in frames.</summary>
    public long Frames { get; }

    /// <summary>Number of compiled notes (echoes and arpeggio steps included).</summary>
    public int NoteCount => _notes.Length;

    /// <summary>The most notes sounding in any one block.</summary>
    public int MaxNotesPerBlock
    {
        get
        {
            int most = 0;
            for (int b = 0; b + 1 < _blockStart.Length; b++) most = Math.Max(most, _blockStart[b + 1] - _blockStart[b]);
            return most;
        }
    }

    /// <summary>Sum over notes of the frames each one sounds within the first <paramref name="frames"/> frames.</summary>
    internal long SoundingFrames(long frames)
    {
        long total = 0;
        foreach (var n in _notes) total += Math.Max(0, Math.Min(n.End, frames) - Math.Min(n.Start, frames));
        return total;
    }

    public void Render(long startFrame, Span<float> destination)
    {
        if (destination.Length % 2 != 0) throw new ArgumentException("Songs are stereo: the destination must hold whole frames.", nameof(destination));
        int frames = destination.Length / 2;
        long pos = startFrame;
        int written = 0;
        while (written < frames)
        {
            long block = pos >= 0 ? pos / BlockFrames : -1;
            long blockEnd = (block + 1) * BlockFrames;
            int count = (int)Math.Min(frames - written, pos >= 0 ? blockEnd - pos : -pos);
            var dest = destination.Slice(written * 2, count * 2);
            if (block >= 0 && block + 1 < _blockStart.Length) RenderBlock(block, pos, count, dest);
            else
            {
                var left = _left.AsSpan(0, count);
                var right = _right.AsSpan(0, count);
                left.Clear();
                right.Clear();
                Interleave(left, right, _master, dest);
            }
            written += count;
            pos += count;
        }
    }

    /// <summary>Writes left and right, scaled, as interleaved frames.</summary>
    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Interleave(ReadOnlySpan<float> left, ReadOnlySpan<float> right, float master, Span<float> destination)
    {
        int i = 0;
        if (Avx.IsSupported && left.Length >= 8)
        {
            ref float l = ref MemoryMarshal.GetReference(left);
            ref float r = ref MemoryMarshal.GetReference(right);
            ref float d = ref MemoryMarshal.GetReference(destination);
            var m = Vector256.Create(master);
            for (; i + 8 <= left.Length; i += 8)
            {
                var a = Vector256.LoadUnsafe(ref l, (nuint)i) * m;
                var b = Vector256.LoadUnsafe(ref r, (nuint)i) * m;
                var lo = Avx.UnpackLow(a, b);  // frames 0, 1 | 4, 5
                var hi = Avx.UnpackHigh(a, b); // frames 2, 3 | 6, 7
                Avx.Permute2x128(lo, hi, 0x20).StoreUnsafe(ref d, (nuint)(2 * i));
                Avx.Permute2x128(lo, hi, 0x31).StoreUnsafe(ref d, (nuint)(2 * i + 8));
            }
        }

        for (; i < left.Length; i++)
        {
            destination[2 * i] = left[i] * master;
            destination[2 * i + 1] = right[i] * master;
        }
    }

    /// <summary>The vector bank an instrument's notes render in (0 pitched, 1 pads, summed in that order); -1 for drums.</summary>
    private static int BankOf(Instrument instrument) => instrument switch
    {
        Instrument.Bass or Instrument.Pluck or Instrument.Arpeggio or Instrument.Lead => 0,
        Instrument.Pad => 1,
        _ => -1,
    };

    private static void RunBank(Part part, ReadOnlySpan<int> lanes, Span<VoiceState> states, long from, long to, Span<float> output)
    {
        if (part.Pads is { } pads) pads.Run(part.Owner._notes, lanes, states, from, to, output);
        else part.Mono!.Run(part.Owner._notes, lanes, states, from, to, output);
    }

    private void RenderBlock(long block, long pos, int count, Span<float> destination)
    {
        if (PartsInParallel)
        {
            // Each part runs ahead on a worker of its own; the block is summed from their finished copies.
            var streams = _streams ??= [new PartStream(_parts[Drums]), new PartStream(_parts[1]), new PartStream(_parts[2])];
            long blockStart = block * BlockFrames;
            long lastBlock = _blockStart.Length - 2;
            foreach (var stream in streams) stream.Request(block, lastBlock);
            int offset = (int)(pos - blockStart);
            var d = streams[Drums].Await(block);
            var p = streams[1].Await(block);
            var q = streams[2].Await(block);
            Mix(new Sides(d.Left, d.Right, offset), new Sides(p.Left, p.Right, offset), new Sides(q.Left, q.Right, offset), _master, destination);
            return;
        }

        foreach (var part in _parts) part.Render(block, pos, count);
        var drums = _parts[Drums];
        var pitched = _parts[1];
        var pads = _parts[2];
        Mix(new Sides(drums.Left, drums.Right, 0), new Sides(pitched.Left, pitched.Right, 0), new Sides(pads.Left, pads.Right, 0), _master, destination);
    }

    /// <summary>Has each part's worker take the longer lead before its next block, as when a reader caught up with it.</summary>
    internal void LengthenLeads()
    {
        foreach (var stream in _streams ?? []) stream.AskLonger();
    }

    /// <summary>A part's left and right samples of a block, from a frame on.</summary>
    private readonly record struct Sides(float[] Left, float[] Right, int Offset);

    /// <summary>
    /// The three parts added in their fixed order (drums, pitched, pads), sample by sample, scaled and written as
    /// interleaved frames: what adding them into left and right and then <see cref="Interleave"/> give, in one pass.
    /// </summary>
    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mix(Sides drums, Sides pitched, Sides pads, float master, Span<float> destination)
    {
        int frames = destination.Length / 2;
        ReadOnlySpan<float> dl = drums.Left.AsSpan(drums.Offset, frames), dr = drums.Right.AsSpan(drums.Offset, frames);
        ReadOnlySpan<float> pl = pitched.Left.AsSpan(pitched.Offset, frames), pr = pitched.Right.AsSpan(pitched.Offset, frames);
        ReadOnlySpan<float> ql = pads.Left.AsSpan(pads.Offset, frames), qr = pads.Right.AsSpan(pads.Offset, frames);
        int i = 0;
        if (Avx.IsSupported)
        {
            ref float d = ref MemoryMarshal.GetReference(destination);
            var m = Vector256.Create(master);
            for (; i + 8 <= frames; i += 8)
            {
                var a = (Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(dl), (nuint)i) + Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(pl), (nuint)i)
                    + Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(ql), (nuint)i)) * m;
                var b = (Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(dr), (nuint)i) + Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(pr), (nuint)i)
                    + Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(qr), (nuint)i)) * m;
                var lo = Avx.UnpackLow(a, b);  // frames 0, 1 | 4, 5
                var hi = Avx.UnpackHigh(a, b); // frames 2, 3 | 6, 7
                Avx.Permute2x128(lo, hi, 0x20).StoreUnsafe(ref d, (nuint)(2 * i));
                Avx.Permute2x128(lo, hi, 0x31).StoreUnsafe(ref d, (nuint)(2 * i + 8));
            }
        }

        for (; i < frames; i++)
        {
            destination[2 * i] = (dl[i] + pl[i] + ql[i]) * master;
            destination[2 * i + 1] = (dr[i] + pr[i] + qr[i]) * master;
        }
    }

    /// <summary>One part of a block: the notes of its kind that sound in the span, summed from silence in note order.</summary>
    private void RenderPart(Part part, long block, long pos, int count)
    {
        var left = part.Left.AsSpan(0, count);
        var right = part.Right.AsSpan(0, count);
        left.Clear();
        right.Clear();
        part.EnsureCheckpoints();
        long spanEnd = pos + count;
        long blockEnd = (block + 1) * BlockFrames;
        int lanes = 0;
        var drums = part.Drums;
        drums?.Begin(count);
        for (int j = _blockStart[block]; j < _blockStart[block + 1]; j++)
        {
            int index = _blockNotes[j];
            ref var n = ref _notes[index];
            if (BankOf(n.Instrument) != part.Bank) continue;
            long s = Math.Max(pos, n.Start), e = Math.Min(spanEnd, n.End);
            if (s >= e) continue;
            if (part.Bank >= 0)
            {
                part.BankLanes[lanes++] = index; // eight to a vector, in note order
                continue;
            }
            if (drums is not null)
            {
                drums.Add(n, StateAt(part, index, s), (int)(s - pos), (int)(e - s));
                part.BankLanes[lanes++] = index;
                continue;
            }
            var state = StateAt(part, index, s);
            int from = (int)(s - pos), len = (int)(e - s);
            InstrumentVoices.Process(n, ref state, left.Slice(from, len), right.Slice(from, len), _rate, part.Noise);
            if (e == blockEnd && e < n.End) Save(part, index, block + 1, state);
        }
        if (drums is not null)
        {
            // The drum notes side by side, their states kept where a note carries on past the block.
            drums.Render(left, right);
            for (int k = 0; k < lanes; k++)
            {
                int index = part.BankLanes[k];
                long end = _notes[index].End;
                if (spanEnd == blockEnd && end > blockEnd) Save(part, index, block + 1, drums.StateAfter(k));
            }
        }
        else if (lanes > 0) RenderBank(part, lanes, block, pos, left, right);
    }

    /// <summary>
    /// The notes of one bank in a span, eight to a vector (the pitched bank's sixteen where it can). Their samples are added one note after another
    /// in note order, so a sample's sum does not depend on which notes shared a vector.
    /// </summary>
    private void RenderBank(Part part, int total, long block, long pos, Span<float> left, Span<float> right)
    {
        const int step = InstrumentVoices.ControlStep;
        long spanEnd = pos + left.Length;
        long blockEnd = (block + 1) * BlockFrames;
        long from = pos - pos % step;
        int group = part.Mono?.GroupLanes ?? PadBank.Lanes;
        Group(part, total, group, from, spanEnd);
        for (int g = 0; g < total; g += part.GroupSize[g])
        {
            int count = part.GroupSize[g];
            var lanes = part.BankLanes.AsSpan(g, count);
            var states = part.LaneStates.AsSpan(0, count);
            // A vector runs only from its first note's start to its last note's end within the span (both on the
            // step grid, or the span's ends): before and after, every lane would be silent.
            long first = long.MaxValue, last = long.MinValue;
            for (int j = 0; j < count; j++)
            {
                ref var n = ref _notes[lanes[j]];
                states[j] = n.Start >= from ? default : StateAt(part, lanes[j], from);
                first = Math.Min(first, Math.Max(from, n.Start));
                last = Math.Max(last, Math.Min(spanEnd, n.End));
            }
            var output = part.BankOutput.AsSpan(0, (int)(last - first) * 2 * PadBank.Lanes);
            RunBank(part, lanes, states, first, last, output);
            long heard = Math.Max(pos, first);
            var rows = output[((int)(heard - first) * 2 * PadBank.Lanes)..];
            var l = left.Slice((int)(heard - pos), (int)(last - heard));
            var r = right.Slice((int)(heard - pos), (int)(last - heard));
            if (part.Mono is null) LaneSum.Add(rows, count, l, r);
            else
            {
                // The pitched bank gives each note's sample before its pan: its gains are applied as the lanes are added.
                var gainLeft = part.GainLeft.AsSpan(0, count);
                var gainRight = part.GainRight.AsSpan(0, count);
                for (int j = 0; j < count; j++)
                {
                    ref var n = ref _notes[lanes[j]];
                    gainLeft[j] = n.GainL;
                    gainRight[j] = n.GainR;
                }
                LaneSum.AddScaled(rows, gainLeft, gainRight, l, r);
            }
            if (spanEnd == blockEnd)
                for (int j = 0; j < count; j++)
                    if (_notes[lanes[j]].End > blockEnd) Save(part, lanes[j], block + 1, states[j]);
        }
    }

    /// <summary>
    /// Splits the bank's notes of a span, in note order, into runs of consecutive notes (at most
    /// <paramref name="group"/> each, the size of the run starting at each note in <see cref="Part.GroupSize"/>)
    /// so that the vectors run as few frames as they can: each runs from its first note's start to its last note's
    /// end. Notes that have died away early and notes that start late then do not keep a whole span's vector going.
    /// The runs' samples are added one after another, so every sum stays in note order whatever the split.
    /// </summary>
    private void Group(Part part, int total, int group, long from, long spanEnd)
    {
        const long RunCost = 64; // a run's own work (its notes' constants and states), as frames
        var cost = part.GroupCost;
        var size = part.GroupSize;
        cost[total] = 0;
        for (int i = total - 1; i >= 0; i--)
        {
            long first = long.MaxValue, last = long.MinValue;
            cost[i] = long.MaxValue;
            for (int k = 1; k <= group && i + k <= total; k++)
            {
                ref var n = ref _notes[part.BankLanes[i + k - 1]];
                first = Math.Min(first, Math.Max(from, n.Start));
                last = Math.Max(last, Math.Min(spanEnd, n.End));
                long c = last - first + RunCost + cost[i + k];
                if (c <= cost[i])
                {
                    cost[i] = c;
                    size[i] = k;
                }
            }
        }
    }

    /// <summary>
    /// The voice state of note <paramref name="index"/> at frame <paramref name="frame"/> (inside the note;
    /// on the control-step grid for pads), from the checkpoints of <paramref name="part"/>.
    /// </summary>
    private VoiceState StateAt(Part part, int index, long frame)
    {
        ref var n = ref _notes[index];
        long firstBlock = n.Start / BlockFrames;
        long block = frame / BlockFrames;
        long k = block;
        int found = -1;
        while (k > firstBlock && (found = Find(part, index, k)) < 0) k--;
        VoiceState state;
        long at;
        if (k == firstBlock)
        {
            state = InstrumentVoices.Start(n);
            at = n.Start;
        }
        else
        {
            state = part.Checkpoints![found];
            at = k * BlockFrames;
        }
        // Replay silently up to the frame, saving each block boundary crossed on the way.
        while (at < frame)
        {
            long boundary = (at / BlockFrames + 1) * BlockFrames;
            long stop = Math.Min(frame, boundary);
            Replay(part, index, ref state, at, (int)(stop - at));
            at = stop;
            if (at == boundary && at < n.End) Save(part, index, at / BlockFrames, state);
        }
        return state;
    }

    private void Replay(Part part, int index, ref VoiceState state, long at, int frames)
    {
        ref var n = ref _notes[index];
        if (part.Bank >= 0)
        {
            part.ReplayLane[0] = index;
            part.ReplayState[0] = state;
            RunBank(part, part.ReplayLane, part.ReplayState, at, at + frames, default);
            state = part.ReplayState[0];
            return;
        }
        var l = part.DiscardLeft.AsSpan(0, frames);
        var r = part.DiscardRight.AsSpan(0, frames);
        l.Clear();
        r.Clear();
        InstrumentVoices.Process(n, ref state, l, r, _rate, part.Noise);
    }

    /// <summary>Keeps the state of note <paramref name="index"/> at the start of <paramref name="block"/>.</summary>
    private void Save(Part part, int index, long block, in VoiceState state)
    {
        long key = Key(index, block);
        int home = Home(key);
        int target = -1;
        long oldest = long.MaxValue;
        var keys = part.CheckpointKeys;
        for (int p = 0; p < CheckpointProbes; p++)
        {
            int slot = (home + p) & (_checkpointCapacity - 1);
            long k = keys[slot];
            if (k == key) return;
            if (k < 0)
            {
                target = slot;
                break;
            }
            long at = (uint)k; // when full, the state of the earliest block gives way
            if (at < oldest)
            {
                oldest = at;
                target = slot;
            }
        }
        keys[target] = key;
        part.Checkpoints![target] = state;
    }

    /// <summary>The cache slot of note <paramref name="index"/>'s state at <paramref name="block"/>, or -1.</summary>
    private int Find(Part part, int index, long block)
    {
        long key = Key(index, block);
        int home = Home(key);
        var keys = part.CheckpointKeys;
        for (int p = 0; p < CheckpointProbes; p++)
        {
            int slot = (home + p) & (_checkpointCapacity - 1);
            if (keys[slot] == key) return slot;
        }
        return -1;
    }

    private static long Key(int index, long block) => ((long)index << 32) | (uint)block;

    private int Home(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & (_checkpointCapacity - 1);
    }

    private static SynthNote[] Compile(SynthSong song, int sampleRate, out long lastEnd)
    {
        var settings = song.SettingsSnapshot();
        var events = song.Notes.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();
        double framesPerBeat = sampleRate * song.SecondsPerBeat;
        float rate = sampleRate;
        var notes = new SynthNote[events.Length];
        lastEnd = 0;
        int previousLead = -1;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            var st = settings[(int)e.Instrument];
            ref var n = ref notes[i];
            n.Instrument = e.Instrument;
            n.Waveform = st.Waveform;
            n.Seed = Dsp.Hash(song.Seed, (uint)i);
            n.Start = (long)Math.Round(e.Time * framesPerBeat);
            // Pitched notes run in vector lanes that step together: they start on the control-step grid.
            if (BankOf(e.Instrument) >= 0) n.Start -= n.Start % InstrumentVoices.ControlStep;
            n.Gate = (int)Math.Clamp(Math.Round(e.Length * framesPerBeat), 1, int.MaxValue / 2);
            n.Velocity = e.Velocity;
            float frequency = 440f * MathF.Pow(2f, (e.Pitch - 69f) / 12f);
            n.Inc = frequency / rate;
            n.Tune = Math.Clamp(MathF.Pow(2f, (e.Pitch - 60f) / 12f), 0.25f, 4f);
            float pan = Math.Clamp(st.Pan + e.Pan, -1f, 1f);
            double angle = (pan + 1) * Math.PI / 4;
            float gain = MathF.Pow(e.Velocity, 1.4f) * Math.Clamp(st.Volume, 0f, 2f);
            n.GainL = (float)Math.Min(1, Math.Sqrt(2) * Math.Cos(angle)) * gain;
            n.GainR = (float)Math.Min(1, Math.Sqrt(2) * Math.Sin(angle)) * gain;
            float decay = Math.Clamp(st.Decay, 0.25f, 4f);
            float bright = Math.Clamp(st.Brightness, 0f, 1f);
            float res = Math.Clamp(st.Resonance, 0f, 1f);
            float vel = e.Velocity;
            long length; // for drums: the whole sound; for pitched notes: the tail after the gate

            long Tail(double timeConstant) => (long)Math.Ceiling(TailTimeConstants * timeConstant * sampleRate);
            float PerSample(double seconds) => Dsp.DecayCoefficient(seconds, sampleRate);
            float PerStep(double seconds) => Dsp.DecayCoefficient(seconds, sampleRate, InstrumentVoices.ControlStep);

            switch (e.Instrument)
            {
                case Instrument.Kick:
                    SetAttack(ref n, sampleRate, 0.0008);
                    n.Inc = 48f * n.Tune / rate;
                    n.EnvAmount = (165f - 48f) * n.Tune / rate;
                    n.Env2Coef = PerSample(0.03);
                    n.Env3Coef = PerSample(0.0025);
                    n.DecayCoef = PerSample(0.14 * decay);
                    length = n.Attack + Tail(0.14 * decay);
                    break;
                case Instrument.Snare:
                    SetAttack(ref n, sampleRate, 0.0006);
                    n.Inc = 185f * n.Tune / rate;
                    n.Env2Coef = PerSample(0.012);
                    n.DecayCoef = PerSample(0.05 * decay);
                    n.Env3Coef = PerSample(0.11 * decay);
                    SetFilter(ref n, rate, 3200f * n.Tune, 1.3f);
                    length = n.Attack + Tail(0.11 * decay);
                    break;
                case Instrument.Clap:
                    n.Attack = Math.Max(1, (int)Math.Round(0.0095 * sampleRate)); // burst spacing
                    n.DecayCoef = PerSample(0.0035);
                    n.ReleaseCoef = PerSample(0.10 * decay);
                    SetFilter(ref n, rate, 1200f * n.Tune, 0.7f);
                    length = 3L * n.Attack + Tail(0.10 * decay);
                    break;
                case Instrument.ClosedHat:
                    SetAttack(ref n, sampleRate, 0.0004);
                    n.DecayCoef = n.ReleaseCoef = PerSample(0.032 * decay);
                    n.Gate = int.MaxValue / 2;
                    SetFilter(ref n, rate, 7200f * MathF.Sqrt(n.Tune), 1.0f);
                    length = n.Attack + Tail(0.032 * decay);
                    break;
                case Instrument.OpenHat:
                    SetAttack(ref n, sampleRate, 0.0004);
                    n.DecayCoef = PerSample(0.26 * decay);
                    n.ReleaseCoef = PerSample(0.02);
                    SetFilter(ref n, rate, 6800f * MathF.Sqrt(n.Tune), 1.0f);
                    length = Math.Min(n.Attack + Tail(0.26 * decay), n.Gate + Tail(0.02));
                    break;
                case Instrument.Crash:
                    SetAttack(ref n, sampleRate, 0.002);
                    n.DecayCoef = PerSample(0.75 * decay);
                    SetFilter(ref n, rate, 4800f * MathF.Sqrt(n.Tune), 1.2f);
                    length = n.Attack + Tail(0.75 * decay);
                    break;
                case Instrument.Bass:
                    SetAttack(ref n, sampleRate, 0.003);
                    n.DecayCoef = PerStep(0.25 * decay);
                    n.Sustain = 0.75f;
                    n.ReleaseCoef = PerStep(0.04 * decay);
                    n.Cutoff = frequency * 1.2f + 60f + 900f * bright * bright;
                    n.EnvAmount = (1.5f + 9f * bright) * (0.5f + 0.5f * vel);
                    n.Env2Coef = PerStep(0.11 * decay);
                    n.K = 2f - 1.85f * res;
                    length = n.Gate + Tail(0.04 * decay);
                    break;
                case Instrument.Pluck:
                    SetAttack(ref n, sampleRate, 0.0015);
                    n.DecayCoef = PerStep(0.32 * decay);
                    n.Sustain = 0f;
                    n.ReleaseCoef = PerStep(0.05 * decay);
                    n.Cutoff = frequency * 1.1f + 100f;
                    n.EnvAmount = (4f + 22f * bright) * (0.4f + 0.6f * vel);
                    n.Env2Coef = PerStep(0.075 * decay);
                    n.K = 2f - 1.6f * res;
                    length = Math.Min(n.Gate, n.Attack + Tail(0.32 * decay)) + Tail(0.05 * decay);
                    break;
                case Instrument.Lead:
                    SetAttack(ref n, sampleRate, 0.006);
                    n.DecayCoef = PerStep(0.35);
                    n.Sustain = 0.78f;
                    n.ReleaseCoef = PerStep(0.09 * decay);
                    n.Cutoff = frequency * (1.5f + 5f * bright) + 300f;
                    n.EnvAmount = 1.2f * (0.5f + 0.5f * vel);
                    n.Env2Coef = PerStep(0.25);
                    n.Env3Coef = PerStep(0.045);
                    n.K = 2f - 1.5f * res;
                    if (!e.Echo)
                    {
                        if (previousLead >= 0)
                        {
                            ref var prev = ref notes[previousLead];
                            bool legato = prev.Start + prev.Gate >= n.Start - (long)(0.03 * sampleRate);
                            if (legato) n.Glide = Math.Clamp(events[previousLead].Pitch - e.Pitch, -24f, 24f);
                        }
                        previousLead = i;
                    }
                    length = n.Gate + Tail(0.09 * decay);
                    break;
                case Instrument.Pad:
                    SetAttack(ref n, sampleRate, Math.Min(0.4 * decay, e.Length * song.SecondsPerBeat * 0.5 + 0.01));
                    n.DecayCoef = PerStep(1.0);
                    n.Sustain = 0.85f;
                    n.ReleaseCoef = PerStep(0.35 * decay);
                    n.Cutoff = Math.Min(frequency * (3f + 8f * bright) + 400f, 12_000f);
                    n.K = 2f - 1.2f * res;
                    length = n.Gate + Tail(0.35 * decay);
                    break;
                default: // Arpeggio
                    SetAttack(ref n, sampleRate, 0.001);
                    n.DecayCoef = PerStep(0.15 * decay);
                    n.Sustain = 0.2f;
                    n.ReleaseCoef = PerStep(0.035 * decay);
                    n.Cutoff = frequency * 1.3f + 150f;
                    n.EnvAmount = (3f + 18f * bright) * (0.4f + 0.6f * vel);
                    n.Env2Coef = PerStep(0.06 * decay);
                    n.K = 2f - 1.5f * res;
                    length = n.Gate + Tail(0.035 * decay);
                    break;
            }
            n.End = n.Start + Math.Max(1, length);
            if (BankOf(e.Instrument) >= 0) n.End += (InstrumentVoices.ControlStep - n.End % InstrumentVoices.ControlStep) % InstrumentVoices.ControlStep;
            lastEnd = Math.Max(lastEnd, n.End);
        }
        return notes;
    }

    private static void SetAttack(ref SynthNote n, int sampleRate, double seconds)
    {
        n.Attack = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        n.InvAttack = 1f / n.Attack;
    }

    private static void SetFilter(ref SynthNote n, float rate, float cutoff, float k)
    {
        n.K = k;
        (n.A1, n.A2, n.A3) = Dsp.FilterCoefficients(cutoff, k, rate);
    }

    /// <summary>The voices, checkpoints and buffers of one part of a block (drums, pitched bank or pads).</summary>
    private sealed class Part
    {
        public Part(SongRenderer owner, int bank, int mostNotes)
        {
            Owner = owner;
            Bank = bank;
            if (bank == 1) Pads = new PadBank(owner._rate, owner._wideLanes);
            else if (bank == 0) Mono = new MonoBank(owner._rate, owner._wideLanes);
            else if (owner._batchedDrums) Drums = new DrumBank(owner._rate);
            BankLanes = bank >= 0 || Drums is not null ? new int[mostNotes] : [];
            GroupSize = bank >= 0 ? new int[mostNotes + 1] : [];
            GroupCost = bank >= 0 ? new long[mostNotes + 1] : [];
        }

        public SongRenderer Owner { get; }

        /// <summary>-1 for the drums, else the bank (see <see cref="BankOf"/>).</summary>
        public int Bank { get; }

        public PadBank? Pads { get; }
        public MonoBank? Mono { get; }
        public DrumBank? Drums { get; }
        public readonly float[] Left = new float[BlockFrames];
        public readonly float[] Right = new float[BlockFrames];
        public readonly float[] DiscardLeft = new float[BlockFrames];
        public readonly float[] DiscardRight = new float[BlockFrames];
        public readonly float[] Noise = new float[2 * InstrumentVoices.NoiseRun];
        public readonly int[] BankLanes;
        public readonly int[] GroupSize;
        public readonly long[] GroupCost;
        public readonly VoiceState[] LaneStates = new VoiceState[2 * PadBank.Lanes];
        public readonly float[] GainLeft = new float[2 * PadBank.Lanes];
        public readonly float[] GainRight = new float[2 * PadBank.Lanes];
        public readonly VoiceState[] ReplayState = new VoiceState[1];
        public readonly int[] ReplayLane = new int[1];
        public VoiceState[]? Checkpoints;
        public long[] CheckpointKeys = [];
        private float[]? _bankOutput;

        public float[] BankOutput => _bankOutput ??= new float[(BlockFrames + InstrumentVoices.ControlStep) * 2 * PadBank.Lanes];

        public void EnsureCheckpoints()
        {
            if (Checkpoints is not null) return;
            Checkpoints = new VoiceState[Owner._checkpointCapacity];
            CheckpointKeys = new long[Owner._checkpointCapacity];
            Array.Fill(CheckpointKeys, -1L);
        }

        public void Render(long block, long pos, int count) => Owner.RenderPart(this, block, pos, count);
    }

    /// <summary>
    /// One part rendered ahead on a worker: it renders the part's blocks one after another into a small ring,
    /// from the block asked for up to a horizon, and jumps when a block far from its course is asked for. Only
    /// its worker touches the part's voices; the lock guards the ring and its labels and is never held while
    /// rendering. The lead starts at <see cref="RenderAheadBlocks"/> and becomes <see cref="LongRenderAheadBlocks"/>
    /// (with a ring to match) the first time a block asked for ahead is still missing when it is wanted.
    /// </summary>
    private sealed class PartStream : IThreadPoolWorkItem
    {
        private readonly Part _part;
        private readonly object _gate = new();
        private Slot[] _ring = NewRing(2 * RenderAheadBlocks);
        private int _lead = RenderAheadBlocks;
        private long _next;
        private long _horizon = -1;
        private long _rendering = -1;
        private long _asked = -1;
        private bool _askedAhead;
        private bool _longer;
        private bool _running;
        private Exception? _fault;

        public PartStream(Part part) => _part = part;

        /// <summary>The part's samples of one block, left and right.</summary>
        public sealed class Slot
        {
            public readonly float[] Left = new float[BlockFrames];
            public readonly float[] Right = new float[BlockFrames];
            public long Block = -1;
        }

        private static Slot[] NewRing(int blocks)
        {
            var ring = new Slot[blocks];
            for (int i = 0; i < blocks; i++) ring[i] = new Slot();
            return ring;
        }

        private Slot SlotOf(long block) => _ring[block % _ring.Length];

        /// <summary>Asks for <paramref name="block"/> and the blocks after it up to the lead, within <paramref name="lastBlock"/>.</summary>
        public void Request(long block, long lastBlock)
        {
            bool start;
            lock (_gate)
            {
                // The worker keeps to the block asked for and the few after it, fewer than the ring holds, so it never
                // writes over the slot being read. A block that is neither ready nor being rendered is rendered next.
                bool ready = SlotOf(block).Block == block || _rendering == block;
                // Whether the worker was already asked for this block, as one of the blocks ahead of the last one asked for.
                _askedAhead = block > _asked && block <= _horizon;
                _asked = block;
                if (!ready) _next = block;
                else if (_next <= block || _next > block + _lead) _next = block + 1;
                _horizon = Math.Min(block + _lead, lastBlock);
                // A stopped worker is woken once less than half its lead is left (or the block is missing), so it
                // renders several blocks each time rather than one for every block asked for.
                start = !_running && _fault is null && _next <= _horizon && (!ready || _next <= block + _lead / 2);
                if (start) _running = true;
            }

            if (start) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        /// <summary>The slot of <paramref name="block"/> once it is rendered (asked for by <see cref="Request"/>).</summary>
        public Slot Await(long block)
        {
            lock (_gate)
            {
                var slot = SlotOf(block);
                if (slot.Block != block && _askedAhead && _lead < LongRenderAheadBlocks)
                {
                    // The worker fell behind a reader that is far faster than the song plays: it takes the longer lead
                    // (and its ring) before its next block.
                    _longer = true;
                }

                while ((slot = SlotOf(block)).Block != block)
                {
                    if (_fault is { } fault) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();
                    Monitor.Wait(_gate);
                }

                return slot;
            }
        }

        public void AskLonger()
        {
            lock (_gate) _longer = _lead < LongRenderAheadBlocks;
        }

        // The longer lead and a ring to match; every slot keeps its samples, the ones from the last block asked for on
        // in their new places (the reader is reading the last one asked for). Called by the worker under the lock, between blocks.
        private void Lengthen()
        {
            var ring = new Slot[2 * LongRenderAheadBlocks];
            var spare = new Stack<Slot>();
            foreach (var slot in _ring)
            {
                // The blocks within one old ring of the last one asked for have homes of their own in the new one.
                if (slot.Block >= _asked && slot.Block < _asked + _ring.Length) ring[slot.Block % ring.Length] = slot;
                else spare.Push(slot);
            }

            for (int i = 0; i < ring.Length; i++)
            {
                if (ring[i] is not null) continue;
                if (spare.TryPop(out var reused)) reused.Block = -1;
                ring[i] = reused ?? new Slot();
            }

            _ring = ring;
            _lead = LongRenderAheadBlocks;
            _horizon = Math.Max(_horizon, Math.Min(_asked + _lead, _part.Owner._blockStart.Length - 2));
            _longer = false;
        }

        public void Execute()
        {
            while (true)
            {
                long block;
                Slot slot;
                lock (_gate)
                {
                    if (_longer) Lengthen();
                    if (_next > _horizon)
                    {
                        _running = false;
                        return;
                    }

                    block = _next++;
                    slot = SlotOf(block);
                    slot.Block = -1;
                    _rendering = block;
                }

                try
                {
                    long pos = block * BlockFrames;
                    int count = (int)Math.Min(BlockFrames, _part.Owner.Frames - pos);
                    _part.Render(block, pos, count);
                    _part.Left.AsSpan(0, count).CopyTo(slot.Left);
                    _part.Right.AsSpan(0, count).CopyTo(slot.Right);
                }
                catch (Exception e)
                {
                    lock (_gate)
                    {
                        _fault = e;
                        _running = false;
                        _rendering = -1;
                        Monitor.PulseAll(_gate);
                    }

                    return;
                }

                lock (_gate)
                {
                    slot.Block = block;
                    _rendering = -1;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
