/*
 * Draws the effects' sprites into bitmaps by code and keeps them, with the neon colours, in one
 * shared instance. The first read of Shared runs the private constructor, which hands a drawing
 * function for each sprite to Sprite.Repaintable and stores the result in a get-only property. The
 * drawing functions are static and use only constants, their arguments and the colours here, so
 * running one again gives the same picture. Many shapes are plain white, which leaves their colour
 * to the renderer or image that shows them.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The looks of the music effects, the tutorial and the animated interface: neon goal, glows, laser
/// beams, guided points, interface particles, icons. All drawn in code once, shared by every scene.
/// </summary>
internal sealed class EffectsArt
{
    /// <summary>
    /// These serve as tints elsewhere but are also painted into some bitmaps: Cyan into the neon
    /// goal and the panel, Gold into the point and the arrow. Changing one changes those pictures
    /// too.
    /// </summary>
    public static readonly Color Cyan = new(0.25f, 0.9f, 1f);
    public static readonly Color Magenta = new(1f, 0.3f, 0.85f);
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Lime = new(0.55f, 1f, 0.35f);

    /// <summary>The colour of each band, low to high.</summary>
    public static readonly Color[] BandColors =
    [
        new(1f, 0.25f, 0.35f), new(1f, 0.5f, 0.2f), new(1f, 0.82f, 0.25f), new(0.55f, 1f, 0.35f),
        new(0.25f, 0.95f, 0.7f), new(0.25f, 0.75f, 1f), new(0.5f, 0.45f, 1f), new(0.9f, 0.35f, 1f),
    ];

    /// <summary>
    /// One thread builds the instance while others wait for it. An exception in the constructor is
    /// cached as well, so each later read of Shared would throw it again.
    /// </summary>
    private static readonly Lazy<EffectsArt> s_shared = new(() => new EffectsArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    private EffectsArt()
    {
        NeonGoal = Sprite.Repaintable(DrawNeonGoal);
        // The size in world units is pixels divided by pixels per unit: 256 / 26 is about 9.8 and
        // 216 / 26 about 8.3.
        GoalGlow = Sprite.Repaintable(() => DrawSoftRect("fx-goal-glow", 256, 216, 26f));
        Laser = Sprite.Repaintable(DrawLaser);
        Spark = Sprite.Repaintable(() => DrawGlow("fx-spark", 32, 32f));
        Point = Sprite.Repaintable(DrawPoint);
        PointGlow = Sprite.Repaintable(() => DrawGlow("fx-point-glow", 128, 18f));
        Star = Sprite.Repaintable(DrawStar);
        Note = Sprite.Repaintable(DrawNote);
        Sparkle = Sprite.Repaintable(DrawSparkle);
        ParticleGlow = Sprite.Repaintable(() => DrawGlow("fx-particle-glow", 64, 100f));
        Ring = Sprite.Repaintable(DrawRing);
        Finger = Sprite.Repaintable(DrawFinger);
        Arrow = Sprite.Repaintable(DrawArrow);
        PauseBars = Sprite.Repaintable(DrawPauseBars);
        Panel = Sprite.Repaintable(DrawPanel);
    }

    public static EffectsArt Shared => s_shared.Value;

    /// <summary>The goal frame's outline in light, 7.6 × 6.4 world units.</summary>
    public Sprite NeonGoal { get; }

    /// <summary>A soft glow filling the goal mouth, 9.8 × 8.3 world units.</summary>
    public Sprite GoalGlow { get; }

    /// <summary>A vertical beam, bright in its core, fading toward both ends.</summary>
    public Sprite Laser { get; }

    /// <summary>A particle of the band bursts.</summary>
    public Sprite Spark { get; }

    /// <summary>A guided point: a ring around a dot, 4.5 world units across at scale 1.</summary>
    public Sprite Point { get; }

    /// <summary>The halo around a guided point, 7.1 world units across at scale 1.</summary>
    public Sprite PointGlow { get; }

    public Sprite Star { get; }
    public Sprite Note { get; }
    public Sprite Sparkle { get; }
    public Sprite ParticleGlow { get; }
    public Sprite Ring { get; }
    public Sprite Finger { get; }
    public Sprite Arrow { get; }
    public Sprite PauseBars { get; }
    public Sprite Panel { get; }

    private static Color32 C(Color color) => Color32.FromColor(color);

    private static Sprite DrawNeonGoal()
    {
        const int w = 256;
        const int h = 216;
        var bitmap = new Bitmap(w, h);
        var glow = C(Cyan.WithAlpha(0.25f));
        var core = C(new Color(0.85f, 1f, 1f));
        // Up one post, along the crossbar and down the other, open at the bottom; y grows
        // downward, so y 8 is near the top. The inset of 8 leaves room for the widest stroke,
        // which reaches 6 to each side.
        ReadOnlySpan<Vector2> frame = [new(8f, h), new(8f, 8f), new(w - 8f, 8f), new(w - 8f, h)];
        // Painted from wide and faint to narrow and bright. In the reverse order the halo would
        // tint the core.
        bitmap.DrawPolyline(frame, 12f, glow);
        bitmap.DrawPolyline(frame, 6f, C(Cyan.WithAlpha(0.6f)));
        bitmap.DrawPolyline(frame, 2.5f, core);
        return new Sprite("fx-neon-goal", bitmap, pixelsPerUnit: w / 7.6f);
    }

    /// <summary>
    /// Builds a soft edge from twelve stacked, shrinking rectangles of low alpha. The rim gets one
    /// layer (14 of 255, about 5%), while the centre gets all twelve, about 49% with ordinary alpha
    /// blending.
    /// </summary>
    private static Sprite DrawSoftRect(string name, int w, int h, float ppu)
    {
        var bitmap = new Bitmap(w, h);
        const int steps = 12;
        for (int k = 0; k < steps; k++)
        {
            // The inset goes from 0 to about 36.7. The corner radius is 48 minus the inset, so it
            // stays positive (down to about 11.3) and the corners keep a common centre.
            float inset = 40f * k / steps;
            bitmap.FillRoundedRect(inset, inset, w - (2 * inset), h - (2 * inset), 48f - inset, new Color32(255, 255, 255, 14));
        }

        return new Sprite(name, bitmap, pixelsPerUnit: ppu);
    }

    private static Sprite DrawLaser()
    {
        const int w = 32;
        const int h = 512;
        var bitmap = new Bitmap(w, h);
        // The fade along the length comes first: opaque at row 0, clear at row 512. The loop below
        // then multiplies the fade across the width into it.
        bitmap.FillRect(0, 0, w, h, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 0)));
        // The beam's brightness across its width: a bright core in a soft halo.
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Close to 1 in the middle and to 0 at the sides. Adding 0.5 measures from the
                // pixel's centre, which keeps the left and right halves equal: columns 15 and 16
                // both give 0.969.
                float across = 1f - (MathF.Abs((x + 0.5f) - (w / 2f)) / (w / 2f));
                // The power narrows the bright core: column 8, about halfway out, has 0.53 across
                // but only about 0.25 of the brightness.
                float shape = MathF.Pow(across, 2.2f);
                var p = bitmap.GetPixel(x, y);
                // Only the alpha is scaled, so the beam stays white up to its edge and takes a
                // tint evenly. The factor is below 1, so the product fits a byte.
                bitmap.SetPixel(x, y, p.WithAlpha((byte)(p.A * shape)));
            }
        }

        return new Sprite("fx-laser", bitmap);
    }

    /// <summary>
    /// A white disc that fades from opaque at the centre to clear at the bitmap's edge. The world
    /// diameter is size / ppu: 32 / 32 gives 1 for the spark, 128 / 18 about 7.1 for the point's
    /// halo.
    /// </summary>
    private static Sprite DrawGlow(string name, int size, float ppu)
    {
        var bitmap = new Bitmap(size, size);
        float c = size / 2f;
        bitmap.FillCircle(c, c, c, Paint.Radial(new Vector2(c), c, Color32.White, Color32.White.WithAlpha(0)));
        return new Sprite(name, bitmap, pixelsPerUnit: ppu);
    }

    private static Sprite DrawPoint()
    {
        const int size = 128;
        var bitmap = new Bitmap(size, size);
        float c = size / 2f;
        bitmap.DrawCircle(c, c, 52f, 9f, C(Gold));
        // A thin white line on the same radius as the wide gold one, so gold shows on both sides
        // like a lit tube.
        bitmap.DrawCircle(c, c, 52f, 3f, Color32.White);
        bitmap.FillCircle(c, c, 20f, Paint.Radial(new Vector2(c), 20f, Color32.White, C(Gold)));
        // Makes the whole bitmap 4.5 units wide; the ring itself is a little smaller.
        return new Sprite("fx-point", bitmap, pixelsPerUnit: size / 4.5f);
    }

    private static Sprite DrawStar()
    {
        const int size = 64;
        var bitmap = new Bitmap(size, size);
        bitmap.FillPolygon(PolygonPoints.Star(new Vector2(size / 2f), 30f, 13f, 5), Color32.White);
        return new Sprite("fx-star", bitmap);
    }

    private static Sprite DrawSparkle()
    {
        const int size = 64;
        var bitmap = new Bitmap(size, size);
        // Four points with an inner radius of 6 against 31 give thin rays, where the star above
        // has 13 against 30.
        bitmap.FillPolygon(PolygonPoints.Star(new Vector2(size / 2f), 31f, 6f, 4), Color32.White);
        return new Sprite("fx-sparkle", bitmap);
    }

    private static Sprite DrawNote()
    {
        const int size = 64;
        var bitmap = new Bitmap(size, size);
        bitmap.FillEllipse(22f, 48f, 12f, 9f, Color32.White);
        // The stem (x 30 to 35) starts inside the head, which reaches x 34, and the flag starts at
        // x 32 inside the stem, so the three parts join without gaps.
        bitmap.FillRect(30f, 10f, 5f, 38f, Color32.White);
        ReadOnlySpan<Vector2> flag = [new(32f, 10f), new(52f, 20f), new(52f, 30f), new(32f, 20f)];
        bitmap.FillPolygon(flag, Color32.White);
        return new Sprite("fx-note", bitmap);
    }

    private static Sprite DrawRing()
    {
        const int size = 128;
        var bitmap = new Bitmap(size, size);
        bitmap.DrawCircle(size / 2f, size / 2f, 56f, 6f, Color32.White);
        return new Sprite("fx-ring", bitmap);
    }

    private static Sprite DrawFinger()
    {
        const int size = 96;
        var bitmap = new Bitmap(size, size);
        var skin = new Color32(255, 236, 214);
        bitmap.FillRoundedRect(38f, 8f, 20f, 50f, 10f, skin);
        bitmap.FillRoundedRect(22f, 40f, 52f, 48f, 18f, skin);
        // Both outlines come after both fills; otherwise the hand's fill would cover the finger's
        // outline where they overlap (y 40 to 58).
        bitmap.DrawRoundedRect(38f, 8f, 20f, 50f, 10f, 3f, new Color32(40, 30, 60));
        bitmap.DrawRoundedRect(22f, 40f, 52f, 48f, 18f, 3f, new Color32(40, 30, 60));
        return new Sprite("fx-finger", bitmap);
    }

    private static Sprite DrawArrow()
    {
        const int size = 96;
        var bitmap = new Bitmap(size, size);
        // Listed in order around the outline, starting at the tip. The tip has the largest y, so
        // the arrow points down, and it is symmetrical about x 48.
        ReadOnlySpan<Vector2> arrow = [new(48f, 88f), new(12f, 48f), new(34f, 48f), new(34f, 8f), new(62f, 8f), new(62f, 48f), new(84f, 48f)];
        bitmap.FillPolygon(arrow, C(Gold));
        bitmap.DrawPolygon(arrow, 3f, Color32.White);
        return new Sprite("fx-arrow", bitmap);
    }

    private static Sprite DrawPauseBars()
    {
        const int size = 96;
        var bitmap = new Bitmap(size, size);
        // Two bars of 20 with a gap of 16, together centred on the bitmap's middle at 48.
        bitmap.FillRoundedRect(20f, 14f, 20f, 68f, 6f, Color32.White);
        bitmap.FillRoundedRect(56f, 14f, 20f, 68f, 6f, Color32.White);
        return new Sprite("fx-pause", bitmap);
    }

    private static Sprite DrawPanel()
    {
        const int w = 96;
        const int h = 96;
        var bitmap = new Bitmap(w, h);
        bitmap.FillRoundedRect(0, 0, w, h, 28f, new Color32(14, 16, 40, 215));
        bitmap.DrawRoundedRect(0, 0, w, h, 28f, 3f, C(Cyan.WithAlpha(0.8f)));
        // The border of 32 is wider than the corner radius of 28, so a sliced image keeps its
        // corners whole and stretches only the middle 32 pixels. A larger radius needs a larger
        // border.
        return new Sprite("fx-panel", bitmap, border: new SpriteBorder(32, 32, 32, 32));
    }
}
