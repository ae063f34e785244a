/*
 * Paints pictures in code: each helper draws on a fresh bitmap and wraps it in a named sprite. The
 * first read of Shared runs the private constructor, which hands Sprite.Repaintable a drawing
 * function for each picture; the functions keep no state between calls and work from fixed
 * arguments, so a repeated call has the same inputs. The meter's frame, segments, glows and shine
 * are separate pictures that must line up when centred on one another, so they share the width
 * constants, the segment height and matching margins. HudSection lays them out at their pixel
 * sizes, one canvas unit to a pixel. Bitmap y grows downwards.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The play HUD's pictures: the progress bar's track, fill and stars, the rock meter's frame,
/// segments, glows and needle, the full-meter shine, the coin, the praise glows and the spark dot.
/// Drawn once per process; sprites are shared assets.
/// </summary>
internal sealed class HudArt
{
    /// <summary>The rock meter's segment widths in canvas units: the meter's bands at 3.5 units per meter unit.</summary>
    public const float RedWidth = 38f * 3.5f;
    /// <summary>
    /// The bands run 0 to 38, 38 to 110 and 110 to 150 on the meter, which gives widths of 133, 252
    /// and 140, or 525 together. HudSection repeats the 3.5 scale and the midpoint of 75 when it
    /// places the segments, so a changed band or scale must be changed there too.
    /// </summary>
    public const float YellowWidth = (110f - 38f) * 3.5f;
    public const float GreenWidth = (150f - 110f) * 3.5f;
    public const float SegmentHeight = 40f;

    /// <summary>How far a segment's glow reaches beyond the segment.</summary>
    public const int GlowReach = 18;

    /// <summary>
    /// The constructor runs at the first read of Value, not here, so Ink and Gold below are already
    /// set when drawing starts; constructing the object directly in this initialiser would come
    /// before them. One thread builds while others wait, and an exception from the constructor is
    /// kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<HudArt> s_shared = new(() => new HudArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Color32 Ink = new(16, 14, 34);
    private static readonly Color32 Gold = new(255, 206, 40);

    private HudArt()
    {
        // The track is 44 high and the fill 36, the heights HudSection gives their rectangles, so
        // slicing has to stretch them only in length.
        ProgressTrack = Sprite.Repaintable(() => Panel("hud-progress-track", 96, 44, 22, new Color32(24, 26, 48, 220), new Color32(255, 255, 255, 90), 3f));
        ProgressFill = Sprite.Repaintable(() => Pill("hud-progress-fill", 60, 36, new Color32(255, 236, 110), new Color32(255, 138, 20)));
        StarLit = Sprite.Repaintable(() => Star("hud-star-lit", 72, new Color32(255, 244, 140), new Color32(255, 170, 0), Ink));
        StarUnlit = Sprite.Repaintable(() => Star("hud-star-unlit", 72, new Color32(92, 96, 124, 200), new Color32(60, 62, 88, 200), new Color32(20, 20, 36, 200)));
        MeterFrame = Sprite.Repaintable(Frame);
        RedSolid = Sprite.Repaintable(() => Segment("hud-rock-red", RedWidth, new Color32(255, 110, 90), new Color32(200, 16, 16)));
        YellowSolid = Sprite.Repaintable(() => Segment("hud-rock-yellow", YellowWidth, new Color32(255, 248, 140), new Color32(235, 190, 4)));
        GreenSolid = Sprite.Repaintable(() => Segment("hud-rock-green", GreenWidth, new Color32(150, 255, 130), new Color32(16, 180, 40)));
        // Each glow takes the same width constant as its solid segment, which keeps the two
        // concentric when they are placed at the same x.
        RedGlow = Sprite.Repaintable(() => Glow("hud-rock-red-glow", RedWidth, new Color32(255, 60, 40)));
        YellowGlow = Sprite.Repaintable(() => Glow("hud-rock-yellow-glow", YellowWidth, new Color32(255, 230, 30)));
        GreenGlow = Sprite.Repaintable(() => Glow("hud-rock-green-glow", GreenWidth, new Color32(60, 255, 80)));
        Needle = Sprite.Repaintable(NeedleShape);
        MaxShine = Sprite.Repaintable(Shine);
        MaxLabel = Sprite.Repaintable(() => Label("hud-rock-max", "MAX!", 30f, new Color32(255, 250, 200), new Color32(255, 170, 0)));
        Coin = Sprite.Repaintable(CoinShape);
        PraiseHalo = Sprite.Repaintable(() => Halo("hud-praise-halo", 192, new Color32(255, 236, 160, 190)));
        PraiseBurst = Sprite.Repaintable(Burst);
        Spark = Sprite.Repaintable(Dot);
    }

    public static HudArt Shared => s_shared.Value;

    public Sprite ProgressTrack { get; }
    public Sprite ProgressFill { get; }
    public Sprite StarLit { get; }
    public Sprite StarUnlit { get; }
    public Sprite MeterFrame { get; }
    public Sprite RedSolid { get; }
    public Sprite YellowSolid { get; }
    public Sprite GreenSolid { get; }
    public Sprite RedGlow { get; }
    public Sprite YellowGlow { get; }
    public Sprite GreenGlow { get; }
    public Sprite Needle { get; }
    public Sprite MaxShine { get; }
    public Sprite MaxLabel { get; }
    public Sprite Coin { get; }
    public Sprite PraiseHalo { get; }
    public Sprite PraiseBurst { get; }
    public Sprite Spark { get; }

    /// <summary>A rounded panel with a rim, 9-sliced so it stretches to any length.</summary>
    private static Sprite Panel(string name, int width, int height, int radius, Color32 fill, Color32 rim, float rimWidth)
    {
        var bitmap = new Bitmap(width, height);
        // The lower edge is the fill colour moved 40 % of the way to Ink, so one colour argument
        // sets the whole gradient.
        bitmap.FillRoundedRect(0, 0, width, height, radius, Paint.Linear(new Vector2(0, 0), new Vector2(0, height), fill, Color32.Lerp(fill, Ink, 0.4f)));
        bitmap.DrawRoundedRect(0, 0, width, height, radius, rimWidth, rim);
        // The borders keep the round ends unstretched. For the track, 96 wide with radius 22, the
        // middle 52 pixels take up the extra length.
        return new Sprite(name, bitmap, border: new SpriteBorder(radius, 0, radius, 0));
    }

    /// <summary>A glossy pill, 9-sliced along its length.</summary>
    private static Sprite Pill(string name, int width, int height, Color32 top, Color32 bottom)
    {
        var bitmap = new Bitmap(width, height);
        int radius = height / 2;
        bitmap.FillRoundedRect(0, 0, width, height, radius, Paint.Linear(new Vector2(0, 0), new Vector2(0, height), top, bottom));
        // The gloss is inset 4 at the sides and 3 from the top and fades from alpha 170 to 20 over
        // 42 % of the height. It goes on before the rim, so the rim stays unbroken.
        bitmap.FillRoundedRect(4, 3, width - 8, height * 0.42f, radius * 0.6f,
            Paint.Linear(new Vector2(0, 3), new Vector2(0, 3 + (height * 0.42f)), new Color32(255, 255, 255, 170), new Color32(255, 255, 255, 20)));
        bitmap.DrawRoundedRect(0, 0, width, height, radius, 2f, Color32.Lerp(bottom, Ink, 0.5f));
        // At height 36 the radius is 18, which leaves 24 of the 60 pixels to stretch. A pill no
        // wider than its height would have no middle left.
        return new Sprite(name, bitmap, border: new SpriteBorder(radius, 0, radius, 0));
    }

    /// <summary>A five-pointed star with an outline and a shine.</summary>
    private static Sprite Star(string name, int size, Color32 top, Color32 bottom, Color32 outline)
    {
        var bitmap = new Bitmap(size, size);
        float c = size / 2f;
        var points = PolygonPoints.Star(new Vector2(c, c + 2f), size * 0.46f, size * 0.2f);
        // The outline goes down first, so the fill covers the part of the stroke that lies inside
        // the star and leaves the outer part as the rim.
        bitmap.DrawPolygon(points, 7f, outline);
        bitmap.FillPolygon(points, Paint.Linear(new Vector2(0, size * 0.1f), new Vector2(0, size * 0.9f), top, bottom));
        // The smaller star shares the centre of the large one, and its white fades out at 60 % of
        // the size, so the shine covers only the upper part.
        var inner = PolygonPoints.Star(new Vector2(c, c + 2f), size * 0.3f, size * 0.13f);
        bitmap.FillPolygon(inner, Paint.Linear(new Vector2(0, size * 0.2f), new Vector2(0, size * 0.6f), new Color32(255, 255, 255, 110), new Color32(255, 255, 255, 0)));
        return new Sprite(name, bitmap);
    }

    /// <summary>The meter's dark frame with the three bands' unlit slots in it.</summary>
    private static Sprite Frame()
    {
        // The bands' 525 plus a margin of 18 at each end gives 561. Shine repeats the 36 and the
        // height of 68 to fit round this frame.
        const int width = (int)(RedWidth + YellowWidth + GreenWidth) + 36;
        const int height = 68;
        var bitmap = new Bitmap(width, height);
        bitmap.FillRoundedRect(0, 0, width, height, 20, Paint.Linear(new Vector2(0, 0), new Vector2(0, height), new Color32(48, 44, 78, 235), new Color32(16, 14, 34, 235)));
        bitmap.DrawRoundedRect(0, 0, width, height, 20, 3f, new Color32(255, 255, 255, 110));
        float x = 18f;
        // The slots are centred in height: (68 - 40) / 2 leaves 14 above and below.
        float y = (height - SegmentHeight) / 2f;
        foreach (var (w, tint) in new[] { (RedWidth, new Color32(90, 24, 30)), (YellowWidth, new Color32(90, 80, 20)), (GreenWidth, new Color32(20, 80, 34)) })
        {
            // Each slot is drawn 2 in from both ends of its band, leaving gaps of 4 between
            // neighbours, while x still advances by the full width. Red's band starts at 18,
            // yellow's at 151 and green's at 403, ending at 543, which is 18 short of the right
            // edge.
            bitmap.FillRoundedRect(x + 2f, y, w - 4f, SegmentHeight, 10f, tint.WithAlpha(200));
            x += w;
        }

        return new Sprite("hud-rock-frame", bitmap);
    }

    /// <summary>
    /// Draws one lit band. The bitmap is as wide as the band, but the shape is inset 2 at each side
    /// like the frame's slot, so a segment centred on its band covers the slot exactly.
    /// </summary>
    private static Sprite Segment(string name, float width, Color32 top, Color32 bottom)
    {
        int w = (int)MathF.Round(width);
        int h = (int)SegmentHeight;
        var bitmap = new Bitmap(w, h);
        bitmap.FillRoundedRect(2, 0, w - 4, h, 10, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), top, bottom));
        bitmap.FillRoundedRect(8, 3, w - 16, h * 0.38f, 6,
            Paint.Linear(new Vector2(0, 3), new Vector2(0, 3 + (h * 0.38f)), new Color32(255, 255, 255, 160), new Color32(255, 255, 255, 10)));
        bitmap.DrawRoundedRect(2, 0, w - 4, h, 10, 2f, Color32.Lerp(bottom, Ink, 0.45f));
        return new Sprite(name, bitmap);
    }

    /// <summary>A soft halo around a segment: stacked rounded rectangles fading outwards.</summary>
    private static Sprite Glow(string name, float width, Color32 colour)
    {
        int w = (int)MathF.Round(width) + (2 * GlowReach);
        int h = (int)SegmentHeight + (2 * GlowReach);
        var bitmap = new Bitmap(w, h);
        const int steps = 9;
        for (int k = 0; k < steps; k++)
        {
            // Each step moves in by 2, from 0 to 16, while alpha rises from 18 to 66. The layers
            // overlap, so the colour builds up towards the segment and thins to the faintest layer
            // at the rim.
            float inset = GlowReach * k / (float)steps;
            byte alpha = (byte)(18 + (k * 6));
            // The radius shrinks by the inset, from 28 to 12, which keeps the corners of the
            // layers concentric and close to the segment's own radius of 10.
            bitmap.FillRoundedRect(inset, inset, w - (2 * inset), h - (2 * inset), 10f + GlowReach - inset, colour.WithAlpha(alpha));
        }

        return new Sprite(name, bitmap);
    }

    /// <summary>A pointer pointing down, white so that the image's colour tints it.</summary>
    private static Sprite NeedleShape()
    {
        var bitmap = new Bitmap(48, 60);
        Vector2[] points = [new(6, 6), new(42, 6), new(42, 26), new(24, 56), new(6, 26)];
        // Ink is dark enough to stay dark when the image's colour multiplies it, so the outline
        // holds while the white body takes the tint.
        bitmap.DrawPolygon(points, 6f, Ink);
        bitmap.FillPolygon(points, Paint.Linear(new Vector2(0, 6), new Vector2(0, 56), Color32.White, new Color32(200, 200, 200)));
        bitmap.FillCircle(24, 19, 6, new Color32(255, 255, 255, 200));
        // The pivot is the bottom centre, below the tip: the tip is at y 56 of 60, so it stands 4
        // above the pivot. HudSection's needle height depends on that.
        return new Sprite("hud-rock-needle", bitmap, pivot: new Vector2(0.5f, 0f));
    }

    /// <summary>A golden glowing ring around the whole meter, shown while it is full.</summary>
    private static Sprite Shine()
    {
        // The frame's 561 by 68 plus 24 on each side gives 609 by 116, the room in which the glow
        // fades out.
        const int width = (int)(RedWidth + YellowWidth + GreenWidth) + 36 + 48;
        const int height = 68 + 48;
        var bitmap = new Bitmap(width, height);
        for (int k = 0; k < 12; k++)
        {
            float inset = k * 2f;
            // Twelve outlines step inwards by 2, from inset 0 to 22, with alpha rising from 20 to
            // 174. Each is 3 wide, more than the step, so no gaps show between them.
            bitmap.DrawRoundedRect(inset, inset, width - (2 * inset), height - (2 * inset), 44f - inset, 3f, Gold.WithAlpha((byte)(20 + (k * 14))));
        }

        // The bright line at inset 24 has the frame's size and its corner radius of 20, so it
        // traces the frame's edge when both are centred.
        bitmap.DrawRoundedRect(24, 24, width - 48, height - 48, 20f, 4f, new Color32(255, 248, 200));
        return new Sprite("hud-rock-shine", bitmap);
    }

    /// <summary>
    /// Sizes the bitmap from the measured text, rounded up, with 10 to spare on each side for the
    /// outline. The outline is drawn first and the gradient letters over it at the same origin, or
    /// the outline would cover them.
    /// </summary>
    private static Sprite Label(string name, string text, float height, Color32 top, Color32 bottom)
    {
        Vector2 size = Bitmap.MeasureText(text, height);
        int w = (int)MathF.Ceiling(size.X) + 20;
        int h = (int)MathF.Ceiling(size.Y) + 20;
        var bitmap = new Bitmap(w, h);
        bitmap.DrawText(text, 10, 10, height, Ink, 6f);
        bitmap.DrawText(text, 10, 10, height, Paint.Linear(new Vector2(0, 10), new Vector2(0, 10 + height), top, bottom));
        return new Sprite(name, bitmap);
    }

    /// <summary>
    /// The dark disc is 3 larger in radius than the gold one and sits 1 lower, so the rim is 2
    /// thick at the top and 4 at the bottom, which reads as a shadow.
    /// </summary>
    private static Sprite CoinShape()
    {
        var bitmap = new Bitmap(64, 64);
        bitmap.FillCircle(32, 33, 30, Ink);
        bitmap.FillCircle(32, 32, 27, Paint.Linear(new Vector2(0, 6), new Vector2(0, 58), new Color32(255, 240, 130), new Color32(230, 150, 0)));
        bitmap.DrawCircle(32, 32, 20, 3f, new Color32(200, 120, 0));
        bitmap.FillPolygon(PolygonPoints.Star(new Vector2(32, 33), 13f, 5.5f), new Color32(255, 250, 210));
        return new Sprite("hud-coin", bitmap);
    }

    /// <summary>
    /// Fades the colour to alpha 0 exactly at the circle's edge, so no rim shows, even where
    /// HudSection stretches the square picture to 900 by 300.
    /// </summary>
    private static Sprite Halo(string name, int size, Color32 colour)
    {
        var bitmap = new Bitmap(size, size);
        float c = size / 2f;
        bitmap.FillCircle(c, c, c, Paint.Radial(new Vector2(c, c), c, colour, colour.WithAlpha(0)));
        return new Sprite(name, bitmap);
    }

    /// <summary>Rays bursting out of a bright core, behind the praise word while it is punched.</summary>
    private static Sprite Burst()
    {
        const int size = 256;
        const float c = size / 2f;
        var bitmap = new Bitmap(size, size);
        var rays = Paint.Radial(new Vector2(c, c), c, new Color32(255, 250, 210, 230), new Color32(255, 200, 60, 0));
        // One buffer serves all the rays. It is allocated outside the loop because stackalloc
        // memory is freed only when the method returns.
        Span<Vector2> ray = stackalloc Vector2[3];
        for (int k = 0; k < 16; k++)
        {
            // Sixteen rays stand 22.5 degrees apart, and each reaches 4.5 degrees to either side
            // of its angle, so rays of 9 degrees alternate with gaps of 13.5.
            float angle = k * MathF.PI / 8f;
            float half = MathF.PI / 40f;
            ray[0] = new Vector2(c, c);
            ray[1] = new Vector2(c + (c * MathF.Cos(angle - half)), c + (c * MathF.Sin(angle - half)));
            ray[2] = new Vector2(c + (c * MathF.Cos(angle + half)), c + (c * MathF.Sin(angle + half)));
            bitmap.FillPolygon(ray, rays);
        }

        // Drawn last, the core covers the point where the rays meet and fades out at 45 % of the
        // radius.
        bitmap.FillCircle(c, c, c * 0.45f, Paint.Radial(new Vector2(c, c), c * 0.45f, new Color32(255, 255, 255, 220), new Color32(255, 230, 120, 0)));
        return new Sprite("hud-praise-burst", bitmap);
    }

    /// <summary>
    /// White, so that the particle colours set in HudSection tint it; the radius of 15 leaves a
    /// clear pixel round the dot.
    /// </summary>
    private static Sprite Dot()
    {
        var bitmap = new Bitmap(32, 32);
        bitmap.FillCircle(16, 16, 15, Paint.Radial(new Vector2(16, 16), 15, Color32.White, Color32.White.WithAlpha(0)));
        return new Sprite("hud-spark", bitmap);
    }
}
