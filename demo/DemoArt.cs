/*
 * Draws small bitmaps in memory and wraps each in a named Sprite, so these pictures need no image
 * files. The methods share no state and build a new bitmap on each call, so a caller that wants
 * one picture in several places keeps the returned sprite, as DemoInterface does with the bar and
 * the disc. Panel and Bar also carry a border for slicing, which has to fit their corner radius.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Demo;

/// <summary>The demo scene's pictures, drawn by code.</summary>
public static class DemoArt
{
    /// <summary>A star on a soft disc.</summary>
    public static Sprite Star()
    {
        var bitmap = new Bitmap(128, 128);
        bitmap.FillCircle(64, 64, 60, Paint.Radial(new Vector2(64, 64), 60, new Color32(255, 240, 150), new Color32(255, 160, 40, 0)));
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, alternating between radius 54 and 22, make five
            // points: corner 0 lies at (64, 10), corner 1 at about (76.9, 46.2).
            float angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            float radius = i % 2 == 0 ? 54f : 22f;
            points[i] = new Vector2(64 + (radius * MathF.Cos(angle)), 64 + (radius * MathF.Sin(angle)));
        }

        bitmap.FillPolygon(points, new Color32(255, 210, 40));
        bitmap.DrawPolygon(points, 4f, new Color32(160, 90, 0));
        return new Sprite("demo-star", bitmap, pixelsPerUnit: 128f);
    }

    /// <summary>A chequered football-ish texture for the sphere.</summary>
    public static Sprite Checks()
    {
        var bitmap = new Bitmap(128, 64);
        for (int y = 0; y < 64; y += 16)
        {
            for (int x = 0; x < 128; x += 16)
            {
                // Squares with an even column plus row are dark: (0, 0) and (16, 16) are, (16, 0)
                // is not. Eight columns, an even number, keep the pattern alternating where the
                // texture's sides meet.
                bool dark = ((x / 16) + (y / 16)) % 2 == 0;
                bitmap.FillRect(x, y, 16, 16, dark ? new Color32(30, 30, 40) : new Color32(245, 245, 245));
            }
        }

        return new Sprite("demo-checks", bitmap);
    }

    /// <summary>A rounded panel for the interface.</summary>
    public static Sprite Panel()
    {
        var bitmap = new Bitmap(96, 96);
        bitmap.FillRoundedRect(0, 0, 96, 96, 24, Paint.Linear(new Vector2(0, 0), new Vector2(0, 96), new Color32(255, 255, 255), new Color32(200, 210, 230)));
        bitmap.DrawRoundedRect(0, 0, 96, 96, 24, 4, new Color32(60, 70, 110));
        // The border of 32 exceeds the corner radius of 24, so the curves stay out of the
        // stretched middle, 32 pixels wide.
        return new Sprite("demo-panel", bitmap, border: SpriteBorder.Uniform(32));
    }

    /// <summary>A soft round dot for particles.</summary>
    public static Sprite Dot()
    {
        var bitmap = new Bitmap(32, 32);
        bitmap.FillCircle(16, 16, 15, Paint.Radial(new Vector2(16, 16), 15, new Color32(255, 255, 255), new Color32(255, 255, 255, 0)));
        return new Sprite("demo-dot", bitmap);
    }

    /// <summary>A filled disc with a darker rim, for the radial fill.</summary>
    public static Sprite Disc()
    {
        var bitmap = new Bitmap(128, 128);
        bitmap.FillCircle(64, 64, 62, Paint.Radial(new Vector2(50, 44), 80, new Color32(255, 255, 255), new Color32(200, 200, 200)));
        return new Sprite("demo-disc", bitmap);
    }

    /// <summary>A small rounded bar, 9-sliced, for fill bars and buttons.</summary>
    public static Sprite Bar()
    {
        var bitmap = new Bitmap(48, 48);
        bitmap.FillRoundedRect(0, 0, 48, 48, 16, new Color32(255, 255, 255));
        // A border of 18 holds the 16-pixel corners and leaves 12 pixels to stretch.
        return new Sprite("demo-bar", bitmap, border: SpriteBorder.Uniform(18));
    }
}
