using System.Buffers.Binary;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Walks the pages of an Ogg file without decoding any sound: every page's checksum, its sequence number and its
/// granule position (the count of samples decoded by its end), and the first three packets (the Vorbis headers).
/// It tells how long the stream says it is, where it is damaged,.
/// </summary>
internal static class OggPageScanner
{
    /// <summary>The largest the three header packets may be together (real files: a few KB, with big comments ~100 KB).</summary>
    public const int MaxHeaderBytes = 4 << 20;

    private const int HeaderSize = 27;
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Scans the whole file; throws <see cref="AudioDecodeException"/> when it is not a usable Ogg stream.</summary>
    public static OggLayout Scan(ReadOnlySpan<byte> file, string fileName)
    {
        var packets = new List<byte[]>(3);
        var partial = new List<byte>();
        var audio = new AudioPackets();
        var granules = new List<(long Granule, int Packets)>();
        uint serial = 0;
        uint expectedSequence = 0;
        long lastGranule = -1;
        bool endOfStream = false;
        string? damage = null;
        long damageAtGranule = -1;
        int pos = 0;
        int pageCount = 0;
        while (pos < file.Length)
        {
            if (!TryReadPage(file, pos, out var page, out string? problem))
            {
                damage ??= problem ?? "garbage between its pages";
                damageAtGranule = damageAtGranule < 0 ? lastGranule : damageAtGranule;
                int next = NextCapture(file, pos + 1);
                if (next < 0) break;
                pos = next;
                continue;
            }

            if (pageCount == 0)
            {
                serial = page.Serial;
                if (!page.BeginsStream) throw new AudioDecodeException(fileName, "its first Ogg page does not begin a stream");
            }
            else if (page.Serial != serial)
            {
                throw new AudioDecodeException(fileName, "it holds more than one Ogg stream (chained or multiplexed files are not supported)");
            }
            else if (endOfStream)
            {
                // Pages after the end are not part of the sound (the decoder stops at the end); they are left alone.
                damage ??= "pages follow the end of its stream";
                damageAtGranule = damageAtGranule < 0 ? lastGranule : damageAtGranule;
                pos += page.Length;
                continue;
            }

            if (page.Sequence != expectedSequence)
            {
                damage ??= $"{page.Sequence - (long)expectedSequence} of its pages are missing";
                damageAtGranule = damageAtGranule < 0 ? lastGranule : damageAtGranule;
            }

            expectedSequence = page.Sequence + 1;
            pageCount++;
            if (packets.Count < 3) CollectHeaders(file.Slice(pos, page.Length), page, packets, partial, fileName, audio);
            else CollectAudio(file.Slice(pos, page.Length), audio);
            if (packets.Count == 3 && page.Granule >= 0) granules.Add((page.Granule, audio.Heads.Count));
            if (page.Granule >= 0)
            {
                if (page.Granule < lastGranule)
                {
                    damage ??= "its granule positions go backwards";
                    damageAtGranule = damageAtGranule < 0 ? lastGranule : damageAtGranule;
                }
                else
                {
                    lastGranule = page.Granule;
                }
            }

            endOfStream |= page.EndsStream;
            pos += page.Length;
        }

        if (pageCount == 0) throw new AudioDecodeException(fileName, "it holds no valid Ogg page");
        if (packets.Count < 3) throw new AudioDecodeException(fileName, "its Vorbis headers are incomplete");
        if (!endOfStream && damage is null)
        {
            damage = "the file is truncated (its stream does not end)";
            damageAtGranule = lastGranule;
        }

        return new OggLayout(packets[0], packets[1], packets[2], audio.Heads, granules, Math.Max(lastGranule, 0), endOfStream, damage, damageAtGranule);
    }

    // The first byte of every audio packet (it holds the packet's type and mode), or −1 for an empty one.
    private sealed class AudioPackets
    {
        public readonly List<short> Heads = new();
        public int First = -2; // −2: no packet begun; −1: begun, no byte yet
    }

