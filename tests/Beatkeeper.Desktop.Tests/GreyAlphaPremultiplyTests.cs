/*
 * Compares GreyAlphaPremultiply.Apply with Raylib's own ImageAlphaPremultiply over all 65,536 grey
 * and alpha pairs, so a rounding difference in any pair fails the test.
 */
using Beatkeeper.Desktop.Rendering;
using Raylib_cs;

namespace Beatkeeper.Desktop.Tests;

public class GreyAlphaPremultiplyTests
{
    [Fact]
    public unsafe void Every_grey_and_alpha_comes_out_as_raylibs_own_premultiply_makes_it()
    {
        // A 256 x 256 image holding every pair once, scattered (clear pixels and seen ones alternate in runs of all lengths).
        var pairs = new byte[256 * 256 * 2];
        for (int pair = 0; pair < 256 * 256; pair++)
        {
            // Multiplying by an odd number modulo 65,536 gives each pair a place of its own, with
            // none left empty: pair 1 lands at 40503, pair 2 at 15470.
            int at = (pair * 40503) & 0xFFFF;
            pairs[at * 2] = (byte)(pair & 0xFF);
            pairs[(at * 2) + 1] = (byte)(pair >> 8);
        }

        var image = Raylib.GenImageColor(256, 256, Color.White);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        try
        {
            pairs.CopyTo(new Span<byte>(image.Data, pairs.Length));
            Raylib.ImageAlphaPremultiply(ref image);
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, image.Format);
            // Raylib's result is copied out, and the untouched pairs are then changed in place by
            // Apply, so both start from the same bytes.
            var theirs = new Span<byte>(image.Data, pairs.Length).ToArray();

            GreyAlphaPremultiply.Apply(pairs);

            Assert.Equal(theirs, pairs);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void An_image_of_an_odd_byte_count_is_refused() =>
        Assert.Throws<ArgumentException>(() => GreyAlphaPremultiply.Apply(new byte[3]));
}
