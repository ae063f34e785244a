/*
 * Draws text into small in-memory bitmaps and judges it by the pixels alone. Ink is any pixel
 * whose alpha is not zero, so the checks need no reference image. Each test makes its own bitmap,
 * and the tests share no state.
 */
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Platform.Tests.Art;

public class TextTests
{
    [Theory]
    [InlineData("GREAT!", 40f, 0f)]
    [InlineData("PERFECT", 24f, 4f)]
    [InlineData("x2 100%", 18f, 0f)]
    public void TextDrawsInsideItsMeasuredBox(string text, float height, float outline)
    {
        var bitmap = new Bitmap(400, 100);
        const float X = 20.5f;
        const float Y = 30f;
        var size = Bitmap.MeasureText(text, height);
        bitmap.DrawText(text, X, Y, height, Color32.White, outline);

        int inked = 0;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).A == 0) continue;
                inked++;
                // A pixel's index is its left edge, so ink beginning at 20.5 already touches pixel
                // 20; the extra 1 on the low side allows for that.
                Assert.InRange(x, X - outline - 1, X + size.X + outline);
                Assert.InRange(y, Y - outline - 1, Y + size.Y + outline);
            }
        }

        // Bold lettering inks a good share of its box.
        Assert.True(inked > size.X * size.Y * 0.25f, $"{inked} pixels inked");
        Assert.Equal(height, size.Y);
    }

    [Fact]
    public void LetterShapesDifferAndLowerCaseDrawsAsCapitals()
    {
        Assert.Equal(Draw("GOOD"), Draw("good"));
        Assert.NotEqual(Draw("GOOD"), Draw("GOLD"));
        Assert.Equal(Draw("?"), Draw("\u00e9")); // unknown signs draw as '?'
        Assert.All(Draw(" "), p => Assert.Equal(0, p.A));

        static Color32[] Draw(string text)
        {
            var b = new Bitmap(120, 30);
            b.DrawText(text, 2, 2, 24, Color32.White);
            return b.Pixels;
        }
    }

    [Fact]
    public void CentredTextIsCentred()
    {
        var bitmap = new Bitmap(200, 80);
        bitmap.DrawTextCentered("NICE", 100, 40, 30, Color32.White);
        int left = int.MaxValue, right = 0, top = int.MaxValue, bottom = 0;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                // Faint edge pixels are skipped, so that smoothing on one side cannot shift the
                // measured bounds.
                if (bitmap.GetPixel(x, y).A < 128) continue;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        }

        // The ink covers left to right + 1, hence the added 1: columns 80 to 119 have their middle
        // at (80 + 119 + 1) / 2 = 100.
        Assert.InRange((left + right + 1) / 2f, 99f, 101f);
        Assert.InRange((top + bottom + 1) / 2f, 39f, 41f);
    }
}
