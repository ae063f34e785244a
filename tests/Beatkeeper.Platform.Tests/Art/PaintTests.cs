/*
 * Checks the colours that paints give at chosen pixels, and how one bitmap is blended onto
 * another. Gradients are sampled at pixel centres, so pixel x stands for x + 0.5, and the tests
 * place gradient ends on such centres to get exact colours. Noise has no exact colours to compare,
 * so it is tested for repeatability, range and smoothness.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Platform.Tests.Art;

public class PaintTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);

    [Fact]
    public void LinearGradientRunsFromEndToEndAndHoldsBeyond()
    {
        var bitmap = new Bitmap(101, 4);
        bitmap.Fill(Paint.Linear(new Vector2(10.5f, 0), new Vector2(90.5f, 0), Red, Blue));

        Assert.Equal(Red, bitmap.GetPixel(10, 2));
        Assert.Equal(Red, bitmap.GetPixel(0, 2));
        Assert.Equal(Blue, bitmap.GetPixel(90, 2));
        Assert.Equal(Blue, bitmap.GetPixel(100, 2));
        // Pixel 50 is sampled at 50.5, and (50.5 - 10.5) / 80 = 0.5. Half of 255 is 127.5, which
        // rounds to 128.
        Assert.Equal(new Color32(128, 0, 128), bitmap.GetPixel(50, 2));
        Assert.Equal(bitmap.GetPixel(30, 0), bitmap.GetPixel(30, 3)); // constant across the axis
    }

    [Fact]
    public void RadialGradientRunsFromCentreToRadius()
    {
        var bitmap = new Bitmap(64, 64);
        bitmap.Fill(Paint.Radial(new Vector2(32.5f, 32.5f), 20, Color32.White, Color32.Black));

        Assert.Equal(Color32.White, bitmap.GetPixel(32, 32));
        // Exactly 20 from the centre, where the gradient reaches its outer colour. Pixel (42, 32)
        // below is 10 away and gets the halfway grey.
        Assert.Equal(Color32.Black, bitmap.GetPixel(32, 12));
        Assert.Equal(Color32.Black, bitmap.GetPixel(0, 0));
        Assert.Equal(new Color32(128, 128, 128), bitmap.GetPixel(42, 32));
    }

    [Fact]
    public void FadeToTransparentKeepsItsColour()
    {
        var bitmap = new Bitmap(3, 1);
        bitmap.Fill(Paint.Linear(new Vector2(0.5f, 0), new Vector2(2.5f, 0), Red, Color32.Clear));
        // Halfway along, only alpha has dropped. Red stays at 255, so the fade does not darken on
        // its way out.
        Assert.Equal(new Color32(255, 0, 0, 128), bitmap.GetPixel(1, 0));
    }

    [Fact]
    public void NoiseIsDeterministicAndVaried()
    {
        Bitmap Draw(int seed)
        {
            var b = new Bitmap(64, 64);
            b.Fill(Paint.Noise(Color32.Black, Color32.White, 8, seed, octaves: 3));
            return b;
        }

        var first = Draw(1);
        Assert.Equal(first.Pixels, Draw(1).Pixels);
        Assert.NotEqual(first.Pixels, Draw(2).Pixels);

        // Red alone is enough, because a mix of black and white has equal channels.
        var levels = first.Pixels.Select(p => (int)p.R).ToArray();
        Assert.True(levels.Max() - levels.Min() > 100, "noise spans a wide range");
        Assert.All(first.Pixels, p => Assert.Equal(255, p.A));

        // Smooth: neighbours differ far less than the range.
        int steepest = 0;
        // Looks along one row, 63 pairs of neighbours.
        for (int i = 1; i < 64; i++) steepest = Math.Max(steepest, Math.Abs(first.GetPixel(i, 10).R - first.GetPixel(i - 1, 10).R));
        Assert.True(steepest < 60, $"steepest step {steepest}");
    }

    [Fact]
    public void ComposeBlendsSourceOverWithOpacityAndClips()
    {
        var background = new Bitmap(4, 4);
        background.Clear(Blue);
        var overlay = new Bitmap(3, 3);
        overlay.Clear(new Color32(255, 0, 0, 128));

        // Placed at (2, -1), the 3 by 3 overlay loses its top row and right column. It covers
        // columns 2 to 3 and rows 0 to 1, so (1, 0) and (2, 2) stay blue.
        background.DrawBitmap(overlay, 2, -1);
        // Alpha 128 of 255 gives red 128 and leaves 127 of the blue.
        Assert.Equal(new Color32(128, 0, 127), background.GetPixel(2, 0));
        Assert.Equal(new Color32(128, 0, 127), background.GetPixel(3, 1));
        Assert.Equal(Blue, background.GetPixel(1, 0));
        Assert.Equal(Blue, background.GetPixel(2, 2));

        var clear = new Bitmap(2, 2);
        clear.DrawBitmap(overlay, 0, 0, opacity: 0.5f);
        // Opacity scales alpha, 128 * 0.5 = 64. Over an empty pixel the colour keeps its full red,
        // so it is not stored multiplied by alpha.
        Assert.Equal(new Color32(255, 0, 0, 64), clear.GetPixel(0, 0));
    }
}
