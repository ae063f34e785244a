using System.Globalization;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Counts the samples each audio packet decodes to from its mode alone (the modes' block sizes are read from the
/// end of the set-up header, as every Vorbis demuxer does) and checks the last page's granule position against
/// them. The granule position of the last page may trim the last packet, never more: a damaged one that trims
/// further would leave the decoder with a packet of negative length, which it can never finish.
/// </summary>
internal static class VorbisPacketCheck
{
    public static void CheckLastPage(OggLayout layout, int shortBlock, int longBlock, string fileName)
    {
        var longModes = ReadModes(layout.Setup, fileName);
        int modeBits = ILog(longModes.Count - 1);
        var heads = layout.AudioPacketHeads;
        var after = new long[heads.Count + 1]; // samples decoded once packet i is done, from the first packet
        int previous = 0;
        for (int i = 0; i < heads.Count; i++)
        {
            int head = heads[i];
            if (head < 0 || (head & 1) != 0) Fail(fileName, $"its audio packet {i + 1} is not an audio packet");
            int mode = (head >> 1) & ((1 << modeBits) - 1);
            if (mode >= longModes.Count) Fail(fileName, $"its audio packet {i + 1} names mode {mode} of {longModes.Count}");
            int block = longModes[mode] ? longBlock : shortBlock;
            after[i + 1] = after[i] + (previous == 0 ? 0 : previous / 4 + block / 4);
            previous = block;
        }

        var pages = layout.GranulePages;
        if (pages.Count == 0 || heads.Count == 0) return;
        var (last, done) = pages[^1];
        if (done == 0) return;
        // A stream may start at a granule position other than 0: the first page with audio tells by how much.
        long offset = 0;
        for (int i = 0; i < pages.Count - 1; i++)
        {
            if (pages[i].Packets == 0) continue;
            offset = pages[i].Granule - after[pages[i].Packets];
            break;
        }

        long before = offset + after[done - 1];
        if (last < before)
        {
            Fail(fileName, string.Create(CultureInfo.InvariantCulture,
                $"its last page's granule position ({last}) ends it before its last packet begins ({before}); the page is damaged"));
        }

        if (last > offset + after[done] + longBlock)
        {
            Fail(fileName, string.Create(CultureInfo.InvariantCulture,
                $"its last page's granule position ({last}) promises more than its packets hold ({offset + after[done]}); the page is damaged"));
        }
    }

    // The modes' block flags, read back from the end of the set-up header: each mode is a block flag, 16 and 16
    // zero bits and an 8-bit mapping, after a 6-bit count; the header ends with a framing bit.
    private static List<bool> ReadModes(byte[] setup, string fileName)
    {
        long end = setup.Length * 8L - 1;
        while (end >= 0 && Bit(setup, end) == 0) end--;
        if (end < 56 + 8) Fail(fileName, "its set-up header has no modes");
        long framing = end;
        int best = -1;
        var flags = new List<bool>();
        long at = framing; // the bit after the last mode
        for (int count = 1; count <= 64; count++)
        {
            long start = at - 41;
            if (start < 56 + 6) break;
            // transform type and window type must be zero
            bool zero = true;
            for (long b = start + 1; b < start + 33 && zero; b++) zero = Bit(setup, b) == 0;
            if (!zero) break;
            flags.Insert(0, Bit(setup, start) == 1);
            at = start;
            if (Bits(setup, at - 6, 6) == count - 1) best = count;
        }

        if (best < 0) Fail(fileName, "its set-up header's modes cannot be found");
        return flags.GetRange(flags.Count - best, best);
    }

    private static int Bit(byte[] data, long bit) => (data[bit >> 3] >> (int)(bit & 7)) & 1;

    private static int Bits(byte[] data, long from, int count)
    {
        int value = 0;
        for (int i = 0; i < count; i++) value |= Bit(data, from + i) << i;
        return value;
    }

    private static int ILog(int value)
    {
        int bits = 0;
        while (value > 0)
        {
            bits++;
            value >>= 1;
        }

        return bits;
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(string fileName, string why) => throw new AudioDecodeException(fileName, why);
}
