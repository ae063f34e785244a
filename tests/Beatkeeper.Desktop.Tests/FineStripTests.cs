using Beatkeeper.Desktop.Rendering;

namespace Beatkeeper.Desktop.Tests;

public class FineStripTests
{
    [Theory]
    [InlineData(960)]
    [InlineData(961)]
    [InlineData(963)]
    [InlineData(7)]
    [InlineData(1)]
    public void Strips_of_even_rows_cover_the_twice_size_picture_in_at_most_the_set_number(int height)
    {
        int rows = StaticWorldCache.FineStripRows(height);
        Assert.Equal(0, rows % 2);
        int strips = ((2 * height) + rows - 1) / rows;
        Assert.InRange(strips, 1, StaticWorldCache.FineStrips);
        // The last strip is the rest, also even: every row of the picture comes from two rows of one strip.
        Assert.Equal(0, ((2 * height) - ((strips - 1) * rows)) % 2);
    }
}
