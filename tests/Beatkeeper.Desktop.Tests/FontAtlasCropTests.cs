/*
 * Checks how RasterisedFont cuts the empty rows off the bottom of a font atlas, and that the cut
 * does not change the mip levels that matter. The second test builds both chains and compares them
 * level by level.
 */
using Beatkeeper.Desktop.Rendering;

namespace Beatkeeper.Desktop.Tests;

public class FontAtlasCropTests
{
    /// <summary>
    /// Used rows are rounded up to a multiple of 128: 679 gives 768 and 769 gives 896. No rows
    /// still keep one step, and a 64-row atlas stays at its own height.
    /// </summary>
    [Theory]
    [InlineData(1024, 679, 768)]
    [InlineData(1024, 750, 768)]
    [InlineData(1024, 769, 896)]
    [InlineData(1024, 1000, 1024)]
    [InlineData(1024, 0, 128)]
    [InlineData(64, 30, 64)]
    public void The_atlas_keeps_its_glyph_rows_in_whole_steps(int height, float usedRows, int kept) =>
        Assert.Equal(kept, RasterisedFont.CroppedHeight(height, usedRows));

    [Fact]
    public void Every_level_down_to_one_step_is_the_whole_atlases_texel_for_texel()
    {
        // Glyph rows over the first 679 of 1024, empty below; cropped to 768.
        const int width = 64, height = 1024, used = 679;
        int kept = RasterisedFont.CroppedHeight(height, used);
        var whole = new byte[TextureCache.ChainBytes(width, height, 1)];
        var cropped = new byte[TextureCache.ChainBytes(width, kept, 1)];
        var random = new Random(5);
        for (int i = 0; i < width * used; i++) whole[i] = (byte)random.Next(256);
        Array.Copy(whole, cropped, width * kept);
        TextureCache.BuildMips(whole, width, height, 1);
        TextureCache.BuildMips(cropped, width, kept, 1);

        int atWhole = 0, atCropped = 0;
        // The two chains need separate offsets, because each level of the whole atlas has more
        // rows than its cropped counterpart. Only the first hc rows are compared: at level 1 that
        // is 384 of 512.
        for (int level = 0, w = width, h = height, hc = kept; RasterisedFont.CropStep >> level >= 1; level++)
        {
            Assert.Equal(whole.AsSpan(atWhole, w * hc).ToArray(), cropped.AsSpan(atCropped, w * hc).ToArray());
            atWhole += w * h;
            atCropped += w * hc;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            hc = Math.Max(1, hc / 2);
        }
    }
}
