namespace Beatkeeper.Platform.Art;

/// <summary>
/// Draws a shape given by its signed distance, anti-aliased: a pixel whose centre lies on the edge is
/// half covered, and coverage ramps linearly over one pixel across the edge, which matches the covered
/// area of straight and gently curved edges closely.
/// </summary>
internal static class Rasterizer
{
    /// <summary>
    /// Blends <paramref name="paint"/> wherever the shape covers a pixel inside the given bounds.
    /// With <paramref name="band"/> greater than 0 only the inner band of that width along the edge is drawn (an outline).
    /// </summary>
    public static void Draw<TShape>(Bitmap bitmap, in TShape shape, float left, float top, float right, float bottom, Paint paint, float band = 0f)
        where TShape : struct, IShapeDistance
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(top) - 1);
        int x1 = Math.Min(bitmap.Width, (int)MathF.Ceiling(right) + 1);
        int y1 = Math.Min(bitmap.Height, (int)MathF.Ceiling(bottom) + 1);
        if (x0 >= x1 || y0 >= y1) return;
        if (!ArtPainting.Enabled)
        {
            bitmap.MarkChanged();
            return;
        }

        Color32[] pixels = bitmap.Pixels;
        bool solid = paint.IsSolid;
        Color32 solidColor = paint.At(0f, 0f);
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            int row = y * bitmap.Width;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float d = shape.Distance(px, py);
                float coverage = Coverage(d);
                if (band > 0f) coverage -= Coverage(d + band);
                if (coverage <= 0f) continue;
                ref Color32 pixel = ref pixels[row + x];
                pixel = PixelMath.Over(pixel, solid ? solidColor : paint.At(px, py), coverage);
            }
        }

        bitmap.MarkChanged();
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}
