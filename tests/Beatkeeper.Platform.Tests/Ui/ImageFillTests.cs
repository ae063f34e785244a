/*
 * Checks the polygon an Image yields for a partial fill, in coordinates from 0 to 1 across the
 * image with v growing downwards. GetFillPolygon writes into a buffer supplied by the caller and
 * returns the number of points used, so the tests read just that many. Straight fills are checked
 * by opposite corners, radial ones by area and last point.
 */
using System.Numerics;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Ui;

public class ImageFillTests
{
    /// <summary>
    /// Values outside the range go to the nearer end, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClampedToZeroToOne(float value, float expected)
    {
        var image = new Image { FillAmount = value };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Origin 0 is the left or bottom edge and origin 1 the right or top. A vertical fill of 0.4
    /// from the bottom therefore covers v 0.6 to 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.4f, 0f, 0.6f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 1, 0.4f, 0f, 0f, 1f, 0.4f)]
    public void StraightFillsShowABandFromTheOrigin(FillMethod method, int origin, float amount, float u0, float v0, float u1, float v1)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount };
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];
        Assert.Equal(4, image.GetFillPolygon(points));
        Assert.Equal(new Vector2(u0, v0), points[0]);
        Assert.Equal(new Vector2(u1, v1), points[2]);
    }

    /// <summary>
    /// Area equals amount here because the amounts are multiples of an eighth; a sweep of 0.0625
    /// would cover only about 0.0518 of the square. Right, clockwise, 0.125 turns 45 degrees from
    /// (1, 0.5) to the corner (1, 1).
    /// </summary>
    [Theory]
    [InlineData(Origin360.Top, true, 0.25f, 0.25f, 1f, 0.5f)]
    [InlineData(Origin360.Top, false, 0.25f, 0.25f, 0f, 0.5f)]
    [InlineData(Origin360.Bottom, true, 0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(Origin360.Right, true, 0.125f, 0.125f, 1f, 1f)]
    [InlineData(Origin360.Left, true, 0.75f, 0.75f, 0.5f, 1f)]
    [InlineData(Origin360.Top, true, 1f, 1f, 0f, 1f)]
    public void ARadialFillSweepsAroundTheCentre(Origin360 origin, bool clockwise, float amount, float area, float endU, float endV)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = (int)origin, FillClockwise = clockwise, FillAmount = amount };
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];
        int n = image.GetFillPolygon(points);
        Assert.Equal(area, Area(points[..n]), 4);
        Assert.Equal(endU, points[n - 1].X, 4);
        Assert.Equal(endV, points[n - 1].Y, 4);
    }

    [Fact]
    public void AnEmptyFillHasNothingToDraw()
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0f };
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];
        Assert.Equal(0, image.GetFillPolygon(points));
    }

    /// <summary>
    /// Shoelace formula: the index wraps to close the outline, and the absolute value makes the
    /// result independent of the winding direction.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float twice = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            twice += (a.X * b.Y) - (b.X * a.Y);
        }

        return MathF.Abs(twice) * 0.5f;
    }
}
