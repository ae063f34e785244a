using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A clip whose samples come from an <see cref="IAudioRenderer"/> (our synthesizer's songs). Rendered
/// blocks are kept in a small cache, so the heard source, the silent source that runs ahead of it and
/// the spectrum reads of the last frames each render a block once. The cache holds fixed, aligned
/// blocks and is allocated on first read; after that reading allocates nothing.
/// <para>
/// With <see cref="PrefetchBlocks"/> set, a worker thread renders the blocks just ahead of each reader while
/// the game goes on, so a read seldom waits for the synthesizer. Every span renders the same whoever renders
/// it, so what is read does not change; renders take turns on one lock, and no reader holds the cache's lock
/// while it waits for a render.
/// </para>
/// </summary>
public sealed class GeneratedAudioClip : AudioClip
{
    // Readers followed for prefetching (the heard source, the silent one running ahead, a spectrum read).
    private const int HeadCount = 4;

    // A reader not seen for this many reads is no longer followed.
    private const int HeadLifetimeReads = 64;

    /// <summary>Frames per cached block; the synthesizer renders on the same grid.</summary>
    public const int DefaultBlockFrames = 2048;

    private readonly IAudioRenderer _renderer;
    private readonly int _blockFrames;
    private readonly int _slotCount;
    private float[][]? _slots;
    private long[] _slotBlock = [];
    private long[] _slotUse = [];
    // Which slot holds which block, so that finding a block (the worker looks for missing ones all the time) does
    // not walk the whole cache.
    private readonly Dictionary<long, int> _slotOf;
    private long _useCounter;
    private int _lastSlot;

    // _gate guards the cache, the blocks being rendered and the followed readers; _renderGate the renderer,
    // which renders one span at a time. Whoever misses a block (a reader or the worker) marks it as being
    // rendered, lets go of _gate, renders under _renderGate alone and files the block under _gate afterwards,
    // so reads of cached blocks never wait for a render. Never take _gate while holding _renderGate.
    private readonly object _gate = new();
    private readonly object _renderGate = new();
    private float[]? _prefetchBuffer;
    private float[]? _readerSpare;
    private readonly HashSet<long> _rendering = new(HeadCount + 1);
    private Exception? _backgroundFault;
    private readonly long[] _headBlock = new long[HeadCount];
    private readonly long[] _headSeen = new long[HeadCount];
    private readonly PrefetchWork _work;
    private long _reads;
    private int _prefetchBlocks;
    private int _prefetching;

    /// <param name="cacheBlocks">How many rendered blocks are kept (least recently used are dropped).</param>
    public GeneratedAudioClip(string name, int channels, int sampleRate, long frames, IAudioRenderer renderer,
        int blockFrames = DefaultBlockFrames, int cacheBlocks = 32)
        : base(name, channels, sampleRate, frames)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(cacheBlocks, 2);
        _renderer = renderer;
        _blockFrames = blockFrames;
        _slotCount = cacheBlocks;
        _slotOf = new Dictionary<long, int>(cacheBlocks);
        Array.Fill(_headBlock, -1L);
        Array.Fill(_headSeen, long.MinValue / 2);
        _work = new PrefetchWork(this);
    }

    /// <summary>
    /// How many blocks ahead of each reader a worker thread renders (0, the default: none). At most a quarter
    /// of the cache, so that the blocks of up to four readers fit in it.
    /// </summary>
    public int PrefetchBlocks
    {
        get => _prefetchBlocks;
        set => _prefetchBlocks = Math.Clamp(value, 0, _slotCount / HeadCount);
    }

    /// <summary>The renderer that makes the samples.</summary>
    public IAudioRenderer Renderer => _renderer;

    /// <summary>How many blocks were rendered so far (cache misses).</summary>
    public long BlocksRendered { get; private set; }

    /// <summary>Drops every cached block and frees the cache memory.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _slots = null;
            _slotBlock = [];
            _slotUse = [];
            _slotOf.Clear();
            _readerSpare = null;
        }
    }

    protected override void ReadCore(long startFrame, Span<float> destination)
    {
        bool prefetch;
        lock (_gate)
        {
            ReadLocked(startFrame, destination);
            prefetch = NoteRead(startFrame, destination.Length / Channels);
        }

        if (prefetch) StartPrefetch();
    }

    private void ReadLocked(long startFrame, Span<float> destination)
    {
        int ch = Channels;
        long frame = startFrame;
        int written = 0;
        while (written < destination.Length)
        {
            long block = frame / _blockFrames;
            int offset = (int)(frame - block * _blockFrames);
            var data = GetBlock(block);
            int blockValid = (int)Math.Min(_blockFrames, Frames - block * _blockFrames);
            int take = Math.Min(blockValid - offset, (destination.Length - written) / ch);
            data.AsSpan(offset * ch, take * ch).CopyTo(destination[written..]);
            written += take * ch;
            frame += take;
        }
    }

    internal override void ReadStereo(long startFrame, Span<float> left, Span<float> right)
    {
        bool prefetch;
        lock (_gate)
        {
            ReadStereoLocked(startFrame, left, right);
            prefetch = NoteRead(startFrame, left.Length);
        }

        if (prefetch) StartPrefetch();
    }

    // Compiled optimised at its first call: its vector loop is not compiled ahead of time, and the spectrum reads through
    // it from the first frames of a song, which would otherwise run it at the quick, slow tier for its first thousand calls.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadStereoLocked(long startFrame, Span<float> left, Span<float> right)
    {
        int ch = Channels;
        long frame = startFrame;
        int done = 0;
        while (done < left.Length)
        {
            long block = frame / _blockFrames;
            int offset = (int)(frame - block * _blockFrames);
            var data = GetBlock(block);
            int blockValid = (int)Math.Min(_blockFrames, Frames - block * _blockFrames);
            int take = Math.Min(blockValid - offset, left.Length - done);
            var src = data.AsSpan(offset * ch, take * ch);
            if (ch == 1)
            {
                src.CopyTo(left[done..]);
                src.CopyTo(right[done..]);
            }
            else
            {
                var l = left.Slice(done, take);
                var r = right.Slice(done, take);
                int i = 0, j = 0;
                if (ch == 2 && Vector256.IsHardwareAccelerated && Avx.IsSupported)
                {
                    // Eight frames at a time: each vector's lefts and rights are gathered into its halves, then the halves paired.
                    var byChannel = Vector256.Create(0, 2, 4, 6, 1, 3, 5, 7);
                    ref float s0 = ref MemoryMarshal.GetReference(src);
                    ref float l0 = ref MemoryMarshal.GetReference(l);
                    ref float r0 = ref MemoryMarshal.GetReference(r);
                    for (; i + 8 <= take; i += 8, j += 16)
                    {
                        var a = Vector256.Shuffle(Vector256.LoadUnsafe(ref s0, (nuint)j), byChannel);
                        var b = Vector256.Shuffle(Vector256.LoadUnsafe(ref s0, (nuint)(j + 8)), byChannel);
                        Avx.Permute2x128(a, b, 0x20).StoreUnsafe(ref l0, (nuint)i);
                        Avx.Permute2x128(a, b, 0x31).StoreUnsafe(ref r0, (nuint)i);
                    }
                }

                for (; i < take; i++, j += ch)
                {
                    l[i] = src[j];
                    r[i] = src[j + 1];
                }
            }
            done += take;
            frame += take;
        }
    }

    internal override void ReadChannel(long startFrame, bool right, Span<float> destination, Span<float> other)
    {
        bool prefetch;
        lock (_gate)
        {
            ReadChannelLocked(startFrame, right ? 1 : 0, destination);
            prefetch = NoteRead(startFrame, destination.Length);
        }

        if (prefetch) StartPrefetch();
    }

    // As ReadStereoLocked, for one channel (of a mono clip: its only one). Compiled optimised at its first call, as that.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadChannelLocked(long startFrame, int channel, Span<float> destination)
    {
        int ch = Channels;
        int first = ch == 1 ? 0 : channel;
        long frame = startFrame;
        int done = 0;
        while (done < destination.Length)
        {
            long block = frame / _blockFrames;
            int offset = (int)(frame - block * _blockFrames);
            var data = GetBlock(block);
            int blockValid = (int)Math.Min(_blockFrames, Frames - block * _blockFrames);
            int take = Math.Min(blockValid - offset, destination.Length - done);
            var src = data.AsSpan(offset * ch, take * ch);
            var d = destination.Slice(done, take);
            if (ch == 1)
            {
                src.CopyTo(d);
            }
            else
            {
                int i = 0, j = 0;
                if (ch == 2 && Vector256.IsHardwareAccelerated && Avx.IsSupported)
                {
                    // Eight frames at a time: each vector's lefts and rights are gathered into its halves, and the
                    // halves of the wanted channel paired.
                    var byChannel = Vector256.Create(0, 2, 4, 6, 1, 3, 5, 7);
                    ref float s0 = ref MemoryMarshal.GetReference(src);
                    ref float d0 = ref MemoryMarshal.GetReference(d);
                    for (; i + 8 <= take; i += 8, j += 16)
                    {
                        var a = Vector256.Shuffle(Vector256.LoadUnsafe(ref s0, (nuint)j), byChannel);
                        var b = Vector256.Shuffle(Vector256.LoadUnsafe(ref s0, (nuint)(j + 8)), byChannel);
                        (channel == 0 ? Avx.Permute2x128(a, b, 0x20) : Avx.Permute2x128(a, b, 0x31)).StoreUnsafe(ref d0, (nuint)i);
                    }
                }

                for (; i < take; i++, j += ch) d[i] = src[j + first];
            }

            done += take;
            frame += take;
        }
    }

    // Called under _gate; lets go of it while the block renders.
    private float[] GetBlock(long block)
    {
        // Someone is rendering this very block: wait for it to be filed rather than render it a second time.
        while (_rendering.Contains(block)) Monitor.Wait(_gate);
        EnsureSlots();
        _useCounter++;
        if (_slotBlock[_lastSlot] == block)
        {
            _slotUse[_lastSlot] = _useCounter;
            return _slots![_lastSlot];
        }
        if (_slotOf.TryGetValue(block, out int found))
        {
            _slotUse[found] = _useCounter;
            _lastSlot = found;
            return _slots![found];
        }
        var data = _readerSpare ?? new float[_blockFrames * Channels];
        _readerSpare = null;
        _rendering.Add(block);
        Monitor.Exit(_gate);
        try
        {
            lock (_renderGate) RenderBlock(block, data);
        }
        finally
        {
            Monitor.Enter(_gate);
            _rendering.Remove(block);
            Monitor.PulseAll(_gate);
        }

        // The cache may have changed meanwhile (or been cleared): the least recently used slot takes the block.
        EnsureSlots();
        int victim = LeastRecentlyUsed();
        _readerSpare = _slots![victim];
        _slots[victim] = data;
        BlocksRendered++;
        File(victim, block);
        _slotUse[victim] = ++_useCounter;
        _lastSlot = victim;
        return data;
    }

    private void EnsureSlots()
    {
        if (_slots is not null) return;
        _slots = new float[_slotCount][];
        _slotBlock = new long[_slotCount];
        _slotUse = new long[_slotCount];
        Array.Fill(_slotBlock, -1L);
        _slotOf.Clear();
        _lastSlot = 0;
    }

    // Follows the reader that read up to the end of this span; true when a block ahead is missing (called under the lock).
    private bool NoteRead(long startFrame, int frames)
    {
        if (_prefetchBlocks == 0) return false;
        _reads++;
        long block = (startFrame + Math.Max(frames - 1, 0)) / _blockFrames;
        int head = -1, oldest = 0;
        for (int i = 0; i < HeadCount; i++)
        {
            if (_headBlock[i] >= 0 && Math.Abs(block - _headBlock[i]) <= _prefetchBlocks + 1 && _reads - _headSeen[i] <= HeadLifetimeReads)
            {
                head = i;
                break;
            }

            if (_headSeen[i] < _headSeen[oldest]) oldest = i;
        }

        if (head < 0) head = oldest;
        // Only a reader that reached a new block can need one that is not there yet.
        bool moved = _headBlock[head] != block;
        _headBlock[head] = block;
        _headSeen[head] = _reads;
        // The worker is woken once the nearest missing block is within half the lead, so it renders several blocks
        // each time it is woken rather than one block for every block the reader moves on.
        return moved && NextMissingBlock(Math.Max(1, _prefetchBlocks / 2)) >= 0;
    }

    private void StartPrefetch()
    {
        if (_prefetchBlocks == 0 || Interlocked.CompareExchange(ref _prefetching, 1, 0) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(_work, preferLocal: false);
    }

    // The worker: renders, one block per turn of the lock, every missing block ahead of a followed reader.
    private void Prefetch()
    {
        try
        {
            while (true)
            {
                long next;
                float[] buffer;
                lock (_gate)
                {
                    next = NextMissingBlock();
                    if (next < 0)
                    {
                        // Cleared under the lock: a read that comes after it starts a new worker.
                        Volatile.Write(ref _prefetching, 0);
                        Monitor.PulseAll(_gate);
                        return;
                    }

                    buffer = _prefetchBuffer ??= new float[_blockFrames * Channels];
                    _prefetchBuffer = null;
                    _rendering.Add(next);
                }

                bool rendered = false;
                try
                {
                    lock (_renderGate) RenderBlock(next, buffer);
                    rendered = true;
                }
                finally
                {
                    lock (_gate)
                    {
                        // Not filed (a failed render, or the cache was cleared meanwhile): the buffer is free again.
                        if (!rendered || !FilePrefetched(next, buffer)) _prefetchBuffer = buffer;
                        _rendering.Remove(next);
                        Monitor.PulseAll(_gate);
                    }
                }
            }
        }
        catch (Exception e)
        {
            // The reader meets the same fault when it renders the block itself; stop prefetching, and tell the
            // mixer once (it logs it).
            lock (_gate)
            {
                _prefetchBlocks = 0;
                Interlocked.CompareExchange(ref _backgroundFault, e, null);
                Volatile.Write(ref _prefetching, 0);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Waits until the worker has rendered every block it was asked for and stopped (at once when it is not running).</summary>
    internal void WaitUntilPrefetched()
    {
        lock (_gate)
        {
            while (Volatile.Read(ref _prefetching) != 0) Monitor.Wait(_gate);
        }
    }

    internal override Exception? TakeBackgroundFault() =>
        Volatile.Read(ref _backgroundFault) is null ? null : Interlocked.Exchange(ref _backgroundFault, null);

    // The nearest block ahead of a followed reader that is not cached, or -1 (called under the lock).
    private long NextMissingBlock() => NextMissingBlock(_prefetchBlocks);

    // As above, looking no further than this many blocks ahead of each reader (a reader's check of its next blocks
    // needs only the nearer half of the lead).
    private long NextMissingBlock(int most)
    {
        if (_slots is null) return -1;
        long lastBlock = (Frames - 1) / _blockFrames;
        for (int ahead = 1; ahead <= most; ahead++)
        {
            for (int i = 0; i < HeadCount; i++)
            {
                if (_headBlock[i] < 0 || _reads - _headSeen[i] > HeadLifetimeReads) continue;
                long block = _headBlock[i] + ahead;
                if (block <= lastBlock && !IsCached(block) && !_rendering.Contains(block)) return block;
            }
        }

        return -1;
    }

    private void RenderBlock(long block, float[] data)
    {
        long start = block * _blockFrames;
        int valid = (int)Math.Min(_blockFrames, Frames - start);
        _renderer.Render(start, data.AsSpan(0, valid * Channels));
        data.AsSpan(valid * Channels).Clear();
    }

    // Files a block the worker rendered, unless a reader rendered it meanwhile or the cache was cleared; the
    // array of the slot it takes becomes the worker's next buffer (called under _gate).
    private bool FilePrefetched(long block, float[] data)
    {
        if (_slots is null || data.Length != _blockFrames * Channels || IsCached(block)) return false;
        int victim = LeastRecentlyUsed();
        _prefetchBuffer = _slots[victim] ?? new float[_blockFrames * Channels];
        _slots[victim] = data;
        File(victim, block);
        _slotUse[victim] = ++_useCounter;
        BlocksRendered++;
        return true;
    }

    private bool IsCached(long block) => _slotOf.ContainsKey(block);

    private int LeastRecentlyUsed()
    {
        int victim = 0;
        for (int i = 1; i < _slotCount; i++)
            if (_slotUse[i] < _slotUse[victim]) victim = i;
        return victim;
    }

    // Puts the block in the slot, in place of the block it held (called under _gate).
    private void File(int slot, long block)
    {
        long old = _slotBlock[slot];
        if (old >= 0 && _slotOf.TryGetValue(old, out int at) && at == slot) _slotOf.Remove(old);
        _slotBlock[slot] = block;
        _slotOf[block] = slot;
    }

    private sealed class PrefetchWork(GeneratedAudioClip clip) : IThreadPoolWorkItem
    {
        public void Execute() => clip.Prefetch();
    }
}
