using NVorbis;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Decodes spans of an Ogg Vorbis file held in memory for a <see cref="StreamedAudioClip"/>, with a few decoding
/// cursors (see <see cref="CursorStreamDecoder{TCursor}"/>). A jump elsewhere seeks by the pages' granule
/// positions; where the decoder cannot seek exactly (it refuses some files' last pages) the cursor decodes from
/// the start instead, so every read gives the samples of a straight decode.
/// </summary>
internal sealed class VorbisStreamDecoder : CursorStreamDecoder<VorbisStreamDecoder.Cursor>
{
    private readonly long _seekFrom;

    public VorbisStreamDecoder(byte[] file, int channels, int sampleRate)
        : base(file, channels, skipWindow: sampleRate)
    {
        _seekFrom = sampleRate;
    }

    /// <summary>How many times a cursor was moved by seeking or decoding from the start (for tests).</summary>
    internal long Seeks { get; private set; }

    protected override Cursor OpenAtOrBefore(long startFrame)
    {
        var cursor = new Cursor();
        cursor.Reopen(File);
        if (startFrame > _seekFrom) Seek(cursor, startFrame);
        return cursor;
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

        cursor.Reopen(File);
    }

    // One Vorbis decoder reading the file on from Next.
    internal sealed class Cursor : DecodeCursor
    {
        public VorbisReader Reader { get; private set; } = null!;

        public void Reopen(byte[] file)
        {
            Close();
            Stream = new GuardedStream(file);
            Stream.Allow(SpanByteBudget, SpanTime);
            Reader = new VorbisReader(Stream, closeOnDispose: false) { ClipSamples = false };
            Next = 0;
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
