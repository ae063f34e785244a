using System.Numerics;
using Beatkeeper.Desktop.Rendering;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Desktop.Tests;

public class ColourGridTests
{
    [Fact]
    public void Each_vertex_is_the_premultiplied_colour_the_texture_shows_there()
    {
        // 32 x 32: the left half red at half alpha, the right half clear.
        var bitmap = new Bitmap(32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 16; x++) bitmap.Pixels[(y * 32) + x] = new Color32(255, 0, 0, 128);
        }

        var grid = ColourGrid.Of(bitmap);
        float half = 128f / 255f;
        AssertNear(new Vector4(half, 0f, 0f, half), grid.At(0, 0));                   // a corner: the corner pixel, the edge clamped
        AssertNear(new Vector4(half / 2f, 0f, 0f, half / 2f), grid.At(ColourGrid.Size / 2, 3)); // on the seam: the mean of both sides
        AssertNear(Vector4.Zero, grid.At(ColourGrid.Size, ColourGrid.Size));
    }

    [Fact]
    public void Only_cells_clear_at_all_four_corners_are_left_out()
    {
        // Clear in a disc around the centre, white outside it.
        var bitmap = new Bitmap(64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                float dx = x + 0.5f - 32f, dy = y + 0.5f - 32f;
                bitmap.Pixels[(y * 64) + x] = (dx * dx) + (dy * dy) < 20f * 20f ? default : Color32.White;
            }
        }

        var grid = ColourGrid.Of(bitmap);
        int middle = ColourGrid.Size / 2;
        Assert.True(grid.IsClear(middle, middle));
        Assert.False(grid.IsClear(0, 0));
        Assert.False(grid.IsClear(middle, 0));
    }

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
