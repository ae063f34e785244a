using NVorbis;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Decodes spans of an Ogg Vorbis file held in memory for a <see cref="StreamedAudioClip"/>. It keeps a few
/// decoding cursors, one for each place being read (the heard song and the silent one running ahead of it each
/// read straight on), so reading on from where a cursor stopped never seeks. A jump elsewhere seeks by the pages'
/// granule positions; where the decoder cannot seek exactly (it refuses some files' last pages) the cursor
/// decodes from the start instead, so every read gives the samples of a straight decode.
/// </summary>
internal sealed class VorbisStreamDecoder : IStreamedDecoder, IDisposable
{
    /// <summary>Bytes one span may read before the decode counts as stalled (a span reads a few KB).</summary>
    private const long SpanByteBudget = 8 << 20;

    private const int MaxCursors = 3;

    private static readonly TimeSpan SpanTime = TimeSpan.FromSeconds(5);

    private readonly byte[] _file;
    private readonly int _channels;
    private readonly long _skipWindow;
    private readonly List<Cursor> _cursors = new(MaxCursors);
    private float[] _scratch = [];
    private long _uses;
    private long _faults;
    private string? _lastFault;

    public VorbisStreamDecoder(byte[] file, int channels, int sampleRate)
    {
        _file = file;
        _channels = channels;
        // Closer than this ahead of a cursor, decoding on is cheaper than seeking.
        _skipWindow = sampleRate;
    }

    public long FileBytes => _file.Length;

    public long Faults => Interlocked.Read(ref _faults);

    public string? LastFault => Volatile.Read(ref _lastFault);

    /// <summary>How many times a cursor was moved by seeking or decoding from the start (for tests).</summary>
    internal long Seeks { get; private set; }

    public void Render(long startFrame, Span<float> destination)
    {
        Cursor? cursor = null;
        int filled = 0;
        try
        {
            cursor = Place(startFrame);
            cursor.Stream.Allow(SpanByteBudget, SpanTime);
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

    // A cursor standing at startFrame.
    private Cursor Place(long startFrame)
    {
        Cursor? best = null;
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
            best = Open();
            if (startFrame > _skipWindow) Seek(best, startFrame);
        }

        best.LastUse = ++_uses;
        best.Stream.Allow(SpanByteBudget + 4L * _file.Length, SpanTime * 4);
        Skip(best, startFrame - best.Next);
        return best;
    }

    private void Seek(Cursor cursor, long frame)
    {
        Seeks++;
        try
        {
            cursor.Stream.Allow(SpanByteBudget, SpanTime);
            cursor.Reader.SeekTo(frame);
            if (cursor.Reader.SamplePosition == frame)
            {
                cursor.Next = frame;
                return;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException and not GuardedStream.StalledException)
        {
            // Some files' last pages cannot be sought to; decoding from the start gives the same samples.
        }

        cursor.Reopen(_file);
    }

    private void Skip(Cursor cursor, long frames)
    {
        while (frames > 0)
        {
            int want = (int)Math.Min(frames, 4096);
            if (_scratch.Length < want * _channels) _scratch = new float[4096 * _channels];
            int n = ReadOn(cursor, _scratch.AsSpan(0, want * _channels));
            if (n == 0) return;
            frames -= n / _channels;
        }
    }

    private int ReadOn(Cursor cursor, Span<float> destination)
    {
        int filled = 0;
        int n;
        while (filled < destination.Length && (n = cursor.Reader.ReadSamples(destination[filled..])) > 0)
        {
            filled += n;
            cursor.Stream.Check();
        }

        cursor.Next += filled / _channels;
        return filled;
    }

    private Cursor Open()
    {
        var cursor = new Cursor();
        _cursors.Add(cursor);
        cursor.Reopen(_file);
        return cursor;
    }

    private void Drop(Cursor cursor)
    {
        _cursors.Remove(cursor);
        cursor.Close();
    }

    // One decoder reading the file on from Next.
    private sealed class Cursor
    {
        public GuardedStream Stream { get; private set; } = null!;

        public VorbisReader Reader { get; private set; } = null!;

        public long Next { get; set; }

        public long LastUse { get; set; }

        public void Reopen(byte[] file)
        {
            Close();
            Stream = new GuardedStream(file);
            Stream.Allow(SpanByteBudget, SpanTime);
            Reader = new VorbisReader(Stream, closeOnDispose: false) { ClipSamples = false };
            Next = 0;
        }

        public void Close()
        {
            try
            {
                Reader?.Dispose();
            }
            catch (Exception)
            {
                // A reader that broke may not close cleanly; it holds nothing but memory.
            }
        }
    }
}
