using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Draws a sprite (or a plain rectangle of <see cref="Graphic.Color"/> without one) over the object's
/// rectangle: stretched, 9-sliced, or partly revealed by a fill amount.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The most points <see cref="GetFillPolygon"/> writes.</summary>
    public const int MaxFillPoints = 8;

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts, by method: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>
    /// or <see cref="Origin360"/> as a number.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>The shown part of a filled image, clamped to 0 (nothing) to 1 (all).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>For a radial fill: true when it turns clockwise as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws the sprite at its own aspect ratio inside the rectangle (shrunk towards the pivot).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's size in pixels (one sprite pixel is one canvas unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Sprite.Width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, Sprite.Height);
    }

    /// <summary>
    /// The visible part of the image as a polygon in unit coordinates of the drawn rectangle (u from the
    /// left edge, v from the top edge, both 0 to 1; the sprite's texture coordinates are the same), to be
    /// drawn as a triangle fan around its first point. A simple or sliced image gives its four corners;
    /// a filled image at amount 0 gives no points.
    /// </summary>
    /// <returns>The number of points written (0 to <see cref="MaxFillPoints"/>).</returns>
    public int GetFillPolygon(Span<Vector2> points)
    {
        if (points.Length < MaxFillPoints) throw new ArgumentException($"Room for {MaxFillPoints} points is needed.", nameof(points));
        float a = _fillAmount;
        if (Type != ImageType.Filled || a >= 1f) return WriteQuad(points, 0f, 0f, 1f, 1f);
        if (a <= 0f) return 0;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                return FillOrigin == (int)OriginHorizontal.Right
                    ? WriteQuad(points, 1f - a, 0f, 1f, 1f)
                    : WriteQuad(points, 0f, 0f, a, 1f);
            case FillMethod.Vertical:
                return FillOrigin == (int)OriginVertical.Top
                    ? WriteQuad(points, 0f, 0f, 1f, a)
                    : WriteQuad(points, 0f, 1f - a, 1f, 1f);
            default:
                return WriteRadial(points, a);
        }
    }

    internal override Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Height == 0 || rect.Width <= 0f || rect.Height <= 0f) return rect;
        float spriteAspect = (float)Sprite.Width / Sprite.Height;
        float rectAspect = rect.Width / rect.Height;
        float pivotX = -rect.X / rect.Width;
        float pivotY = -rect.Y / rect.Height;
        if (spriteAspect > rectAspect)
        {
            float height = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + ((rect.Height - height) * pivotY), rect.Width, height);
        }

        float width = rect.Height * spriteAspect;
        return new Rect(rect.X + ((rect.Width - width) * pivotX), rect.Y, width, rect.Height);
    }

    private static int WriteQuad(Span<Vector2> p, float u0, float v0, float u1, float v1)
    {
        p[0] = new Vector2(u0, v0);
        p[1] = new Vector2(u1, v0);
        p[2] = new Vector2(u1, v1);
        p[3] = new Vector2(u0, v1);
        return 4;
    }

    private int WriteRadial(Span<Vector2> p, float amount)
    {
        // Angles in degrees on screen (y down), so growing angles turn clockwise as seen.
        float start = (Origin360)FillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => 270f,
            Origin360.Left => 180f,
            _ => 90f,
        };
        float sweep = amount * 360f;
        float direction = FillClockwise ? 1f : -1f;

        Span<float> offsets = stackalloc float[4];
        int cornerCount = 0;
        for (int i = 0; i < 4; i++)
        {
            float corner = 45f + (90f * i);
            float offset = Mod360((corner - start) * direction);
            if (offset <= 0f || offset >= sweep) continue;
            int j = cornerCount++;
            while (j > 0 && offsets[j - 1] > offset)
            {
                offsets[j] = offsets[j - 1];
                j--;
            }

            offsets[j] = offset;
        }

        int n = 0;
        p[n++] = new Vector2(0.5f, 0.5f);
        p[n++] = Boundary(start);
        for (int i = 0; i < cornerCount; i++) p[n++] = Boundary(start + (direction * offsets[i]));
        p[n++] = Boundary(start + (direction * sweep));
        return n;
    }

    private static float Mod360(float degrees)
    {
        float m = degrees % 360f;
        return m < 0f ? m + 360f : m;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Boundary(float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(radians);
        float dy = MathF.Sin(radians);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(Math.Clamp(0.5f + (dx * t), 0f, 1f), Math.Clamp(0.5f + (dy * t), 0f, 1f));
    }
}
