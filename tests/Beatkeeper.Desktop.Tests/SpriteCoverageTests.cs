/*
 * Checks SpriteCoverage, which tells for each cell of a grid over a picture, and for each level of
 * reduction, whether anything would show there. The main test builds the mipmap chain with
 * TextureCache and reads it through ClearUnder, so each claim that a cell is empty is held against
 * the texels that filtering would use. The other tests pin a simple outline, the choice of level
 * by size, and the size limit.
 */
using Beatkeeper.Desktop.Rendering;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Desktop.Tests;

public class SpriteCoverageTests
{
    [Fact]
    public void An_outline_shows_along_its_lines_and_not_in_its_clear_middle()
    {
        var bitmap = new Bitmap(256, 216);
        for (int y = 0; y < 216; y++)
        {
            for (int x = 0; x < 256; x++)
            {
                // A half-clear frame 12 texels wide on the left, right and top; the bottom edge is
                // left open.
                if (x < 12 || x >= 244 || y < 12) bitmap.Pixels[(y * 256) + x] = new Color32(0, 255, 255, 90);
            }
        }

        var coverage = SpriteCoverage.Of(bitmap, 1)!;
        int last = SpriteCoverage.Cells - 1;
        Assert.True(coverage.Shows(0, last, 0));
        Assert.True(coverage.Shows(last / 2, 0, 0));
        // The middle of the bottom row shows nothing because the frame has no bottom line, while
        // the left corner of that row does.
        Assert.False(coverage.Shows(last / 2, last, 0));
        Assert.True(coverage.ShowingCells(0) < SpriteCoverage.Cells * SpriteCoverage.Cells / 2);
        // Smaller levels are the means of larger blocks: the lines reach further in.
        Assert.True(coverage.ShowingCells(SpriteCoverage.Levels - 1) > coverage.ShowingCells(0));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void A_cell_said_to_show_nothing_is_filtered_from_clear_texels_alone_on_every_level_it_is_drawn_with(int seed)
    {
        // Scattered dots of colour on a clear, odd-sized picture, its mipmaps made as uploads make them.
        const int w = 203, h = 157;
        // Odd sizes make halving round down (203 x 157, 101 x 78, 50 x 39), so cells and texels do
        // not line up.
        var bitmap = new Bitmap(w, h);
        var random = new Random(seed);
        // The upper bound of Next is exclusive, so alpha is 1 to 255 and no dot is fully clear.
        for (int k = 0; k < 12; k++) bitmap.Pixels[(random.Next(h) * w) + random.Next(w)] = new Color32(255, 200, 100, (byte)random.Next(1, 256));
        var chain = new byte[TextureCache.ChainBytes(w, h, 4)];
        // Premultiplying comes first because BuildMips works on the chain it filled.
        TextureCache.Premultiply(bitmap.AsBytes(), chain);
        TextureCache.BuildMips(chain, w, h);
        var coverage = SpriteCoverage.Of(bitmap, 1)!;

        int hidden = 0;
        for (int level = 0; level < SpriteCoverage.Levels; level++)
        {
            for (int row = 0; row < SpriteCoverage.Cells; row++)
            {
                for (int column = 0; column < SpriteCoverage.Cells; column++)
                {
                    // Only cells said to be empty are tested. Calling an empty cell showing costs
                    // some drawing, but the reverse would lose part of the picture.
                    if (coverage.Shows(column, row, level)) continue;
                    hidden++;
                    // Drawn at this level's sizes, trilinear filtering reads this mipmap level and all above it, bilinearly.
                    for (int mip = 0; mip <= level; mip++) Assert.True(ClearUnder(chain, w, h, mip, column, row), $"level {level}, cell ({column}, {row}), mipmap {mip}");
                }
            }
        }

        // Without a hidden cell the loops above would have checked nothing and passed.
        Assert.True(hidden > 0);
    }

    /// <summary>
    /// Sizes beyond the last level give Levels itself, one past the highest index that Shows is
    /// asked about here.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.7f, 1)]
    [InlineData(1f, 2)]
    [InlineData(3f, 3)]
    [InlineData(1000f, SpriteCoverage.Levels)]
    [InlineData(float.PositiveInfinity, SpriteCoverage.Levels)]
    public void The_level_asked_for_covers_the_mipmaps_a_size_is_filtered_from_with_one_to_spare(float texelsPerPixel, int level) =>
        Assert.Equal(level, SpriteCoverage.LevelFor(texelsPerPixel));

    /// <summary>
    /// The picture has 2,097,152 texels. Callers of Of have to be ready for null.
    /// </summary>
    [Fact]
    public void A_picture_too_large_to_look_at_has_no_coverage() =>
        Assert.Null(SpriteCoverage.Of(new Bitmap(2048, 1024), 1));

    // Every texel of mipmap level mip that bilinear filtering reads for a point of the cell is clear (all four bytes 0).
    private static bool ClearUnder(byte[] chain, int w, int h, int mip, int column, int row)
    {
        // Walks to the byte offset and size of the level by stepping over the larger ones: for 203
        // x 157, level 1 starts at byte 127,484 and is 101 x 78.
        int at = 0, mw = w, mh = h;
        for (int m = 0; m < mip; m++)
        {
            at += mw * mh * 4;
            mw = Math.Max(1, mw / 2);
            mh = Math.Max(1, mh / 2);
        }

        float u0 = column / (float)SpriteCoverage.Cells, u1 = (column + 1) / (float)SpriteCoverage.Cells;
        float v0 = row / (float)SpriteCoverage.Cells, v1 = (row + 1) / (float)SpriteCoverage.Cells;
        // Texel centres lie at half positions, so a point u reads texels floor(u * mw - 0.5) and
        // the next one. With mw = 101, u = 0.5 reads 50 and 51. The range runs from the first
        // texel of the cell's near edge to the second of its far edge, cut to the level's bounds.
        int x0 = Math.Max(0, (int)MathF.Floor((u0 * mw) - 0.5f)), x1 = Math.Min(mw - 1, (int)MathF.Floor((u1 * mw) - 0.5f) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor((v0 * mh) - 0.5f)), y1 = Math.Min(mh - 1, (int)MathF.Floor((v1 * mh) - 0.5f) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = at + (((y * mw) + x) * 4);
                if (chain[i] != 0 || chain[i + 1] != 0 || chain[i + 2] != 0 || chain[i + 3] != 0) return false;
            }
        }

        return true;
    }
}
