using Beatkeeper.Desktop.Rendering;

namespace Beatkeeper.Desktop.Tests;

public class TextureMipTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 40, 7)]  // 64x40, 32x20, 16x10, 8x5, 4x2, 2x1, 1x1
    [InlineData(8, 256, 9)]
    [InlineData(3, 2, 2)]
    public void A_chain_goes_down_to_one_pixel(int width, int height, int levels) =>
        Assert.Equal(levels, TextureCache.MipLevels(width, height));

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_pixels_under_it_with_odd_edges_repeated()
    {
        // 3 x 2: level 1 is 1 x 1, the mean of the left 2 x 2 pixels. Then 5 x 1 gives 2 x 1 and 1 x 1.
        byte[] picture = [10, 20, 30, 255, 11, 21, 31, 255, 200, 200, 200, 200, 12, 22, 32, 255, 14, 24, 34, 0, 0, 0, 0, 0];
        var chain = new byte[(6 + 1) * 4];
        picture.CopyTo(chain, 0);
        Assert.Equal(2, TextureCache.BuildMips(chain, 3, 2));
        Assert.Equal(new byte[] { 12, 22, 32, 191 }, chain[24..28]);

        var row = new byte[(5 + 2 + 1) * 4];
        for (int x = 0; x < 5; x++) row[x * 4] = (byte)(x * 40); // 0, 40, 80, 120, 160 in red
        Assert.Equal(3, TextureCache.BuildMips(row, 5, 1));
        Assert.Equal(20, row[20]);  // (0 + 40 + 0 + 40 + 2) / 4, the single row repeated
        Assert.Equal(100, row[24]); // (80 + 120 + 80 + 120 + 2) / 4; the fifth pixel is dropped, as a halving does
        Assert.Equal(60, row[28]);  // (20 + 100 + 20 + 100 + 2) / 4
    }

    [Theory]
    [InlineData(1, 1, 4, 4)]
    [InlineData(3, 2, 4, (6 + 1) * 4)]
    [InlineData(64, 40, 2, (2560 + 640 + 160 + 40 + 8 + 2 + 1) * 2)]
    public void A_chain_holds_every_level(int width, int height, int bytesPerPixel, int bytes) =>
        Assert.Equal(bytes, TextureCache.ChainBytes(width, height, bytesPerPixel));

    [Fact]
    public void A_grey_and_alpha_picture_is_halved_channel_by_channel()
    {
        // A font atlas: 2 x 2 of grey and alpha gives one pixel, each channel the rounded mean of four.
        byte[] chain = [10, 255, 20, 255, 30, 0, 41, 128, 0, 0];
        Assert.Equal(2, TextureCache.BuildMips(chain, 2, 2, 2));
        Assert.Equal(new byte[] { 25, 160 }, chain[8..10]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1024, 276)]
    [InlineData(609, 116)]
    [InlineData(8, 256)]
    [InlineData(5, 1)]
    public void The_upload_reads_the_chain_level_by_level_to_its_last_byte(int width, int height)
    {
        // The driver is handed each level from where the one before ended: the sizes must be the chain's own.
        int levels = TextureCache.MipLevels(width, height);
        var sizes = MipmappedUpload.LevelSizes(width, height, levels).ToArray();
        Assert.Equal((width, height), sizes[0]);
        Assert.Equal((1, 1), sizes[^1]);
        Assert.Equal(TextureCache.ChainBytes(width, height, 4), sizes.Sum(s => s.Width * s.Height * 4));
    }
}
