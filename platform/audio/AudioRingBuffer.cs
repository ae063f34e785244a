namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A fixed-size queue of float samples for one writer thread and one reader thread, without locks: the
/// main thread writes the mixer's blocks, the audio device's callback reads them. Nothing is allocated
/// after construction.
/// </summary>
public sealed class AudioRingBuffer
{
    private readonly float[] _data;
    private long _written; // total samples written (only the writer changes it)
    private long _read;    // total samples read (only the reader changes it)

    public AudioRingBuffer(int capacitySamples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacitySamples, 2);
        _data = new float[capacitySamples];
    }

    public int Capacity => _data.Length;

    /// <summary>Samples waiting to be read.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Samples that still fit.</summary>
    public int FreeSpace => Capacity - Count;

    /// <summary>Samples dropped by <see cref="Write"/> because the queue was full.</summary>
    public long Overflowed { get; private set; }

    /// <summary>Samples of silence that <see cref="Read"/> gave because the queue was empty.</summary>
    public long Underflowed { get; private set; }

    /// <summary>Writer side: queues as much of <paramref name="samples"/> as fits; returns how many.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        long written = _written;
        long read = Volatile.Read(ref _read);
        int free = Capacity - (int)(written - read);
        int n = Math.Min(free, samples.Length);
        int start = (int)(written % Capacity);
        int first = Math.Min(n, Capacity - start);
        samples[..first].CopyTo(_data.AsSpan(start));
        samples.Slice(first, n - first).CopyTo(_data);
        Volatile.Write(ref _written, written + n);
        Overflowed += samples.Length - n;
        return n;
    }

    /// <summary>Reader side: fills <paramref name="destination"/>, with silence past what is queued; returns how many were queued.</summary>
    public int Read(Span<float> destination)
    {
        long read = _read;
        long written = Volatile.Read(ref _written);
        int n = Math.Min((int)(written - read), destination.Length);
        int start = (int)(read % Capacity);
        int first = Math.Min(n, Capacity - start);
        _data.AsSpan(start, first).CopyTo(destination);
        _data.AsSpan(0, n - first).CopyTo(destination[first..]);
        destination[n..].Clear();
        Volatile.Write(ref _read, read + n);
        Underflowed += destination.Length - n;
        return n;
    }

    /// <summary>Reader side: drops everything queued.</summary>
    public void Clear() => Volatile.Write(ref _read, Volatile.Read(ref _written));
}
