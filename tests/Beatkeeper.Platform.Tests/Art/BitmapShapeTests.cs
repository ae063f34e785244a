/*
 * Checks shape drawing by measuring it: the alpha of the pixels, added up, should equal the area
 * that geometry gives for the shape. Each test draws on a blank bitmap and hands the expected area
 * to AssertArea, often with a few single pixels checked for position. Clipping, winding and
 * version counting have tests of their own.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Platform.Tests.Art;

public class BitmapShapeTests
{
    /// <summary>
    /// Must be opaque, because AssertArea reads alpha as the share of a pixel that is covered.
    /// </summary>
    private static readonly Color32 Ink = new(200, 40, 40);

    [Theory]
    [InlineData(5f, 32f, 32f)]
    [InlineData(20.3f, 40.25f, 39.7f)]
    [InlineData(60f, 64f, 64f)]
    public void CircleCoversItsArea(float radius, float cx, float cy)
    {
        var bitmap = new Bitmap(128, 128);
        bitmap.FillCircle(cx, cy, radius, Ink);
        AssertArea(MathF.PI * radius * radius, bitmap);
        Assert.Equal(Ink, bitmap.GetPixel((int)cx, (int)cy));
    }

    [Fact]
    public void RingCoversTheBandInsideItsRadius()
    {
        var bitmap = new Bitmap(128, 128);
        bitmap.DrawCircle(64, 64, 50, 6, Ink);
        // The stroke lies wholly inside the radius: outer 50, inner 50 - 6 = 44, so the area is
        // about 1772.
        AssertArea(MathF.PI * ((50 * 50) - (44 * 44)), bitmap);
        Assert.Equal(0, bitmap.GetPixel(64, 64).A);
    }

    [Fact]
    public void EllipseCoversItsArea()
    {
        var bitmap = new Bitmap(128, 64);
        bitmap.FillEllipse(64, 32, 50, 20, Ink);
        AssertArea(MathF.PI * 50 * 20, bitmap);
    }

    [Fact]
    public void RoundedRectangleCoversItsAreaAndFillsTheBitmapEdgeToEdge()
    {
        var bitmap = new Bitmap(100, 60);
        bitmap.FillRoundedRect(0, 0, 100, 60, 12, Ink);
        // Four rounded corners together lose (4 - pi) * r * r, here about 124 of 6000 pixels.
        AssertArea((100 * 60) - ((4 - MathF.PI) * 12 * 12), bitmap);
        Assert.Equal(255, bitmap.GetPixel(50, 0).A);
        Assert.Equal(255, bitmap.GetPixel(0, 30).A);
        Assert.True(bitmap.GetPixel(0, 0).A < 20);
    }

    [Fact]
    public void ConcavePolygonCoversExactlyItsCells()
    {
        // An L on pixel boundaries: every pixel is either fully in or fully out.
        var bitmap = new Bitmap(40, 40);
        bitmap.FillPolygon([new(10, 10), new(30, 10), new(30, 16), new(16, 16), new(16, 30), new(10, 30)], Ink);
        // The bar is 20 * 6 = 120 and the leg 6 * 14 = 84, 204 in all. With no partly covered
        // pixels the tolerance can be far tighter.
        AssertArea((20 * 6) + (6 * 14), bitmap, tolerance: 0.001f);
        Assert.Equal(255, bitmap.GetPixel(12, 28).A);
        Assert.Equal(0, bitmap.GetPixel(25, 25).A);
    }

    [Fact]
    public void SlantedPolygonCoversItsArea()
    {
        var bitmap = new Bitmap(100, 100);
        Vector2[] triangle = [new(5.5f, 90.2f), new(50.3f, 4.1f), new(95.7f, 70.6f)];
        bitmap.FillPolygon(triangle, Ink);
        // Half the cross product of two edges, about 3444 here. Its sign depends on the order of
        // the corners, hence the Abs.
        float area = MathF.Abs(((triangle[1].X - triangle[0].X) * (triangle[2].Y - triangle[0].Y)) - ((triangle[2].X - triangle[0].X) * (triangle[1].Y - triangle[0].Y))) / 2f;
        AssertArea(area, bitmap);
    }

    [Fact]
    public void SelfCrossingPolygonFillsByWinding()
    {
        // A pentagram drawn in one stroke winds twice around its centre: the centre is filled.
        var bitmap = new Bitmap(100, 100);
        var points = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            // Each step is 144 degrees, which skips a corner of the pentagon and makes the edges
            // cross. An even-odd rule would leave the centre empty.
            float angle = (-MathF.PI / 2) + (i * 4 * MathF.PI / 5);
            points[i] = new Vector2(50 + (45 * MathF.Cos(angle)), 50 + (45 * MathF.Sin(angle)));
        }

        bitmap.FillPolygon(points, Ink);
        Assert.Equal(255, bitmap.GetPixel(50, 50).A);
    }

    [Fact]
    public void ThickLineCoversACapsule()
    {
        var bitmap = new Bitmap(120, 60);
        bitmap.DrawLine(20, 20, 100, 40, 8, Ink);
        float length = new Vector2(80, 20).Length();
        // The round ends have half the width as radius, 4, and make up one full circle: about 82.5
        // * 8 + 50.3 = 710.
        AssertArea((length * 8) + (MathF.PI * 4 * 4), bitmap);
    }

    [Fact]
    public void ShapesPartlyOffTheBitmapAreClipped()
    {
        var bitmap = new Bitmap(20, 20);
        bitmap.FillCircle(0, 0, 10, Ink);
        bitmap.DrawLine(-50, 10, 70, 10, 2, Ink);
        // This triangle lies wholly outside, so the call just has to return without an error.
        bitmap.FillPolygon([new(-5, -5), new(-1, -5), new(-1, -1)], Ink);
        Assert.Equal(255, bitmap.GetPixel(2, 2).A);
        Assert.Equal(255, bitmap.GetPixel(19, 10).A);
    }

    [Fact]
    public void EveryDrawingRaisesTheVersion()
    {
        var bitmap = new Bitmap(8, 8);
        int before = bitmap.Version;
        bitmap.FillCircle(4, 4, 2, Ink);
        bitmap.SetPixel(0, 0, Ink);
        // One step per call, however many pixels the call touches.
        Assert.Equal(before + 2, bitmap.Version);
    }

    /// <summary>
    /// The tolerance is a fraction of the expected area, so 0.01 allows one percent either way for
    /// rounding at soft edges.
    /// </summary>
    private static void AssertArea(float expected, Bitmap bitmap, float tolerance = 0.01f)
    {
        float covered = bitmap.Pixels.Sum(p => p.A / 255f);
        Assert.InRange(covered, expected * (1 - tolerance), expected * (1 + tolerance));
    }
}