    private static void CollectAudio(ReadOnlySpan<byte> page, AudioPackets audio, int fromSegment = 0, int body = -1)
    {
        int segments = page[26];
        if (body < 0)
        {
            body = HeaderSize + segments;
            if ((page[5] & 1) == 0) audio.First = -2; // a packet left unfinished on the page before is dropped
        }

        for (int i = fromSegment; i < segments; i++)
        {
            int lace = page[HeaderSize + i];
            if (audio.First == -2) audio.First = -1;
            if (audio.First == -1 && lace > 0) audio.First = page[body];
            body += lace;
            if (lace < 255)
            {
                audio.Heads.Add((short)audio.First);
                audio.First = -2;
            }
        }
    }

    private static void CollectHeaders(ReadOnlySpan<byte> page, OggPage header, List<byte[]> packets, List<byte> partial, string fileName, AudioPackets audio)
    {
        int segments = page[26];
        int body = HeaderSize + segments;
        if (partial.Count > 0 && !header.Continues) throw new AudioDecodeException(fileName, "its Vorbis headers are cut off");
        for (int i = 0; i < segments && packets.Count < 3; i++)
        {
            int lace = page[HeaderSize + i];
            for (int b = 0; b < lace; b++) partial.Add(page[body + b]);
            body += lace;
            if (partial.Count > MaxHeaderBytes) throw new AudioDecodeException(fileName, $"its Vorbis headers are larger than {MaxHeaderBytes >> 20} MB");
            if (lace < 255)
            {
                packets.Add(partial.ToArray());
                partial.Clear();
                if (packets.Count == 3)
                {
                    // Audio packets may follow the last header on the same page.
                    CollectAudio(page, audio, i + 1, body);
                    return;
                }
            }
        }
    }

    private static bool TryReadPage(ReadOnlySpan<byte> file, int pos, out OggPage page, out string? problem)
    {
        page = default;
        problem = null;
        if (file.Length - pos < HeaderSize)
        {
            problem = "the file is truncated inside an Ogg page";
            return false;
        }

        var head = file.Slice(pos, HeaderSize);
        if (!head.StartsWith("OggS"u8))
        {
            problem = "garbage between its pages";
            return false;
        }

        if (head[4] != 0)
        {
            problem = "an Ogg page of an unknown version";
            return false;
        }

        int segments = head[26];
        if (file.Length - pos < HeaderSize + segments)
        {
            problem = "the file is truncated inside an Ogg page";
            return false;
        }

        int length = HeaderSize + segments;
        for (int i = 0; i < segments; i++) length += file[pos + HeaderSize + i];
        if (file.Length - pos < length)
        {
            problem = "the file is truncated inside an Ogg page";
            return false;
        }

        var whole = file.Slice(pos, length);
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(whole[22..]);
        if (Checksum(whole) != stored)
        {
            problem = "an Ogg page's checksum fails";
            return false;
        }

        byte flags = head[5];
        page = new OggPage(length, BinaryPrimitives.ReadInt64LittleEndian(head[6..]), BinaryPrimitives.ReadUInt32LittleEndian(head[14..]),
            BinaryPrimitives.ReadUInt32LittleEndian(head[18..]), (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0);
        return true;
    }

    // The next place where a page could begin.
    private static int NextCapture(ReadOnlySpan<byte> file, int from)
    {
        if (from >= file.Length) return -1;
        int found = file[from..].IndexOf("OggS"u8);
        return found < 0 ? -1 : from + found;
    }

    /// <summary>The Ogg checksum of a whole page: CRC-32 with the polynomial 0x04C11DB7, not reflected, with the checksum field as 0.</summary>
    internal static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int j = 0; j < 8; j++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }

        return table;
    }

    private readonly record struct OggPage(int Length, long Granule, uint Serial, uint Sequence, bool Continues, bool BeginsStream, bool EndsStream);
}
