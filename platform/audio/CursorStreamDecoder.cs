namespace Beatkeeper.Platform.Audio;

/// <summary>
/// What the streamed decoders of compressed files share: a few decoding cursors, one for each place being read
/// (the heard song and the silent one running ahead of it each read straight on), so reading on from where a
/// cursor stopped never seeks, and a span that cannot be decoded is silence counted as a fault while the mixer
/// goes on. The format says how a cursor is opened at or before a place.
/// </summary>
internal abstract class CursorStreamDecoder<TCursor> : IStreamedDecoder, IDisposable
    where TCursor : DecodeCursor
{
    /// <summary>Bytes one span may read before the decode counts as stalled (a span reads a few KB).</summary>
    protected const long SpanByteBudget = 8 << 20;

    /// <summary>How long one span may take before the decode counts as stalled.</summary>
    protected static readonly TimeSpan SpanTime = TimeSpan.FromSeconds(5);

    private const int MaxCursors = 3;

    private readonly List<TCursor> _cursors = new(MaxCursors);
    private readonly long _skipWindow;
    private long _uses;
    private long _faults;
    private string? _lastFault;

    /// <param name="file">The whole file.</param>
    /// <param name="channels">Interleaved channels of the decoded sound.</param>
    /// <param name="skipWindow">Closer than this many frames ahead of a cursor, decoding on is cheaper than moving one.</param>
    protected CursorStreamDecoder(byte[] file, int channels, long skipWindow)
    {
        File = file;
        Channels = channels;
        _skipWindow = skipWindow;
    }

    public long FileBytes => File.Length;

    public long Faults => Interlocked.Read(ref _faults);

    public string? LastFault => Volatile.Read(ref _lastFault);

    protected byte[] File { get; }

    protected int Channels { get; }

    /// <summary>A buffer for decoding what is thrown away.</summary>
    protected float[] Scratch { get; set; } = [];

    /// <summary>Bytes a cursor may read for one span.</summary>
    protected virtual long ReadBudget => SpanByteBudget;

    public void Render(long startFrame, Span<float> destination)
    {
        TCursor? cursor = null;
        int filled = 0;
        try
        {
            cursor = Place(startFrame);
            cursor.Stream.Allow(ReadBudget, SpanTime);
            filled = ReadOn(cursor, destination);
            SampleCleaner.Clean(destination[..filled]);
        }
        catch (Exception e)
        {
            // Out of memory included: a span that cannot be decoded is silence, and the mixer goes on.
            Interlocked.Increment(ref _faults);
            Volatile.Write(ref _lastFault, $"{e.GetType().Name}: {e.Message}");
            if (cursor is not null) Drop(cursor);
            filled = 0;
        }

        destination[filled..].Clear();
    }

    public void Dispose()
    {
        foreach (var cursor in _cursors.ToArray()) Drop(cursor);
    }

    /// <summary>A new cursor standing at or before <paramref name="startFrame"/> (its <see cref="DecodeCursor.Next"/> set).</summary>
    protected abstract TCursor OpenAtOrBefore(long startFrame);

    /// <summary>Reads on into <paramref name="destination"/> as far as the file goes; returns the samples read.</summary>
    protected int ReadOn(TCursor cursor, Span<float> destination)
    {
        int filled = 0;
        int n;
        while (filled < destination.Length && (n = cursor.ReadSamples(destination[filled..])) > 0)
        {
            filled += n;
            cursor.Stream.Check();
        }

        cursor.Next += filled / Channels;
        return filled;
    }

    // A cursor standing at startFrame: one already there, one a little before it that decodes on, or a new one.
    private TCursor Place(long startFrame)
    {
        TCursor? best = null;
        foreach (var c in _cursors)
        {
            if (c.Next == startFrame)
            {
                best = c;
                break;
            }

            if (c.Next < startFrame && startFrame - c.Next <= _skipWindow && (best is null || c.Next > best.Next)) best = c;
        }

        if (best is null)
        {
            if (_cursors.Count == MaxCursors) Drop(_cursors.MinBy(c => c.LastUse)!);
            best = OpenAtOrBefore(startFrame);
            _cursors.Add(best);
        }

        best.LastUse = ++_uses;
        best.Stream.Allow(SpanByteBudget + (4L * File.Length), SpanTime * 4);
        Skip(best, startFrame - best.Next);
        return best;
    }

    private void Skip(TCursor cursor, long frames)
    {
        while (frames > 0)
        {
            int want = (int)Math.Min(frames, 4096);
            if (Scratch.Length < want * Channels) Scratch = new float[4096 * Channels];
            int n = ReadOn(cursor, Scratch.AsSpan(0, want * Channels));
            if (n == 0) return;
            frames -= n / Channels;
        }
    }

    private void Drop(TCursor cursor)
    {
        _cursors.Remove(cursor);
        cursor.Close();
    }
}
