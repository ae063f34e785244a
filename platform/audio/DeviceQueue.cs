namespace Beatkeeper.Platform.Audio;

/// <summary>
/// What lies between the mixer and a sound card's callback: a queue of interleaved stereo frames that the main
/// thread fills and the callback (on the audio thread) drains, playing silence when it runs dry, and the record of
/// that consumption: how many frames the callback has taken in all (sound and silence) and when it last did.
/// Every frame the callback takes has a device index (0, 1, 2, ... since the queue opened); the frame written
/// next will be played at <see cref="WriteIndex"/>. Lock-free; nothing is allocated after construction.
/// </summary>
public sealed class DeviceQueue
{
    private readonly AudioRingBuffer _ring;

    // The latest callback, published with a sequence number (odd while it is being written).
    private int _sequence;
    private long _consumed;
    private long _timestamp;
    private long _silent;

    // Optional record of every callback (for timing reports): frames taken in all by its end, and when.
    private long[]? _historyFrames;
    private long[]? _historyStamps;
    private int _historyCount;

    // Callbacks that come within a few milliseconds of each other are one burst of the device.
    private long _lastFill;
    private int _burst;
    private int _lastBurst;

    // The latest bursts, each published with a sequence number (odd while it is being written): the frames taken
    // in all by its latest callback, and when its first callback came.
    private const int BurstSlots = 32;
    private readonly int[] _slotSequence = new int[BurstSlots];
    private readonly long[] _slotBurst = new long[BurstSlots];
    private readonly long[] _slotConsumed = new long[BurstSlots];
    private readonly long[] _slotStart = new long[BurstSlots];
    private long _bursts;
    private long _burstStart;

