/*
 * Decodes a PNG into plain rows of bytes and answers questions about its colours. Read walks the
 * chunks, takes the size and format from IHDR, joins the IDAT data, inflates it and has Unfilter
 * undo the row filters. The instance is built only after that, and At, Average and DistinctColours
 * then work on the finished pixels. Formats outside the supported few stop the test with an
 * assertion or an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Beatkeeper.Desktop.Tests;

/// <summary>Just enough of a PNG reader to check screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>Rows top to bottom, <see cref="Channels"/> bytes per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>The red, green and blue of a pixel.</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        // Pixels lie row after row without padding: in an image 10 wide with 3 channels, (2, 1) is
        // pixel 12 and starts at byte 36. The caller keeps x and y inside the image.
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>The mean red, green and blue over the square of half-size <paramref name="radius"/> around a pixel.</summary>
    public (double R, double G, double B) Average(int cx, int cy, int radius)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        // The square is clipped to the image: radius 4 covers 81 pixels in the middle but 25
        // around the corner (0, 0).
        for (int y = Math.Max(0, cy - radius); y <= Math.Min(Height - 1, cy + radius); y++)
        {
            for (int x = Math.Max(0, cx - radius); x <= Math.Min(Width - 1, cx + radius); x++)
            {
                var p = At(x, y);
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }

        // No pixels are counted when the square lies wholly outside, and the answer is then black.
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = At(x, y);
                // Packs the three colours into one number for the set; alpha is left out, so
                // pixels differing only in alpha count as one colour.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }

    public static PngImage Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        Assert.True(file.AsSpan(0, 8).SequenceEqual(Signature), "not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are pieces of a single compressed stream and can be split anywhere, so
        // they are joined before inflating.
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            // A chunk is a 4-byte big-endian data length, a 4-byte type, the data and a 4-byte
            // checksum; at stands on the length.
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                // Colour type 2 is RGB and 6 is RGBA; the number of channels is also the filter
                // distance in bytes.
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"PNG colour type {data[9]}") };
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // The 12 are length, type and checksum, and the checksum is not verified. IHDR has 13
            // bytes of data, so the walk goes from 8 to 33.
            at += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngImage(width, height, channels, Unfilter(inflated.ToArray(), width, height, channels));
    }

    /// <summary>
    /// Each raw row is one filter byte followed by stride bytes. For RGB 4 pixels wide the stride
    /// is 12, so row 2 starts at raw byte 26 and at pixel byte 24.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // Filters refer to the restored row above, not the raw one, so rows go top to bottom.
            // The first row has zeros above it.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The byte one pixel to the left, already restored because the loop runs left to
                // right; zero for the first pixel.
                int a = i >= bpp ? row[i - bpp] : 0;
                int b = up[i];
                int c = i >= bpp ? up[i - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new NotSupportedException($"PNG filter {filter}"),
                };
                // The sum wraps at 256: 200 + 100 is stored as 44.
                row[i] = (byte)(src[i] + predicted);
            }
        }

        return pixels;
    }

    /// <summary>
    /// Picks the neighbour (left, above, above left) closest to a + b - c. With 10, 20 and 10 the
    /// estimate is 20, so above wins. The order of the comparisons matters: ties go to left, then
    /// above.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
