using System.Numerics;
using System.Runtime.InteropServices;

namespace Beatkeeper.Platform.Art;

/// <summary>
/// An RGBA8 picture that game code draws its sprites into at start-up. Pixels are row-major from the
/// top-left; pixel (x, y) covers the square from (x, y) to (x + 1, y + 1), so its centre is at
/// (x + 0.5, y + 0.5), and all drawing coordinates are in that space (floats, y down).
/// </summary>
/// <remarks>
/// Shapes are anti-aliased and blended "source over" with straight alpha. Outlines (the Draw* methods of
/// closed shapes) lie inside the shape's edge, so a shape the size of the bitmap keeps its whole outline.
/// Every drawing call raises <see cref="Version"/>; code that writes <see cref="Pixels"/> directly calls
/// <see cref="MarkChanged"/>.
/// </remarks>
public sealed class Bitmap
{
    public Bitmap(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, row by row from the top; index = y × <see cref="Width"/> + x.</summary>
    public Color32[] Pixels { get; }

    /// <summary>Raised by every change, so a host can tell when a texture made from it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels as RGBA bytes, 4 × <see cref="Width"/> × <see cref="Height"/>, for a texture upload.</summary>
    public Span<byte> AsBytes() => MemoryMarshal.AsBytes(Pixels.AsSpan());

    public void MarkChanged() => Version++;

    public Color32 GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color)
    {
        Pixels[Index(x, y)] = color;
        MarkChanged();
    }

    /// <summary>Sets every pixel to <paramref name="color"/>, without blending.</summary>
    public void Clear(Color32 color)
    {
        Array.Fill(Pixels, color);
        MarkChanged();
    }

    /// <summary>Blends <paramref name="paint"/> over the whole bitmap (a gradient or noise background).</summary>
    public void Fill(Paint paint) => Rasterizer.Draw(this, new RoundedRectShape(0f, 0f, Width, Height, 0f), -1f, -1f, Width + 1f, Height + 1f, paint);

    public void FillRect(float x, float y, float width, float height, Paint paint) => FillRoundedRect(x, y, width, height, 0f, paint);

    public void DrawRect(float x, float y, float width, float height, float thickness, Paint paint) => DrawRoundedRect(x, y, width, height, 0f, thickness, paint);

    /// <summary>A rectangle whose corners are quarter circles of <paramref name="radius"/> (clamped to half the shorter side).</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Paint paint)
    {
        if (width <= 0f || height <= 0f) return;
        Rasterizer.Draw(this, new RoundedRectShape(x, y, width, height, radius), x, y, x + width, y + height, paint);
    }

    public void DrawRoundedRect(float x, float y, float width, float height, float radius, float thickness, Paint paint)
    {
        if (width <= 0f || height <= 0f || thickness <= 0f) return;
        Rasterizer.Draw(this, new RoundedRectShape(x, y, width, height, radius), x, y, x + width, y + height, paint, thickness);
    }

    public void FillCircle(float cx, float cy, float radius, Paint paint)
    {
        if (radius <= 0f) return;
        Rasterizer.Draw(this, new CircleShape(cx, cy, radius), cx - radius, cy - radius, cx + radius, cy + radius, paint);
    }

    /// <summary>A ring from <paramref name="radius"/> inwards, <paramref name="thickness"/> wide.</summary>
    public void DrawCircle(float cx, float cy, float radius, float thickness, Paint paint)
    {
        if (radius <= 0f || thickness <= 0f) return;
        Rasterizer.Draw(this, new CircleShape(cx, cy, radius), cx - radius, cy - radius, cx + radius, cy + radius, paint, thickness);
    }

    public void FillEllipse(float cx, float cy, float radiusX, float radiusY, Paint paint)
    {
        if (radiusX <= 0f || radiusY <= 0f) return;
        Rasterizer.Draw(this, new EllipseShape(cx, cy, radiusX, radiusY), cx - radiusX, cy - radiusY, cx + radiusX, cy + radiusY, paint);
    }

    public void DrawEllipse(float cx, float cy, float radiusX, float radiusY, float thickness, Paint paint)
    {
        if (radiusX <= 0f || radiusY <= 0f || thickness <= 0f) return;
        Rasterizer.Draw(this, new EllipseShape(cx, cy, radiusX, radiusY), cx - radiusX, cy - radiusY, cx + radiusX, cy + radiusY, paint, thickness);
    }

