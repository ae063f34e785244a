using System.Buffers.Binary;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Checks the Vorbis headers against sane bounds before the decoder sees them: the identification header's
/// channels, sample rate and block sizes, and the set-up header's code books, whose declared sizes decide what the
/// decoder allocates (a damaged book can declare millions of entries in a few bytes). Throws
/// <see cref="AudioDecodeException"/> naming what is out of bounds.
/// </summary>
internal static class VorbisHeaderCheck
{
    /// <summary>The most entries one code book may have (the reference encoder's largest have a few thousand).</summary>
    public const int MaxBookEntries = 1 << 16;

    /// <summary>The most values the decoder's look-up tables of all books may hold together.</summary>
    public const long MaxLookupValues = 1 << 22;

    /// <summary>Checks the identification header; returns the channel count, the sample rate and the two block sizes.</summary>
    public static (int Channels, int SampleRate, int ShortBlock, int LongBlock) CheckIdentification(ReadOnlySpan<byte> packet, string fileName)
    {
        if (packet.Length < 30 || packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8))
            throw new AudioDecodeException(fileName, "it is not an Ogg Vorbis stream (no Vorbis identification header)");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(packet[7..]);
        if (version != 0) throw new AudioDecodeException(fileName, $"its Vorbis version {version} is unknown");
        int channels = packet[11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(packet[12..]);
        if (channels < 1 || channels > 8) throw new AudioDecodeException(fileName, $"it has {channels} channels; 1 to 8 are supported");
        if (rate < AudioClip.MinSampleRate || rate > AudioClip.MaxSampleRate)
            throw new AudioDecodeException(fileName, $"its sample rate of {rate} Hz is outside {AudioClip.MinSampleRate}-{AudioClip.MaxSampleRate} Hz");
        int small = packet[28] & 0x0F, large = packet[28] >> 4;
        if (small < 6 || large > 13 || small > large)
            throw new AudioDecodeException(fileName, $"its block sizes (2^{small} and 2^{large}) are outside 64-8192 or out of order");
        if ((packet[29] & 1) == 0) throw new AudioDecodeException(fileName, "its identification header is corrupt (no framing bit)");
        return (channels, (int)rate, 1 << small, 1 << large);
    }

    /// <summary>Checks that every length in the comment header lies inside it (the decoder allocates what they say).</summary>
    public static void CheckComments(ReadOnlySpan<byte> packet, string fileName)
    {
        if (packet.Length < 7 || packet[0] != 3 || !packet[1..7].SequenceEqual("vorbis"u8))
            throw new AudioDecodeException(fileName, "its Vorbis comment header is missing");
        var rest = packet[7..];
        if (!TakeString(ref rest)) throw new AudioDecodeException(fileName, "its Vorbis comment header is corrupt (the encoder's name runs past its end)");
        if (rest.Length < 4) throw new AudioDecodeException(fileName, "its Vorbis comment header is corrupt (it ends before its comments)");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(rest);
        rest = rest[4..];
        if (count > rest.Length / 4) throw new AudioDecodeException(fileName, $"its Vorbis comment header is corrupt ({count} comments declared in {rest.Length} bytes)");
        for (uint i = 0; i < count; i++)
        {
            if (!TakeString(ref rest)) throw new AudioDecodeException(fileName, $"its Vorbis comment header is corrupt (comment {i + 1} runs past its end)");
        }
    }

    private static bool TakeString(ref ReadOnlySpan<byte> rest)
    {
        if (rest.Length < 4) return false;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(rest);
        if (length > rest.Length - 4) return false;
        rest = rest[(4 + (int)length)..];
        return true;
    }

    /// <summary>Checks the code books of the set-up header.</summary>
    public static void CheckSetup(ReadOnlySpan<byte> packet, string fileName)
    {
        if (packet.Length < 8 || packet[0] != 5 || !packet[1..7].SequenceEqual("vorbis"u8))
            throw new AudioDecodeException(fileName, "its Vorbis set-up header is missing");
        var bits = new BitReader(packet[7..]);
        int books = (int)bits.Read(8) + 1;
        long lookupValues = 0;
        for (int book = 0; book < books; book++)
        {
            if (bits.Read(24) != 0x564342) Corrupt(fileName, book, "its sync pattern is wrong");
            long dimensions = bits.Read(16);
            long entries = bits.Read(24);
            if (dimensions == 0 || entries == 0) Corrupt(fileName, book, "it is empty");
            if (entries > MaxBookEntries) Corrupt(fileName, book, $"it declares {entries} entries, more than {MaxBookEntries}");
            if (bits.Read(1) == 1)
            {
                // Ordered: runs of entries sharing a length.
                long length = bits.Read(5) + 1;
                long entry = 0;
                while (entry < entries)
                {
                    entry += bits.Read(ILog(entries - entry));
                    if (++length > 33 && entry < entries) Corrupt(fileName, book, "its code lengths run past 32 bits");
                }

                if (entry > entries) Corrupt(fileName, book, "its code lengths cover more entries than it has");
            }
            else
            {
                bool sparse = bits.Read(1) == 1;
                for (long entry = 0; entry < entries; entry++)
                {
                    if (!sparse || bits.Read(1) == 1) bits.Read(5);
                }
            }

            long lookupType = bits.Read(4);
            if (lookupType > 2) Corrupt(fileName, book, $"its look-up type {lookupType} is unknown");
            if (lookupType == 0) continue;
            bits.Read(32);
            bits.Read(32);
            int valueBits = (int)bits.Read(4) + 1;
            bits.Read(1);
            long values = lookupType == 1 ? Lookup1Values(entries, dimensions) : entries * dimensions;
            lookupValues += entries * dimensions;
            if (lookupValues > MaxLookupValues) Corrupt(fileName, book, $"its look-up tables would hold over {MaxLookupValues} values");
            bits.Skip(values * valueBits);
            if (bits.Overrun) Corrupt(fileName, book, "the header ends inside it");
        }

        if (bits.Overrun) throw new AudioDecodeException(fileName, "its Vorbis set-up header ends inside its code books");
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Corrupt(string fileName, int book, string why) =>
        throw new AudioDecodeException(fileName, $"its Vorbis set-up header is corrupt (code book {book}: {why})");

    private static int ILog(long value)
    {
        int bits = 0;
        while (value > 0)
        {
            bits++;
            value >>= 1;
        }

        return bits;
    }

    // The largest r with r^dimensions <= entries.
    private static long Lookup1Values(long entries, long dimensions)
    {
        long r = (long)Math.Floor(Math.Exp(Math.Log(entries) / dimensions));
        while (r > 0 && Pow(r + 1, dimensions) <= entries) r++;
        while (r > 0 && Pow(r, dimensions) > entries) r--;
        return r;
    }

    private static long Pow(long value, long power)
    {
        long result = 1;
        for (long i = 0; i < power; i++)
        {
            result *= value;
            if (result > int.MaxValue) return long.MaxValue;
        }

        return result;
    }

    // Vorbis packs its fields from the least significant bit of each byte up.
    private ref struct BitReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private long _bit;

        public readonly bool Overrun => _bit > _data.Length * 8L;

        public long Read(int count)
        {
            long value = 0;
            for (int i = 0; i < count; i++, _bit++)
            {
                long at = _bit >> 3;
                if (at >= _data.Length)
                {
                    _bit += count - i;
                    return value;
                }

                value |= (long)((_data[(int)at] >> (int)(_bit & 7)) & 1) << i;
            }

            return value;
        }

        public void Skip(long count) => _bit += count;
    }
}
