using NLayer;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Decodes spans of an MP3 file held in memory for a <see cref="StreamedAudioClip"/>, with a few decoding cursors
/// (see <see cref="CursorStreamDecoder{TCursor}"/>), so reading on never seeks. A jump elsewhere starts
/// a decoder some frames before the place and decodes on to it. That decoder leaves out its first frame or two
/// (their data lies before its start) and gets the next few wrong (each frame's sound overlaps the one before), so
/// the frames it gives are placed by the fingerprints of a straight decode, taken when the file was opened: every
/// read gives the samples of a straight decode. Where they cannot be placed for sure, it decodes from the start.
/// </summary>
internal sealed class Mp3StreamDecoder : CursorStreamDecoder<Mp3StreamDecoder.Cursor>
{
    /// <summary>Frames decoded before the place of a jump and thrown away (each frame's sound overlaps the one before).</summary>
    internal const int LeadInFrames = 8;

    /// <summary>Frames at a decoder's start that it may leave out (a layer III frame may take its data from the frames before it).</summary>
    private const int MaxSkippedFrames = 4;

    /// <summary>The last frames of the lead-in that must match the straight decode's fingerprints.</summary>
    private const int MatchedFrames = 3;

    private readonly Mp3Layout _layout;
    private readonly ulong[] _fingerprints;
    private readonly int _samplesPerFrame;

    /// <param name="fingerprints">The fingerprint of each frame's sound in a straight decode from the start (see <see cref="Mp3FrameFingerprints"/>).</param>
    public Mp3StreamDecoder(byte[] file, Mp3Layout layout, ulong[] fingerprints)
        : base(file, layout.First.Channels, SkipWindow(layout))
    {
        _layout = layout;
        _fingerprints = fingerprints;
        _samplesPerFrame = layout.First.SamplesPerFrame;
    }

    /// <summary>How many times a cursor was started elsewhere than where one stood (for tests).</summary>
    internal long Jumps { get; private set; }

    // The decoder reads the whole file once, at a new cursor's first read (it lists the frames).
    protected override long ReadBudget => SpanByteBudget + (2L * File.Length);

    protected override Cursor OpenAtOrBefore(long startFrame) => OpenBefore(startFrame);

    // Closer than this ahead of a cursor, decoding on is cheaper than starting again.
    private static long SkipWindow(Mp3Layout layout) =>
        Math.Max(layout.First.SampleRate, 2L * LeadInFrames * layout.First.SamplesPerFrame);

    // A cursor standing at most at startFrame: one started some frames before it whose sound is placed by the
    // fingerprints of the straight decode, or, when that cannot be told for sure, one at the file's start.
    private Cursor OpenBefore(long startFrame)
    {
        int target = (int)Math.Min(startFrame / _samplesPerFrame, _layout.FrameOffsets.Length - 1);
        int start = target - LeadInFrames - MaxSkippedFrames;
        if (start > 0)
        {
            var cursor = new Cursor();
            cursor.Open(File, _layout, start);
            if (Place(cursor, start))
            {
                Jumps++;
                return cursor;
            }

            cursor.Close();
        }

        var first = new Cursor();
        first.Open(File, _layout, 0);
        first.Next = 0;
        return first;
    }

    // Decodes LeadInFrames frames of a decoder started at frame start and finds which frames of the straight
    // decode they are (the decoder leaves out up to MaxSkippedFrames frames at its start whose data lies before
    // it): the last few must match the fingerprints of exactly one placing. Sets the cursor's Next; false when
    // the frames cannot be placed for sure (silence, where every frame looks alike, or damage).
    private bool Place(Cursor cursor, int start)
    {
        int frameSamples = _samplesPerFrame * Channels;
        if (Scratch.Length < frameSamples) Scratch = new float[Math.Max(frameSamples, 4096 * Channels)];
        Span<ulong> decoded = stackalloc ulong[LeadInFrames];
        for (int i = 0; i < LeadInFrames; i++)
        {
            var frame = Scratch.AsSpan(0, frameSamples);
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

    // One MP3 decoder reading the file on from Next.
    internal sealed class Cursor : DecodeCursor
    {
        public MpegFile Reader { get; private set; } = null!;

        // A decoder whose first frame is the audio frame numbered frame.
        public void Open(byte[] file, Mp3Layout layout, int frame)
        {
            int start = layout.FrameOffsets[frame];
            Stream = new GuardedStream(new ReadOnlyMemory<byte>(file, start, layout.AudioEnd - start));
            Stream.Allow(SpanByteBudget + (2L * file.Length), SpanTime);
            Reader = new MpegFile(Stream);
        }

        public override int ReadSamples(Span<float> destination) => Reader.ReadSamples(destination);

        public override void Close()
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