    /// <summary>A filled polygon, convex or concave (non-zero winding rule); at least 3 points.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) return;
        var (min, max) = Bounds(points);
        Rasterizer.Draw(this, new PolygonShape(points.ToArray()), min.X, min.Y, max.X, max.Y, paint);
    }

    /// <summary>The closed outline of a polygon, <paramref name="thickness"/> wide inside its edge.</summary>
    public void DrawPolygon(ReadOnlySpan<Vector2> points, float thickness, Paint paint)
    {
        if (points.Length < 3 || thickness <= 0f) return;
        var (min, max) = Bounds(points);
        Rasterizer.Draw(this, new PolygonShape(points.ToArray()), min.X, min.Y, max.X, max.Y, paint, thickness);
    }

    /// <summary>A line <paramref name="thickness"/> wide, centred on the segment, with round ends.</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float thickness, Paint paint) =>
        DrawPolyline([new Vector2(x0, y0), new Vector2(x1, y1)], thickness, paint);

    /// <summary>An open path of lines <paramref name="thickness"/> wide, with round joins and ends.</summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Paint paint)
    {
        if (points.Length == 0 || thickness <= 0f) return;
        float half = thickness / 2f;
        var (min, max) = Bounds(points);
        Rasterizer.Draw(this, new PolylineShape(points.ToArray(), half), min.X - half, min.Y - half, max.X + half, max.Y + half, paint);
    }

    /// <summary>
    /// The size of a line of sprite lettering drawn <paramref name="height"/> pixels tall (the body of
    /// the letters, without any outline).
    /// </summary>
    public static Vector2 MeasureText(string text, float height)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || height <= 0f) return Vector2.Zero;
        float cell = CellSize(height);
        float width = (((text.Length - 1) * PixelFont.Advance) + (PixelFont.Columns - 1) + (2f * PixelFont.StrokeRadius)) * cell;
        return new Vector2(width, height);
    }

    /// <summary>
    /// Big bold lettering for sprites (praise words, labels on art), with its body's top-left at
    /// (<paramref name="x"/>, <paramref name="y"/>) and <see cref="MeasureText"/> in size. An
    /// <paramref name="outline"/> thickens every stroke by that many pixels around the same place: draw
    /// the text once with an outline in a dark colour, then again without it, for outlined lettering.
    /// Capitals, digits and common signs; lower case is drawn as capitals. Not for ordinary interface text.
    /// </summary>
    public void DrawText(string text, float x, float y, float height, Paint paint, float outline = 0f)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || height <= 0f) return;
        if (!ArtPainting.Enabled)
        {
            MarkChanged();
            return;
        }

        outline = MathF.Max(0f, outline);
        var glyphs = new Vector2[text.Length][];
        for (int i = 0; i < text.Length; i++) glyphs[i] = PixelFont.Strokes(text[i]);

        Vector2 size = MeasureText(text, height);
        var shape = new TextShape(glyphs, x, y, CellSize(height), outline);
        Rasterizer.Draw(this, shape, x - outline, y - outline, x + size.X + outline, y + size.Y + outline, paint);
    }

    /// <summary>As <see cref="DrawText"/>, with the text's body centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    public void DrawTextCentered(string text, float cx, float cy, float height, Paint paint, float outline = 0f)
    {
        Vector2 size = MeasureText(text, height);
        DrawText(text, cx - (size.X / 2f), cy - (size.Y / 2f), height, paint, outline);
    }

    /// <summary>Blends <paramref name="source"/> over this bitmap with its top-left at (x, y), scaled in alpha by <paramref name="opacity"/>.</summary>
    public void DrawBitmap(Bitmap source, int x, int y, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        opacity = Math.Clamp(opacity, 0f, 1f);
        int x0 = Math.Max(0, x);
        int y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + source.Width);
        int y1 = Math.Min(Height, y + source.Height);
        if (!ArtPainting.Enabled) y1 = y0;
        for (int ty = y0; ty < y1; ty++)
        {
            int row = ty * Width;
            int sourceRow = (ty - y) * source.Width;
            for (int tx = x0; tx < x1; tx++)
            {
                ref Color32 pixel = ref Pixels[row + tx];
                pixel = PixelMath.Over(pixel, source.Pixels[sourceRow + tx - x], opacity);
            }
        }

        MarkChanged();
    }

    /// <summary>A copy with its own pixels.</summary>
    public Bitmap Clone()
    {
        var copy = new Bitmap(Width, Height);
        Pixels.CopyTo(copy.Pixels, 0);
        return copy;
    }

    private static float CellSize(float height) => height / (PixelFont.Rows - 1 + (2f * PixelFont.StrokeRadius));

    private static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector2> points)
    {
        Vector2 min = points[0];
        Vector2 max = points[0];
        foreach (Vector2 p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} × {Height} bitmap.");
        }

        return (y * Width) + x;
    }
}
