using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Content;

/// <summary>
/// The pictures of the shop's items, drawn in code: goalkeeper gloves in their colours and patterns
/// (the same sprites the hands wear, sized like the default glove) and footballs in their colours.
/// </summary>
public static class ShopItemArt
{
    /// <summary>A glove's bitmap is this many pixels square.</summary>
    public const int GloveSize = 128;

    /// <summary>Pixels per world unit of a glove, so a glove is half a unit wide on the hands.</summary>
    public const float GlovePixelsPerUnit = 256f;

    public const int BallSize = 128;

    /// <summary>The pattern painted over a glove's palm and fingers.</summary>
    public enum GlovePattern
    {
        Plain,
        Stripes,
        Dots,
        Checker,
        Tiger,
        Grid,
        Star,
        Pumpkin,
        Bat,
    }

    /// <summary>
    /// A glove seen from the back: four fingers, a thumb, a rounded palm and a cuff, with its pattern and a dark outline.
    /// Painted when first shown (or ahead, on a worker).
    /// </summary>
    public static Sprite Glove(string name, Color top, Color bottom, Color ink, Color cuff, GlovePattern pattern, Color patternColor) =>
        new(name, new Bitmap(GloveSize, GloveSize, glove => PaintGlove(glove, top, bottom, ink, cuff, pattern, patternColor)), pixelsPerUnit: GlovePixelsPerUnit);

    private static void PaintGlove(Bitmap glove, Color top, Color bottom, Color ink, Color cuff, GlovePattern pattern, Color patternColor)
    {
        var c1 = Color32.FromColor(top);
        var c2 = Color32.FromColor(bottom);
        var edge = Color32.FromColor(ink);

        var shape = new Bitmap(GloveSize, GloveSize);
        DrawGloveShape(shape, Paint.Linear(new Vector2(0, 10), new Vector2(0, 118), c1, c2), grow: 0f);

        if (pattern != GlovePattern.Plain)
        {
            var paint = new Bitmap(GloveSize, GloveSize);
            DrawPattern(paint, pattern, Color32.FromColor(patternColor), edge);
            Mask(shape, paint);
        }

        DrawGloveShape(glove, edge, grow: 3f);
        glove.DrawBitmap(shape, 0, 0);
        glove.FillRoundedRect(28, 96, 72, 26, 7, Color32.FromColor(cuff));
        glove.DrawRoundedRect(28, 96, 72, 26, 7, 3f, edge);
        glove.FillRoundedRect(34, 100, 60, 6, 3, new Color32(255, 255, 255, 90));
        glove.FillRoundedRect(36, 46, 18, 30, 9, new Color32(255, 255, 255, 60));
    }

    /// <summary>A football in its colours: a shaded disc with dark patches and a shine. Painted when first shown (or ahead, on a worker).</summary>
    public static Sprite BallPicture(string name, Color main, Color patch, Color glow) =>
        new(name, new Bitmap(BallSize, BallSize, bitmap => PaintBall(bitmap, main, patch, glow)));

    private static void PaintBall(Bitmap bitmap, Color main, Color patch, Color glow)
    {
        var g = Color32.FromColor(glow);
        if (g.A > 0) bitmap.FillCircle(64, 64, 63, Paint.Radial(new Vector2(64, 64), 63, g, g.WithAlpha(0)));

        var light = Color32.FromColor(main);
        var shade = Color32.Lerp(light, new Color32(0, 0, 0), 0.45f);
        var ball = new Bitmap(BallSize, BallSize);
        ball.FillCircle(64, 64, 50, Paint.Radial(new Vector2(50, 46), 70, light, shade));
        var dark = Color32.FromColor(patch);
        ball.FillPolygon(PolygonPoints.Regular(new Vector2(64, 64), 15f, 5, -90f), dark);
        for (int k = 0; k < 5; k++)
        {
            float a = (-90f + (k * 72f)) * MathF.PI / 180f;
            var at = new Vector2(64f + (44f * MathF.Cos(a)), 64f + (44f * MathF.Sin(a)));
            ball.FillPolygon(PolygonPoints.Regular(at, 13f, 5, 90f + (k * 72f)), dark);
            var mid = new Vector2(64f + (17f * MathF.Cos(a)), 64f + (17f * MathF.Sin(a)));
            ball.DrawLine(mid.X, mid.Y, 64f + (33f * MathF.Cos(a)), 64f + (33f * MathF.Sin(a)), 2.5f, dark);
        }

        // Nothing of the patches may stick out of the ball's round edge.
        var disc = new Bitmap(BallSize, BallSize);
        disc.FillCircle(64, 64, 50, Color32.White);
        KeepInside(ball, disc);
        bitmap.DrawBitmap(ball, 0, 0);
        bitmap.DrawCircle(64, 64, 50, 3f, new Color32(20, 20, 30, 200));
        bitmap.FillEllipse(48, 40, 16, 10, new Color32(255, 255, 255, 120));
    }

