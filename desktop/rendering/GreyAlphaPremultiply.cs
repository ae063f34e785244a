using System.Runtime.InteropServices;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Premultiplies a grey-and-alpha image in place, byte for byte as Raylib's own premultiply does it (its
/// image goes through RGBA bytes and normalised floats and back, which takes some 40 ms for a glyph atlas;
/// this takes a few).
/// </summary>
public static class GreyAlphaPremultiply
{
    // Every grey byte by alpha byte, and every alpha byte, as they come out.
    private static readonly byte[] Greys = BuildGreys();
    private static readonly byte[] Alphas = BuildAlphas();

    /// <summary>Premultiplies <paramref name="pixels"/>: grey and alpha bytes in turn.</summary>
    public static void Apply(Span<byte> pixels)
    {
        if (pixels.Length % 2 != 0) throw new ArgumentException("A grey-and-alpha image has two bytes a pixel.", nameof(pixels));
        var greys = Greys;
        var alphas = Alphas;
        // A glyph atlas is mostly clear: runs of clear pixels (alpha 0, which come out all 0) are cleared at once.
        var words = MemoryMarshal.Cast<byte, ushort>(pixels);
        int at = 0;
        while (at < words.Length)
        {
            int seen = words[at..].IndexOfAnyInRange(FirstSeen, ushort.MaxValue);
            int clear = seen < 0 ? words.Length - at : seen;
            words.Slice(at, clear).Clear();
            at += clear;
            for (; at < words.Length && words[at] >= FirstSeen; at++)
            {
                int i = at * 2;
                byte alpha = pixels[i + 1];
                pixels[i] = greys[(alpha << 8) | pixels[i]];
                pixels[i + 1] = alphas[alpha];
            }
        }
    }

    // The first pixel with an alpha above 0, as a grey-then-alpha word (little-endian, as on every machine the game runs on).
    private const ushort FirstSeen = 0x100;

    private static byte[] BuildGreys()
    {
        var table = new byte[256 * 256];
        for (int alpha = 0; alpha < 256; alpha++)
        {
            for (int grey = 0; grey < 256; grey++) table[(alpha << 8) | grey] = Grey((byte)grey, (byte)alpha);
        }

        return table;
    }

    private static byte[] BuildAlphas()
    {
        var table = new byte[256];
        for (int alpha = 0; alpha < 256; alpha++) table[alpha] = Alpha((byte)alpha);
        return table;
    }

    // The colour bytes times the alpha (none for a clear pixel, unchanged for an opaque one), then the grey
    // taken from them as normalised floats, truncated.
    private static byte Grey(byte grey, byte alpha)
    {
        byte channel = grey;
        if (alpha == 0) channel = 0;
        else if (alpha < 255) channel = (byte)(channel * (alpha / 255.0f));
        float normal = channel / 255.0f;
        return (byte)(((normal * 0.299f) + (normal * 0.587f) + (normal * 0.114f)) * 255.0f);
    }

    private static byte Alpha(byte alpha) => (byte)(alpha / 255.0f * 255.0f);
}
