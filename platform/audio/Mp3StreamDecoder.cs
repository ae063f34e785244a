using NLayer;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Decodes spans of an MP3 file held in memory for a <see cref="StreamedAudioClip"/>. Like the Ogg Vorbis one, it
/// keeps a few decoding cursors, one for each place being read, so reading on never seeks. A jump elsewhere starts
/// a decoder some frames before the place and decodes on to it. That decoder leaves out its first frame or two
/// (their data lies before its start) and gets the next few wrong (each frame's sound overlaps the one before), so
/// the frames it gives are placed by the fingerprints of a straight decode, taken when the file was opened: every
/// read gives the samples of a straight decode. Where they cannot be placed for sure, it decodes from the start.
/// </summary>
internal sealed class Mp3StreamDecoder : IStreamedDecoder, IDisposable
{
    /// <summary>Frames decoded before the place of a jump and thrown away (each frame's sound overlaps the one before).</summary>
    internal const int LeadInFrames = 8;

    /// <summary>Frames at a decoder's start that it may leave out (a layer III frame may take its data from the frames before it).</summary>
    private const int MaxSkippedFrames = 4;

    /// <summary>The last frames of the lead-in that must match the straight decode's fingerprints.</summary>
    private const int MatchedFrames = 3;

    /// <summary>Bytes one span may read before the decode counts as stalled (a span reads a few KB).</summary>
    private const long SpanByteBudget = 8 << 20;

    private const int MaxCursors = 3;

    private static readonly TimeSpan SpanTime = TimeSpan.FromSeconds(5);

    private readonly byte[] _file;
    private readonly Mp3Layout _layout;
    private readonly ulong[] _fingerprints;
    private readonly int _channels;
    private readonly int _samplesPerFrame;
    private readonly long _skipWindow;
    private readonly List<Cursor> _cursors = new(MaxCursors);
    private float[] _scratch = [];
    private long _uses;
    private long _faults;
    private string? _lastFault;

    /// <param name="fingerprints">The fingerprint of each frame's sound in a straight decode from the start (see <see cref="Mp3FrameFingerprints"/>).</param>
    public Mp3StreamDecoder(byte[] file, Mp3Layout layout, ulong[] fingerprints)
    {
        _file = file;
        _layout = layout;
        _fingerprints = fingerprints;
        _channels = layout.First.Channels;
        _samplesPerFrame = layout.First.SamplesPerFrame;
        // Closer than this ahead of a cursor, decoding on is cheaper than starting again.
        _skipWindow = Math.Max(layout.First.SampleRate, 2L * LeadInFrames * _samplesPerFrame);
    }

    public long FileBytes => _file.Length;

    public long Faults => Interlocked.Read(ref _faults);

    public string? LastFault => Volatile.Read(ref _lastFault);

    /// <summary>How many times a cursor was started elsewhere than where one stood (for tests).</summary>
    internal long Jumps { get; private set; }

    public void Render(long startFrame, Span<float> destination)
    {
        Cursor? cursor = null;
        int filled = 0;
        try
        {
            cursor = Place(startFrame);
            // The decoder reads the whole file once, at a new cursor's first read (it lists the frames).
            cursor.Stream.Allow(SpanByteBudget + (2L * _file.Length), SpanTime);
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
            best = OpenBefore(startFrame);
            _cursors.Add(best);
        }

        best.LastUse = ++_uses;
        best.Stream.Allow(SpanByteBudget + (4L * _file.Length), SpanTime * 4);
        Skip(best, startFrame - best.Next);
        return best;
    }

    // A cursor standing at most at startFrame: one started some frames before it whose sound is placed by the
    // fingerprints of the straight decode, or, when that cannot be told for sure, one at the file's start.
    private Cursor OpenBefore(long startFrame)
    {
        int target = (int)Math.Min(startFrame / _samplesPerFrame, _layout.FrameOffsets.Length - 1);
        int start = target - LeadInFrames - MaxSkippedFrames;
        if (start > 0)
        {
            var cursor = new Cursor();
            cursor.Open(_file, _layout, start);
            if (Place(cursor, start))
            {
                Jumps++;
                return cursor;
            }

            cursor.Close();
        }

        var first = new Cursor();
        first.Open(_file, _layout, 0);
        first.Next = 0;
        return first;
    }

    // Decodes LeadInFrames frames of a decoder started at frame start and finds which frames of the straight
    // decode they are (the decoder leaves out up to MaxSkippedFrames frames at its start whose data lies before
    // it): the last few must match the fingerprints of exactly one placing. Sets the cursor's Next; false when
    // the frames cannot be placed for sure (silence, where every frame looks alike, or damage).
    private bool Place(Cursor cursor, int start)
    {
        int frameSamples = _samplesPerFrame * _channels;
        if (_scratch.Length < frameSamples) _scratch = new float[Math.Max(frameSamples, 4096 * _channels)];
        Span<ulong> decoded = stackalloc ulong[LeadInFrames];
        for (int i = 0; i < LeadInFrames; i++)
        {
            var frame = _scratch.AsSpan(0, frameSamples);
            int filled = 0, n;
            while (filled < frame.Length && (n = cursor.Reader.ReadSamples(frame[filled..])) > 0) filled += n;
            if (filled < frame.Length) return false;
            cursor.Stream.Check();
            decoded[i] = Mp3FrameFingerprints.Of(frame);
        }

        int found = -1;
        for (int skipped = 0; skipped <= MaxSkippedFrames; skipped++)
        {
            bool matches = true;
            for (int i = LeadInFrames - MatchedFrames; i < LeadInFrames && matches; i++)
            {
                int straight = start + skipped + i;
                matches = straight < _fingerprints.Length && _fingerprints[straight] == decoded[i];
            }

            if (!matches) continue;
            if (found >= 0) return false;
            found = skipped;
        }

        if (found < 0) return false;
        cursor.Next = (long)(start + found + LeadInFrames) * _samplesPerFrame;
        return true;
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

    private void Drop(Cursor cursor)
    {
        _cursors.Remove(cursor);
        cursor.Close();
    }

    // One decoder reading the file on from Next.
    private sealed class Cursor
    {
        public GuardedStream Stream { get; private set; } = null!;

        public MpegFile Reader { get; private set; } = null!;

        public long Next { get; set; }

        public long LastUse { get; set; }

        // A decoder whose first frame is the audio frame numbered frame.
        public void Open(byte[] file, Mp3Layout layout, int frame)
        {
            int start = layout.FrameOffsets[frame];
            Stream = new GuardedStream(new ReadOnlyMemory<byte>(file, start, layout.AudioEnd - start));
            Stream.Allow(SpanByteBudget + (2L * file.Length), SpanTime);
            Reader = new MpegFile(Stream);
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
