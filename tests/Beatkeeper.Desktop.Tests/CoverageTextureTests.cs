/*
 * Checks that CoverageTexture.AsGreyAlpha doubles each coverage byte into a grey and an alpha
 * byte, through the whole mip chain and not just its first level.
 */
using Beatkeeper.Desktop.Rendering;
using Raylib_cs;

namespace Beatkeeper.Desktop.Tests;

public unsafe class CoverageTextureTests
{
    [Fact]
    public void Without_the_swizzle_every_level_goes_up_as_grey_and_alpha_both_the_coverage()
    {
        // 3 x 2 and its chain: 1 x 1 below it (six bytes, then one).
        byte[] chain = [0, 40, 80, 120, 160, 255, 109];
        // Raylib's own allocator is used, since Raylib frees image data with its matching free; a
        // pinned managed array could not be handed over.
        var data = (byte*)Raylib.MemAlloc((uint)chain.Length);
        chain.CopyTo(new Span<byte>(data, chain.Length));
        var image = new Image { Data = data, Width = 3, Height = 2, Mipmaps = 2, Format = PixelFormat.UncompressedGrayscale };

        var greyAlpha = CoverageTexture.AsGreyAlpha(image);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, greyAlpha.Format);
            Assert.Equal((3, 2, 2), (greyAlpha.Width, greyAlpha.Height, greyAlpha.Mipmaps));
            // Two bytes a texel over both levels: 6 + 1 texels make 14 bytes.
            var bytes = new ReadOnlySpan<byte>(greyAlpha.Data, 2 * chain.Length).ToArray();
            Assert.Equal(chain.SelectMany(c => new[] { c, c }).ToArray(), bytes);
        }
        finally
        {
            Raylib.UnloadImage(greyAlpha);
        }
    }
}
