using System.Numerics;
using System.Runtime.InteropServices;

namespace Beatkeeper.Platform.Art;

/// <summary>
/// An RGBA8 picture that game code draws its sprites into. Pixels are row-major from the
/// top-left; pixel (x, y) covers the square from (x, y) to (x + 1, y + 1), so its centre is at
/// (x + 0.5, y + 0.5), and all drawing coordinates are in that space (floats, y down).
/// </summary>
/// <remarks>
/// Shapes are anti-aliased and blended "source over" with straight alpha. Outlines (the Draw* methods of
/// closed shapes) lie inside the shape's edge, so a shape the size of the bitmap keeps its whole outline.
/// Every drawing call raises <see cref="Version"/>; code that writes <see cref="Pixels"/> directly calls
/// <see cref="MarkChanged"/>.
/// A bitmap made from a recipe is painted when its pixels are first read, on whichever thread reads them
/// (<see cref="PaintAhead"/> paints on a worker ahead of need); while it is still as its recipe painted it, it can let go of its pixels
/// (<see cref="ReleasePixels"/>, once they are uploaded) and is painted again, the same to the bit, when they are
/// read again. A recipe depends only on what it captured, never on a clock or shared random state.
/// </remarks>
public sealed class Bitmap
{
    private readonly Lock _gate = new();
    private Action<Bitmap>? _recipe;
    private Color32[]? _pixels;

    // The pixels the recipe is painting now, seen only by the thread that paints them (it holds the gate).
    private Color32[]? _painting;

    // Whether the host keeps the picture (a texture) since the pixels were let go of for it.
    private volatile bool _keptByHost;

    // The worker painting the pixels ahead of need, if one was asked for since they were last let go of.
    private Task? _ahead;

    // The version the recipe's picture has; a later change makes the pixels the only copy of the picture.
    private int _recipeVersion;

    public Bitmap(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>A bitmap that <paramref name="recipe"/> paints (starting from clear pixels) when its pixels are first read.</summary>
    public Bitmap(int width, int height, Action<Bitmap> recipe)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(recipe);
        Width = width;
        Height = height;
        _recipe = recipe;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, row by row from the top; index = y × <see cref="Width"/> + x. Painted first if they are not held.</summary>
    public Color32[] Pixels => Volatile.Read(ref _pixels) ?? PaintPixels();

    /// <summary>Raised by every change, so a host can tell when a texture made from it is out of date. Painting from the recipe is no change.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the pixels are held now (a bitmap from a recipe holds none until painted, and none once released).</summary>
    public bool HoldsPixels => Volatile.Read(ref _pixels) is not null;

    /// <summary>Whether the host keeps the picture (uploaded as a texture) since the pixels were let go of for it: it needs no painting ahead then.</summary>
    public bool KeptByHost => _keptByHost;

    /// <summary>Whether a worker is painting the pixels ahead of need now (<see cref="PaintAhead"/>).</summary>
    public bool IsPaintingAhead => Volatile.Read(ref _ahead) is { IsCompleted: false };

    /// <summary>Whether its recipe can paint the pixels again as they are now: <see cref="ReleasePixels"/> would let them go.</summary>
    public bool CanRepaint => _recipe is not null && Version == _recipeVersion;

    /// <summary>The pixels as RGBA bytes, 4 × <see cref="Width"/> × <see cref="Height"/>, for a texture upload.</summary>
    public Span<byte> AsBytes() => MemoryMarshal.AsBytes(Pixels.AsSpan());

    /// <summary>Records a change of the pixels (the recipe's own painting is none).</summary>
    public void MarkChanged()
    {
        if (_painting is null) Version++;
    }

    /// <summary>Paints the pixels now if they are not held; a no-op otherwise.</summary>
    public void Paint() => _ = Pixels;

    /// <summary>
    /// Paints the pixels on a worker, ahead of need, when they are not held, the host does not keep the picture, and
    /// art is painted at all (a run that shows nothing paints nothing ahead); a reader that comes before the worker is
    /// done waits for it.
    /// </summary>
    public Task PaintAhead()
    {
        if (HoldsPixels || _keptByHost || !ArtPainting.Enabled) return Task.CompletedTask;
        lock (_gate)
        {
            if (_pixels is not null) return Task.CompletedTask;
            return _ahead ??= Task.Run(Paint);
        }
    }

    /// <summary>
    /// Lets go of the pixels, which the host keeps uploaded, when the recipe can paint them again as they are (they are
    /// painted anew, the same to the bit, when next read); true if they were let go. A bitmap without a recipe, or
    /// changed since its recipe painted it, keeps them.
    /// </summary>
    public bool ReleasePixels()
    {
        lock (_gate)
        {
            if (!CanRepaint || _painting is not null || _pixels is null) return false;
            Volatile.Write(ref _pixels, null);
            _ahead = null;
            _keptByHost = true;
            return true;
        }
    }

    /// <summary>The host no longer keeps the picture (its texture is gone): if the pixels were let go of, they are needed again when next shown.</summary>
    public void HostLetGo() => _keptByHost = false;

    /// <summary>
    /// Gives this bitmap, painted already, a recipe that paints the same picture again (a whole painting routine run
    /// anew and its pixels copied), so it can let go of its pixels once they are uploaded.
    /// </summary>
    public Bitmap Repaintable(Func<Bitmap> paintAgain)
    {
        ArgumentNullException.ThrowIfNull(paintAgain);
        lock (_gate)
        {
            _recipe = target =>
            {
                var again = paintAgain();
                if (again.Width != Width || again.Height != Height) throw new InvalidOperationException($"A {Width} × {Height} bitmap was painted again as {again.Width} × {again.Height}.");
                again.Pixels.CopyTo(target.Pixels, 0);
            };
            _recipeVersion = Version;
        }

        return this;
    }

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
        Color32[] to = y1 > y0 ? Pixels : [], from = y1 > y0 ? source.Pixels : [];
        for (int ty = y0; ty < y1; ty++)
        {
            int row = ty * Width;
            int sourceRow = (ty - y) * source.Width;
            for (int tx = x0; tx < x1; tx++)
            {
                ref Color32 pixel = ref to[row + tx];
                pixel = PixelMath.Over(pixel, from[sourceRow + tx - x], opacity);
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

    // Paints the recipe's picture (or waits for the thread painting it); the recipe's own drawing calls get the
    // pixels being painted.
    private Color32[] PaintPixels()
    {
        lock (_gate)
        {
            if (_pixels is { } painted) return painted;
            if (_painting is { } partial) return partial;
            var pixels = new Color32[Width * Height];
            _painting = pixels;
            try
            {
                _recipe!(this);
            }
            finally
            {
                _painting = null;
            }

            Volatile.Write(ref _pixels, pixels);
            return pixels;
        }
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