    /// <summary>The material of a ball item: its colour multiplies the ball's white panels; a glow makes it shine.</summary>
    public static Material BallMaterial(string name, Color main, Color glow) => new(name) { Color = main, EmissionColor = glow };

    private static void DrawGloveShape(Bitmap bitmap, Paint paint, float grow)
    {
        for (int i = 0; i < 4; i++)
        {
            float top = i == 1 || i == 2 ? 6f : 14f;
            bitmap.FillRoundedRect(30 + (i * 18) - grow, top - grow, 16 + (2 * grow), 58 + (2 * grow), 8 + grow, paint);
        }

        bitmap.FillRoundedRect(24 - grow, 40 - grow, 80 + (2 * grow), 64 + (2 * grow), 22 + grow, paint);
        bitmap.FillRoundedRect(4 - grow, 56 - grow, 38 + (2 * grow), 20 + (2 * grow), 10 + grow, paint);
    }

    private static void DrawPattern(Bitmap p, GlovePattern pattern, Color32 color, Color32 ink)
    {
        switch (pattern)
        {
            case GlovePattern.Stripes:
                for (int k = -4; k < 10; k++) p.DrawLine((k * 20) - 40, 128, (k * 20) + 40, 0, 7f, color);
                break;
            case GlovePattern.Dots:
                for (int y = 10; y < 110; y += 18)
                    for (int x = 8 + ((y / 18) % 2 * 9); x < 124; x += 18) p.FillCircle(x, y, 5f, color);
                break;
            case GlovePattern.Checker:
                for (int y = 0; y < 128; y += 16)
                    for (int x = ((y / 16) % 2) * 16; x < 128; x += 32) p.FillRect(x, y, 16, 16, color);
                break;
            case GlovePattern.Tiger:
                for (int k = 0; k < 7; k++)
                {
                    float y = 14 + (k * 14);
                    p.FillPolygon([new(0, y), new(44, y + 4), new(58, y + 10), new(40, y + 9), new(0, y + 8)], color);
                    p.FillPolygon([new(128, y + 6), new(84, y + 9), new(70, y + 15), new(90, y + 15), new(128, y + 13)], color);
                }

                break;
            case GlovePattern.Grid:
                for (int k = 0; k < 128; k += 14)
                {
                    p.DrawLine(k, 0, k, 128, 2f, color);
                    p.DrawLine(0, k, 128, k, 2f, color);
                }

                break;
            case GlovePattern.Star:
                p.FillPolygon(PolygonPoints.Star(new Vector2(64, 68), 24f, 10f), color);
                p.DrawPolygon(PolygonPoints.Star(new Vector2(64, 68), 24f, 10f), 2f, ink);
                break;
            case GlovePattern.Pumpkin:
                // A carved face on the palm: triangle eyes and a jagged grin.
                p.FillPolygon([new(42, 66), new(52, 50), new(60, 66)], color);
                p.FillPolygon([new(68, 66), new(76, 50), new(86, 66)], color);
                p.FillPolygon([new(38, 76), new(90, 76), new(84, 90), new(76, 84), new(70, 92), new(62, 84), new(56, 92), new(50, 84), new(44, 90)], color);
                for (int x = 34; x < 104; x += 16) p.DrawLine(x, 40, x + 2, 104, 2f, new Color32(0, 0, 0, 40));
                break;
            case GlovePattern.Bat:
                p.FillCircle(64, 68, 27f, new Color32(255, 236, 160, 235));
                p.FillPolygon([
                    new(64, 62), new(70, 56), new(74, 60), new(96, 52), new(92, 62), new(100, 70), new(88, 70), new(82, 78),
                    new(74, 72), new(64, 80), new(54, 72), new(46, 78), new(40, 70), new(28, 70), new(36, 62), new(32, 52),
                    new(54, 60), new(58, 56),
                ], color);
                p.FillCircle(30, 30, 3f, color);
                p.FillCircle(96, 24, 2.5f, color);
                break;
        }
    }

    /// <summary>Paints <paramref name="pattern"/> over <paramref name="shape"/> where the shape is, keeping the shape's alpha.</summary>
    private static void Mask(Bitmap shape, Bitmap pattern)
    {
        var s = shape.Pixels;
        var p = pattern.Pixels;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i].A == 0 || p[i].A == 0) continue;
            float a = p[i].A / 255f;
            var mixed = Color32.Lerp(s[i], p[i], a);
            s[i] = mixed.WithAlpha(s[i].A);
        }

        shape.MarkChanged();
    }

    /// <summary>Clears every pixel of <paramref name="bitmap"/> that <paramref name="inside"/> does not cover, and fades the edge with it.</summary>
    private static void KeepInside(Bitmap bitmap, Bitmap inside)
    {
        var b = bitmap.Pixels;
        var m = inside.Pixels;
        for (int i = 0; i < b.Length; i++)
        {
            if (m[i].A == 255) continue;
            b[i] = b[i].WithAlpha((byte)(b[i].A * m[i].A / 255));
        }

        bitmap.MarkChanged();
    }
}
