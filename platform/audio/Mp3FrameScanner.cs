using System.Buffers.Binary;
using System.Globalization;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Walks the frames of an MP3 file without decoding any sound: the ID3v2 tags before them, an information frame
/// (Xing, Info or VBRI) that says how many frames there are, every audio frame's header (all of one stream, each
/// starting where the one before ended), and what follows them (an ID3v1 or APE tag, zeros); bytes before the
/// first frame or after the last that are no frames hold no sound and are passed over. A file that ends
/// inside a frame, holds fewer frames than its information frame says, or whose frames break off and start again
/// further on is refused with an <see cref="AudioDecodeException"/> naming what is wrong.
/// </summary>
internal static class Mp3FrameScanner
{
    /// <summary>Zero bytes allowed between the tags and the first frame.</summary>
    public const int MaxLeadingPadding = 64 << 10;

    /// <summary>How far into the file (after its tags) the first frame may be looked for.</summary>
    public const int FirstFrameSearch = 64 << 10;

    /// <summary>Frames an information frame's count may exceed the frames found by (some encoders count the information frame too).</summary>
    private const int CountTolerance = 1;

    /// <summary>Scans the whole file; throws <see cref="AudioDecodeException"/> when it is not a usable MP3 stream.</summary>
    public static Mp3Layout Scan(ReadOnlySpan<byte> file, string fileName)
    {
        int pos = SkipId3v2(file, 0, fileName);
        int padStart = pos;
        while (pos < file.Length && file[pos] == 0 && pos - padStart < MaxLeadingPadding) pos++;
        if (pos >= file.Length) throw new AudioDecodeException(fileName, "it holds no MPEG audio frames");
        int start = FindChain(file, pos, Math.Min(file.Length, pos + FirstFrameSearch), null);
        // Bytes between the tags and the first frame (a tag whose size is a little off) hold no sound, and are passed over.
        if (start < 0) throw new AudioDecodeException(fileName, "it holds no MPEG audio frames (it is not an MP3 file, or its start is damaged)");
        Mp3FrameHeader.TryRead(file[start..], out var first);

        long promised = InformationFrameCount(file[start..], first);
        int at = promised >= 0 ? start + first.Length : start;
        var offsets = new List<int>();
        while (at < file.Length)
        {
            if (Mp3FrameHeader.TryRead(file[at..], out var header) && header.SameStreamAs(first))
            {
                if (header.Length > file.Length - at)
                    throw new AudioDecodeException(fileName, $"the file is truncated: it ends inside its frame at {Seconds(offsets.Count, first)} s");
                offsets.Add(at);
                at += header.Length;
                continue;
            }

            if (IsTrailer(file[at..])) break;
            int again = FindChain(file, at + 1, file.Length, first);
            if (again < 0) break; // Bytes after the last frame that are no sound; nothing is lost.
            throw new AudioDecodeException(fileName, $"it is damaged: its frames break off at {Seconds(offsets.Count, first)} s and start again {again - at} bytes later");
        }

        if (offsets.Count == 0) throw new AudioDecodeException(fileName, "it holds no sound (its only frame is an information frame)");
        if ((long)offsets.Count * first.SamplesPerFrame > AudioFileReader.MaxSeconds * (long)first.SampleRate)
            throw new AudioDecodeException(fileName, $"it lasts {Seconds(offsets.Count, first)} s, longer than {AudioFileReader.MaxSeconds / 60} minutes");
        if (promised > offsets.Count + CountTolerance)
        {
            throw new AudioDecodeException(fileName,
                $"the file is truncated: its frames stop at {Seconds(offsets.Count, first)} s, before the {Seconds(promised, first)} s its header gives");
        }

        return new Mp3Layout(first, offsets.ToArray(), at, promised);
    }

    // The ID3v2 tags at the start (a file may hold more than one): where the first byte after them is.
    private static int SkipId3v2(ReadOnlySpan<byte> file, int pos, string fileName)
    {
        while (file.Length - pos >= 10 && file[pos] == 'I' && file[pos + 1] == 'D' && file[pos + 2] == '3')
        {
            var head = file.Slice(pos, 10);
            if (head[3] == 0xFF || head[4] == 0xFF || ((head[6] | head[7] | head[8] | head[9]) & 0x80) != 0)
                throw new AudioDecodeException(fileName, "its ID3 tag is damaged");
            int size = (head[6] << 21) | (head[7] << 14) | (head[8] << 7) | head[9];
            long total = 10L + size + ((head[5] & 0x10) != 0 ? 10 : 0);
            if (total > file.Length - pos) throw new AudioDecodeException(fileName, "the file is truncated: it ends inside its ID3 tag");
            pos += (int)total;
        }

        return pos;
    }

    // The first place in [from, to) where a frame header is followed by another of the same stream (or by the
    // file's end), so that a stray 0xFF in other data is not taken for a frame. With a stream given, the frames
    // must be of it.
    private static int FindChain(ReadOnlySpan<byte> file, int from, int to, Mp3FrameHeader? stream)
    {
        for (int pos = from; pos < to; pos++)
        {
            int skip = file[pos..to].IndexOf((byte)0xFF);
            if (skip < 0) break;
            pos += skip;
            if (!Mp3FrameHeader.TryRead(file[pos..], out var header) || (stream is { } s && !header.SameStreamAs(s))) continue;
            int next = pos + header.Length;
            if (next == file.Length) return pos;
            if (next < file.Length && Mp3FrameHeader.TryRead(file[next..], out var second) && second.SameStreamAs(header)) return pos;
        }

        return -1;
    }

    // The audio frames that a Xing, Info or VBRI frame at the start of frame says there are; −1 when it is not one.
    private static long InformationFrameCount(ReadOnlySpan<byte> frame, Mp3FrameHeader header)
    {
        if (header.Layer != 3 || frame.Length < header.Length) return -1;
        frame = frame[..header.Length];
        int crc = (frame[1] & 1) == 0 ? 2 : 0;
        foreach (int at in new[] { Mp3FrameHeader.Size + header.SideInfoSize, Mp3FrameHeader.Size + crc + header.SideInfoSize })
        {
            if (frame.Length >= at + 8 && (frame.Slice(at, 4).SequenceEqual("Xing"u8) || frame.Slice(at, 4).SequenceEqual("Info"u8)))
            {
                uint flags = BinaryPrimitives.ReadUInt32BigEndian(frame[(at + 4)..]);
                if ((flags & 1) == 0 || frame.Length < at + 12) return 0;
                return BinaryPrimitives.ReadUInt32BigEndian(frame[(at + 8)..]);
            }
        }

        const int Vbri = Mp3FrameHeader.Size + 32;
        if (frame.Length >= Vbri + 18 && frame.Slice(Vbri, 4).SequenceEqual("VBRI"u8)) return BinaryPrimitives.ReadUInt32BigEndian(frame[(Vbri + 14)..]);
        return -1;
    }

    // What may follow the last frame: an ID3v1 tag, an APE or Lyrics3 tag, an ID3v2 tag at the end, or zeros.
    private static bool IsTrailer(ReadOnlySpan<byte> rest) =>
        rest.StartsWith("TAG"u8) || rest.StartsWith("APETAGEX"u8) || rest.StartsWith("LYRICS"u8) || rest.StartsWith("ID3"u8)
        || rest.IndexOfAnyExcept((byte)0) < 0;

    private static string Seconds(long frames, Mp3FrameHeader header) =>
        (frames * header.SamplesPerFrame / (double)header.SampleRate).ToString("0.0", CultureInfo.InvariantCulture);
}
