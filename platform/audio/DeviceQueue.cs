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

    // ---- audio thread ----

    /// <summary>
    /// The callback's side: fills <paramref name="destination"/> (interleaved stereo) from the queue, silence past
    /// what is queued, and records the consumption at <paramref name="timestamp"/>. Never blocks, never allocates.
    /// </summary>
    public void Fill(Span<float> destination, long timestamp)
    {
        int frames = destination.Length / 2;
        int read = _ring.Read(destination[..(frames * 2)]) / 2;
        if (read < frames) Volatile.Write(ref _silent, _silent + (frames - read));
        Volatile.Write(ref _sequence, _sequence + 1);
        Volatile.Write(ref _consumed, _consumed + frames);
        Volatile.Write(ref _timestamp, timestamp);
        Volatile.Write(ref _sequence, _sequence + 1);
    }
}
