namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A clip whose samples come from an <see cref="IAudioRenderer"/> (our synthesizer's songs). Rendered
/// blocks are kept in a small cache, so the heard source, the silent source that runs ahead of it and
/// the spectrum reads of the last frames each render a block once. The cache holds fixed, aligned
/// blocks and is allocated on first read; after that reading allocates nothing.
/// </summary>
public sealed class GeneratedAudioClip : AudioClip
{
    /// <summary>Frames per cached block; the synthesizer renders on the same grid.</summary>
    public const int DefaultBlockFrames = 2048;

    private readonly IAudioRenderer _renderer;
    private readonly int _blockFrames;
    private readonly int _slotCount;
    private float[][]? _slots;
    private long[] _slotBlock = [];
    private long[] _slotUse = [];
    private long _useCounter;
    private int _lastSlot;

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
    }

    /// <summary>The renderer that makes the samples.</summary>
    public IAudioRenderer Renderer => _renderer;

    /// <summary>How many blocks were rendered so far (cache misses).</summary>
    public long BlocksRendered { get; private set; }

    /// <summary>Drops every cached block and frees the cache memory.</summary>
    public void ClearCache()
    {
        _slots = null;
        _slotBlock = [];
        _slotUse = [];
    }

    protected override void ReadCore(long startFrame, Span<float> destination)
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
                for (int i = 0, j = 0; i < take; i++, j += ch)
                {
                    l[i] = src[j];
                    r[i] = src[j + 1];
                }
            }
            done += take;
            frame += take;
        }
    }

    private float[] GetBlock(long block)
    {
        if (_slots is null)
        {
            _slots = new float[_slotCount][];
            _slotBlock = new long[_slotCount];
            _slotUse = new long[_slotCount];
            Array.Fill(_slotBlock, -1L);
            _lastSlot = 0;
        }
        _useCounter++;
        if (_slotBlock[_lastSlot] == block)
        {
            _slotUse[_lastSlot] = _useCounter;
            return _slots[_lastSlot];
        }
        int victim = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            if (_slotBlock[i] == block)
            {
                _slotUse[i] = _useCounter;
                _lastSlot = i;
                return _slots[i];
            }
            if (_slotUse[i] < _slotUse[victim]) victim = i;
        }
        var data = _slots[victim] ??= new float[_blockFrames * Channels];
        long start = block * _blockFrames;
        int valid = (int)Math.Min(_blockFrames, Frames - start);
        _renderer.Render(start, data.AsSpan(0, valid * Channels));
        data.AsSpan(valid * Channels).Clear();
        BlocksRendered++;
        _slotBlock[victim] = block;
        _slotUse[victim] = _useCounter;
        _lastSlot = victim;
        return data;
    }
}
