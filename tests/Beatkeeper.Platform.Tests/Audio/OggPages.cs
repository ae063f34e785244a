using System.Buffers.Binary;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

/// <summary>Finds and edits the pages of an Ogg file for tests that damage one field and keep the checksums right.</summary>
internal static class OggPages
{
    /// <summary>Where each whole page begins, in order (stops at the first thing that is not a page).</summary>
    public static List<int> Offsets(byte[] data)
    {
        var offsets = new List<int>();
        int pos = 0;
        while (pos + 27 <= data.Length && data.AsSpan(pos, 4).SequenceEqual("OggS"u8))
        {
            int segments = data[pos + 26];
            if (pos + 27 + segments > data.Length) break;
            int length = 27 + segments;
            for (int i = 0; i < segments; i++) length += data[pos + 27 + i];
            if (pos + length > data.Length) break;
            offsets.Add(pos);
            pos += length;
        }

        return offsets;
    }

    /// <summary>Makes every page's checksum right again.</summary>
    public static void FixChecksums(byte[] data)
    {
        var offsets = Offsets(data);
        for (int i = 0; i < offsets.Count; i++)
        {
            int pos = offsets[i];
            int end = i + 1 < offsets.Count ? offsets[i + 1] : PageEnd(data, pos);
            BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(pos + 22), OggPageScanner.Checksum(data.AsSpan(pos, end - pos)));
        }
    }

    private static int PageEnd(byte[] data, int pos)
    {
        int segments = data[pos + 26];
        int length = 27 + segments;
        for (int i = 0; i < segments; i++) length += data[pos + 27 + i];
        return pos + length;
    }
}
