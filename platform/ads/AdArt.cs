/*
 * Paints the sprites of the advertisement card in code when Instance is first read, then hands out
 * the same set again on later reads. The private constructor runs the drawing methods and wraps
 * each bitmap in a Sprite, giving a border to those the card slices. The bitmaps are made without
 * a recipe, so they are painted on the spot by the thread that builds the set, not when their
 * pixels are first read.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Platform.Ads;

/// <summary>The pictures of the local advertisement card, drawn once and shared.</summary>
internal sealed class AdArt
{
    private static readonly Lazy<AdArt> Shared = new(static () => new AdArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    private AdArt()
    {
        // The border of 40 takes in the 36-pixel corners and the outline, leaving 96 - 2 × 40 = 16
        // pixels in the middle to stretch.
        Panel = new Sprite("ad.panel", DrawPanel(), border: SpriteBorder.Uniform(40));
        Badge = new Sprite("ad.badge", DrawRounded(48, 16, new Color32(255, 194, 58)), border: SpriteBorder.Uniform(20));
        // White, so that an image's colour decides the look: the progress track and its fill both
        // use this sprite with different colours.
        Bar = new Sprite("ad.bar", DrawRounded(32, 15, Color32.White), border: SpriteBorder.Uniform(15));
        Close = new Sprite("ad.close", DrawClose());
        Gloves = new Sprite("ad.gloves", DrawGloves());
    }

    public static AdArt Instance => Shared.Value;

    public Sprite Panel { get; }

    public Sprite Badge { get; }

    public Sprite Bar { get; }

    public Sprite Close { get; }

    public Sprite Gloves { get; }

    private static Bitmap DrawPanel()
    {
        var b = new Bitmap(96, 96);
        b.FillRoundedRect(0f, 0f, 96f, 96f, 36f, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 96f), new Color32(27, 42, 107), new Color32(58, 28, 92)));
        b.DrawRoundedRect(0f, 0f, 96f, 96f, 36f, 4f, new Color32(108, 140, 255, 210));
        return b;
    }

    private static Bitmap DrawRounded(int size, float radius, Color32 color)
    {
        var b = new Bitmap(size, size);
        b.FillRoundedRect(0f, 0f, size, size, radius, color);
        return b;
    }

    private static Bitmap DrawClose()
    {
        var b = new Bitmap(96, 96);
        b.FillCircle(48f, 48f, 46f, new Color32(10, 12, 30, 190));
        b.DrawCircle(48f, 48f, 46f, 4f, Color32.White);
        b.DrawLine(33f, 33f, 63f, 63f, 8f, Color32.White);
        b.DrawLine(63f, 33f, 33f, 63f, 8f, Color32.White);
        return b;
    }

    private static Bitmap DrawGloves()
    {
        var b = new Bitmap(512, 512);
        var amber = new Color32(255, 194, 58);
        var teal = new Color32(31, 200, 168);
        var darkTeal = new Color32(14, 111, 94);
        var mint = new Color32(127, 240, 216);

        // A warm glow behind everything.
        b.FillCircle(256f, 256f, 250f, Paint.Radial(new Vector2(256f, 256f), 250f, new Color32(255, 194, 58, 150), new Color32(255, 194, 58, 0)));

        // The ball the glove is about to catch.
        b.FillCircle(392f, 150f, 62f, Color32.White);
        b.DrawCircle(392f, 150f, 62f, 5f, new Color32(30, 30, 40));
        b.FillPolygon(PolygonPoints.Regular(new Vector2(392f, 150f), 24f, 5), new Color32(30, 30, 40));

        // Fingers, palm and thumb.
        ReadOnlySpan<float> tops = [150f, 118f, 126f, 160f];
        // A smaller top makes a longer finger, as the height 310 - top puts the lower ends at y =
        // 310, hidden under the palm painted next. Radius 24 is half the width, which rounds the
        // tips. The last finger spans x 308 to 356 and covers part of the ball, so the ball has to
        // be painted first.
        for (int i = 0; i < 4; i++) b.FillRoundedRect(146f + (i * 54f), tops[i], 48f, 310f - tops[i], 24f, teal);
        b.FillRoundedRect(138f, 236f, 226f, 190f, 62f, teal);
        b.FillPolygon(Ellipse(122f, 318f, 34f, 80f, -35f), teal);
        b.FillRoundedRect(176f, 276f, 150f, 112f, 40f, mint);
        // The centre of the mint patch: 176 + 150 / 2 = 251 and 276 + 112 / 2 = 332.
        b.DrawTextCentered("PRO", 251f, 332f, 52f, darkTeal);

        // The cuff with its stripe.
        b.FillRoundedRect(148f, 408f, 206f, 78f, 22f, Color32.White);
        b.FillRect(148f, 436f, 206f, 18f, amber);

        // Beat marks flying off the glove.
        b.DrawLine(86f, 120f, 118f, 160f, 10f, amber);
        b.DrawLine(60f, 200f, 104f, 214f, 10f, amber);
        b.DrawLine(430f, 300f, 470f, 330f, 10f, amber);
        return b;
    }

    /// <summary>
    /// Gives the corners of a turned ellipse for FillPolygon, since FillEllipse takes no angle.
    /// With y pointing down a negative angle leans the top to the left: the thumb's top at -35
    /// degrees lands near (76, 252), away from the palm.
    /// </summary>
    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry, float degrees)
    {
        const int n = 28;
        var p = new Vector2[n];
        float turn = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(turn);
        float s = MathF.Sin(turn);
        for (int i = 0; i < n; i++)
        {
            // Stops one step short of a full turn, so the first corner is not repeated; the
            // polygon closes itself.
            float a = i * (2f * MathF.PI / n);
            float x = rx * MathF.Cos(a);
            float y = ry * MathF.Sin(a);
            p[i] = new Vector2(cx + (x * c) - (y * s), cy + (x * s) + (y * c));
        }

        return p;
    }
}