    /// <param name="capacityFrames">The most frames the queue holds.</param>
    /// <param name="sampleRate">Frames per second.</param>
    public DeviceQueue(int capacityFrames, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        _ring = new AudioRingBuffer(capacityFrames * 2);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int CapacityFrames => _ring.Capacity / 2;

    // ---- main thread ----

    /// <summary>Frames written and not yet taken by the callback.</summary>
    public int QueuedFrames => _ring.Count / 2;

    /// <summary>Frames that still fit.</summary>
    public int FreeFrames => _ring.FreeSpace / 2;

    /// <summary>Frames handed to <see cref="Write"/> since the queue opened.</summary>
    public long WrittenFrames { get; private set; }

    /// <summary>Frames of silence the callback played because nothing was queued.</summary>
    public long SilentFrames => Volatile.Read(ref _silent);

    /// <summary>Frames handed to <see cref="Write"/> that did not fit (0 unless the writer ignores <see cref="FreeFrames"/>).</summary>
    public long DroppedFrames => _ring.Overflowed / 2;

    /// <summary>The device index at which the next written frame will be played.</summary>
    public long WriteIndex => WrittenFrames + SilentFrames;

    /// <summary>
    /// Frames the device took in its last whole burst of callbacks (a device period, which the audio library may
    /// fetch in a few calls in a row); 0 before the second burst.
    /// </summary>
    public int BurstFrames => Volatile.Read(ref _lastBurst);

    /// <summary>Keeps a record of up to <paramref name="callbacks"/> callbacks from now on (see <see cref="History"/>). Call before the device starts.</summary>
    public void EnableHistory(int callbacks)
    {
        _historyFrames = new long[callbacks];
        _historyStamps = new long[callbacks];
        Volatile.Write(ref _historyCount, 0);
    }

    /// <summary>The recorded callbacks so far: frames taken in all by each one's end, and its timestamp.</summary>
    public (long[] Frames, long[] Stamps, int Count) History()
    {
        int count = Volatile.Read(ref _historyCount);
        return (_historyFrames ?? [], _historyStamps ?? [], count);
    }

    /// <summary>Queues as many frames of <paramref name="interleavedStereo"/> as fit; returns how many.</summary>
    public int Write(ReadOnlySpan<float> interleavedStereo)
    {
        int n = _ring.Write(interleavedStereo[..(interleavedStereo.Length & ~1)]) / 2;
        WrittenFrames += n;
        return n;
    }

    /// <summary>
    /// The latest callback: the frames taken in all by its end, and its <see cref="System.Diagnostics.Stopwatch"/>
    /// timestamp. False before the first callback.
    /// </summary>
    public bool TryLatest(out long consumedFrames, out long timestamp)
    {
        while (true)
        {
            int before = Volatile.Read(ref _sequence);
            if ((before & 1) != 0)
            {
                Thread.SpinWait(1);
                continue;
            }

            consumedFrames = Volatile.Read(ref _consumed);
            timestamp = Volatile.Read(ref _timestamp);
            if (Volatile.Read(ref _sequence) == before) return before != 0;
        }
    }

    /// <summary>Bursts of callbacks since the queue opened (the one under way included).</summary>
    public long BurstCount => Volatile.Read(ref _bursts);

    /// <summary>
    /// Burst number <paramref name="burst"/> (0 for the first): the frames taken in all by its latest callback so
    /// far, and the <see cref="System.Diagnostics.Stopwatch"/> time of its first callback. The last 32 are kept;
    /// false for an older one or one still to come. The latest may still grow.
    /// </summary>
    public bool TryReadBurst(long burst, out long consumedFrames, out long startTimestamp)
    {
        consumedFrames = 0;
        startTimestamp = 0;
        if (burst < 0) return false;
        int slot = (int)(burst % BurstSlots);
        while (true)
        {
            int before = Volatile.Read(ref _slotSequence[slot]);
            if ((before & 1) != 0)
            {
                Thread.SpinWait(1);
                continue;
            }

            long id = Volatile.Read(ref _slotBurst[slot]);
            consumedFrames = Volatile.Read(ref _slotConsumed[slot]);
            startTimestamp = Volatile.Read(ref _slotStart[slot]);
            if (Volatile.Read(ref _slotSequence[slot]) != before) continue;
            return before != 0 && id == burst;
        }
    }

    // ---- audio thread ----

    /// <summary>
    /// The callback's side: fills <paramref name="destination"/> (interleaved stereo) from the queue, silence past
    /// what is queued, and records the consumption at <paramref name="timestamp"/>. Never blocks, never allocates.
    /// </summary>
    public void Fill(Span<float> destination, long timestamp)
    {
        int frames = destination.Length / 2;
        bool newBurst = _lastFill == 0 || timestamp - _lastFill > System.Diagnostics.Stopwatch.Frequency / 500;
        if (newBurst && _lastFill != 0)
        {
            Volatile.Write(ref _lastBurst, _burst);
            _burst = 0;
        }

        if (newBurst) _burstStart = timestamp;

        _burst += frames;
        _lastFill = timestamp;
        int read = _ring.Read(destination[..(frames * 2)]) / 2;
        if (read < frames) Volatile.Write(ref _silent, _silent + (frames - read));
        Volatile.Write(ref _sequence, _sequence + 1);
        Volatile.Write(ref _consumed, _consumed + frames);
        Volatile.Write(ref _timestamp, timestamp);
        Volatile.Write(ref _sequence, _sequence + 1);
        PublishBurst(newBurst ? _bursts : _bursts - 1);
        if (newBurst) Volatile.Write(ref _bursts, _bursts + 1);
        var history = _historyFrames;
        if (history is not null && _historyCount < history.Length)
        {
            history[_historyCount] = _consumed;
            _historyStamps![_historyCount] = timestamp;
            Volatile.Write(ref _historyCount, _historyCount + 1);
        }
    }

    private void PublishBurst(long burst)
    {
        int slot = (int)(burst % BurstSlots);
        Volatile.Write(ref _slotSequence[slot], _slotSequence[slot] + 1);
        Volatile.Write(ref _slotBurst[slot], burst);
        Volatile.Write(ref _slotConsumed[slot], _consumed);
        Volatile.Write(ref _slotStart[slot], _burstStart);
        Volatile.Write(ref _slotSequence[slot], _slotSequence[slot] + 1);
    }
}
