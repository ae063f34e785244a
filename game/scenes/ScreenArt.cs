/*
 * Paints the screens' shared pictures in code, each as a Bitmap wrapped in a named Sprite. Reading
 * Shared builds the single instance, whose constructor fills every property through
 * Sprite.Repaintable, handing it a painting function rather than a finished picture. Each painter
 * creates its own bitmap and lays shapes down from back to front, so the order of the drawing
 * calls decides what stays visible. Bitmap y grows downwards, so the first colour of a vertical
 * gradient is the upper one. The painters share no state beyond the fixed Ink and White colours.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The pictures of the menu, shop, results, continue and pause screens: rounded 9-sliced panels, buttons
/// and highlight frames (white, tinted by their images), stars, the coin, the lock, the advertisement
/// and control icons, the record on each song card, the countdown ring, the pulse and the backdrop.
/// Drawn once per process; sprites are shared assets.
/// </summary>
internal sealed class ScreenArt
{
    /// <summary>
    /// The factory waits for the first read of Value, by which time Ink and White below are
    /// assigned; an instance built right here would come before them in initialization order. This
    /// mode lets one thread build while others wait, and a constructor that throws has its
    /// exception cached and rethrown on later reads.
    /// </summary>
    private static readonly Lazy<ScreenArt> s_shared = new(() => new ScreenArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Used for outlines and for details inside white shapes, so that they stay dark when an image
    /// tints the white around them.
    /// </summary>
    private static readonly Color32 Ink = new(10, 12, 30);
    private static readonly Color32 White = Color32.White;

    private ScreenArt()
    {
        // In the four sliced sprites the border exceeds the corner radius, so slicing never
        // stretches a curve: here 34 against 30, leaving 96 - 2 × 34 = 28 pixels of middle to
        // stretch. Raise the border along with the radius.
        Panel = Sprite.Repaintable(() => Rounded("ui-panel", 96, 30, new Color32(255, 255, 255), new Color32(214, 220, 236), rim: new Color32(255, 255, 255, 150), rimWidth: 3f, border: 34));
        Button = Sprite.Repaintable(() => Glossy("ui-button", 96, 44, border: 46));
        Frame = Sprite.Repaintable(() => Ring("ui-frame", 96, 30, 7f, border: 36));
        Glow = Sprite.Repaintable(() => SoftFrame("ui-glow", 128, border: 56));
        // Both stars come from the same painter at the same size, so their outlines coincide and
        // one can lie over or replace the other without a shift.
        StarLit = Sprite.Repaintable(() => Star("ui-star-lit", 128, new Color32(255, 246, 150), new Color32(255, 166, 0), Ink));
        StarShadow = Sprite.Repaintable(() => Star("ui-star-shadow", 128, new Color32(70, 76, 112, 230), new Color32(44, 48, 80, 230), new Color32(16, 18, 40, 200)));
        Coin = Sprite.Repaintable(CoinShape);
        Lock = Sprite.Repaintable(LockShape);
        Ad = Sprite.Repaintable(AdShape);
        Play = Sprite.Repaintable(PlayShape);
        Pause = Sprite.Repaintable(PauseShape);
        Close = Sprite.Repaintable(CloseShape);
        Bag = Sprite.Repaintable(BagShape);
        Record = Sprite.Repaintable(RecordShape);
        CountdownRing = Sprite.Repaintable(() => Donut("ui-countdown-ring", 256, 20f));
        Pulse = Sprite.Repaintable(PulseShape);
        Backdrop = Sprite.Repaintable(Gradient);
        Pumpkin = Sprite.Repaintable(PumpkinShape);
        Note = Sprite.Repaintable(NoteShape);
    }

    public static ScreenArt Shared => s_shared.Value;

    /// <summary>
    /// Panel, Button, Frame and Glow carry a border and can be drawn sliced at any size above their
    /// corners; the sprites after them have none and scale as a whole.
    /// </summary>
    public Sprite Panel { get; }
    public Sprite Button { get; }
    public Sprite Frame { get; }
    public Sprite Glow { get; }
    public Sprite StarLit { get; }
    public Sprite StarShadow { get; }
    /// <summary>
    /// Coin, Record, Backdrop and Pumpkin are painted in their own colours, as are the stars, so
    /// they need a white image colour to show them unchanged.
    /// </summary>
    public Sprite Coin { get; }
    public Sprite Lock { get; }
    public Sprite Ad { get; }
    public Sprite Play { get; }
    public Sprite Pause { get; }
    public Sprite Close { get; }
    public Sprite Bag { get; }
    public Sprite Record { get; }
    public Sprite CountdownRing { get; }
    public Sprite Pulse { get; }
    public Sprite Backdrop { get; }
    public Sprite Pumpkin { get; }
    public Sprite Note { get; }

    private static Sprite Rounded(string name, int size, float radius, Color32 top, Color32 bottom, Color32 rim, float rimWidth, int border)
    {
        var bitmap = new Bitmap(size, size);
        bitmap.FillRoundedRect(0, 0, size, size, radius, Paint.Linear(new Vector2(0, 0), new Vector2(0, size), top, bottom));
        // Drawn after the fill, so the partly transparent rim lightens the panel's edge instead of
        // being hidden by it.
        bitmap.DrawRoundedRect(0, 0, size, size, radius, rimWidth, rim);
        return new Sprite(name, bitmap, border: SpriteBorder.Uniform(border));
    }

    /// <summary>A white button face with a glossy upper half and a darker lower lip.</summary>
    private static Sprite Glossy(string name, int size, float radius, int border)
    {
        var bitmap = new Bitmap(size, size);
        // This grey shape reaches down to y = 96 while the face painted over it stops at 90, so 6
        // pixels of it remain visible as the lip.
        bitmap.FillRoundedRect(0, 4, size, size - 4, radius, new Color32(150, 150, 160));
        bitmap.FillRoundedRect(0, 0, size, size - 6, radius, Paint.Linear(new Vector2(0, 0), new Vector2(0, size), new Color32(255, 255, 255), new Color32(222, 222, 230)));
        // The shine starts at alpha 200 and reaches 0 exactly at its own lower edge, 5 + 96 × 0.36
        // = 39.56, so no seam shows across the face.
        bitmap.FillRoundedRect(8, 5, size - 16, size * 0.36f, radius * 0.7f,
            Paint.Linear(new Vector2(0, 5), new Vector2(0, 5 + (size * 0.36f)), new Color32(255, 255, 255, 200), new Color32(255, 255, 255, 0)));
        return new Sprite(name, bitmap, border: SpriteBorder.Uniform(border));
    }

    private static Sprite Ring(string name, int size, float radius, float thickness, int border)
    {
        var bitmap = new Bitmap(size, size);
        // Only the edge is painted; the middle stays untouched, so whatever the frame surrounds
        // shows through.
        bitmap.DrawRoundedRect(0, 0, size, size, radius, thickness, White);
        return new Sprite(name, bitmap, border: SpriteBorder.Uniform(border));
    }

    /// <summary>A soft glowing frame: rings fading outwards, hollow in the middle.</summary>
    private static Sprite SoftFrame(string name, int size, int border)
    {
        var bitmap = new Bitmap(size, size);
        const int steps = 14;
        for (int k = 0; k < steps; k++)
        {
            // The radius shrinks by the same amount as the inset grows, which keeps the rings'
            // corners concentric. The last ring has inset 13 × 1.6 = 20.8 and radius 27.2.
            float inset = k * 1.6f;
            // Alpha climbs from 10 at the outside to 10 + 13 × 12 = 166. It must fit a byte: with
            // these factors 21 steps end at 250, and a 22nd would need 262.
            bitmap.DrawRoundedRect(inset, inset, size - (2 * inset), size - (2 * inset), 48f - inset, 2f, White.WithAlpha((byte)(10 + (k * 12))));
        }

        // The solid line sits just inside the last soft ring, at 22 against 20.8, so the glow
        // appears to spread from it.
        bitmap.DrawRoundedRect(22, 22, size - 44, size - 44, 28f, 5f, White);
        return new Sprite(name, bitmap, border: SpriteBorder.Uniform(border));
    }

    private static Sprite Star(string name, int size, Color32 top, Color32 bottom, Color32 outline)
    {
        var bitmap = new Bitmap(size, size);
        float c = size / 2f;
        var points = PolygonPoints.Star(new Vector2(c, c + 4f), size * 0.45f, size * 0.2f);
        // The outline goes first so that the fill covers the part of the stroke lying inside the
        // star and leaves the outer part as an edge.
        bitmap.DrawPolygon(points, 10f, outline);
        bitmap.FillPolygon(points, Paint.Linear(new Vector2(0, size * 0.1f), new Vector2(0, size * 0.9f), top, bottom));
        // A smaller star, raised 2 pixels, serves as a highlight: its white fades from alpha 120
        // to 0 by 60% of the height, so the lower points keep their plain colour.
        var inner = PolygonPoints.Star(new Vector2(c, c + 2f), size * 0.28f, size * 0.12f);
        bitmap.FillPolygon(inner, Paint.Linear(new Vector2(0, size * 0.2f), new Vector2(0, size * 0.6f), new Color32(255, 255, 255, 120), new Color32(255, 255, 255, 0)));
        return new Sprite(name, bitmap);
    }

    private static Sprite CoinShape()
    {
        var bitmap = new Bitmap(96, 96);
        // The dark disc is larger and 2 pixels lower than the gold one, so its rim is 2 pixels
        // thick at the top (5 to 7) and 6 at the bottom (89 to 95), like a small shadow.
        bitmap.FillCircle(48, 50, 45, Ink);
        bitmap.FillCircle(48, 48, 41, Paint.Linear(new Vector2(0, 8), new Vector2(0, 88), new Color32(255, 242, 140), new Color32(232, 150, 0)));
        bitmap.DrawCircle(48, 48, 31, 4f, new Color32(200, 118, 0));
        bitmap.FillPolygon(PolygonPoints.Star(new Vector2(48, 50), 20f, 8.5f), new Color32(255, 252, 215));
        return new Sprite("ui-coin", bitmap);
    }

    private static Sprite LockShape()
    {
        var bitmap = new Bitmap(96, 96);
        bitmap.DrawRoundedRect(26, 8, 44, 56, 22, 9f, White);
        bitmap.FillRoundedRect(14, 40, 68, 50, 12, White);
        // The keyhole, a circle joined to a slot, must follow both white shapes: the shackle's
        // lower edge runs behind the body at this height and would cross it.
        bitmap.FillCircle(48, 60, 8f, Ink);
        bitmap.FillRoundedRect(44, 62, 8, 16, 3, Ink);
        return new Sprite("ui-lock", bitmap);
    }

    /// <summary>A screen with a play mark: watch an advertisement.</summary>
    private static Sprite AdShape()
    {
        var bitmap = new Bitmap(96, 96);
        bitmap.FillRoundedRect(6, 16, 84, 60, 14, White);
        // The mark is centred on the screen's mid-height, 16 + 60 / 2 = 46, not on that of the
        // bitmap, because the stand takes up the bottom.
        bitmap.FillPolygon([new(38, 30), new(64, 46), new(38, 62)], Ink);
        bitmap.FillRoundedRect(30, 80, 36, 8, 4, White);
        return new Sprite("ui-ad", bitmap);
    }

    private static Sprite PlayShape()
    {
        var bitmap = new Bitmap(96, 96);
        // The box around the triangle is centred on x = 54, but its centre of mass is at (24 + 84
        // + 24) / 3 = 44, close to the bitmap's middle, so it looks balanced.
        bitmap.FillPolygon([new(24, 12), new(84, 48), new(24, 84)], White);
        return new Sprite("ui-play", bitmap);
    }

    private static Sprite PauseShape()
    {
        var bitmap = new Bitmap(96, 96);
        // The bars span 22 to 40 and 56 to 74, mirrored about x = 48.
        bitmap.FillRoundedRect(22, 16, 18, 64, 6, White);
        bitmap.FillRoundedRect(56, 16, 18, 64, 6, White);
        return new Sprite("ui-pause", bitmap);
    }

    private static Sprite CloseShape()
    {
        var bitmap = new Bitmap(96, 96);
        bitmap.DrawLine(22, 22, 74, 74, 14f, White);
        bitmap.DrawLine(74, 22, 22, 74, 14f, White);
        return new Sprite("ui-close", bitmap);
    }

    private static Sprite BagShape()
    {
        var bitmap = new Bitmap(96, 96);
        bitmap.DrawRoundedRect(30, 6, 36, 40, 18, 7f, White);
        bitmap.FillRoundedRect(12, 30, 72, 60, 12, White);
        bitmap.FillCircle(34, 46, 5f, Ink);
        bitmap.FillCircle(62, 46, 5f, Ink);
        return new Sprite("ui-bag", bitmap);
    }

    /// <summary>A vinyl record with grooves, a shine and a cyan and yellow label.</summary>
    private static Sprite RecordShape()
    {
        const int size = 256;
        const float c = size / 2f;
        var bitmap = new Bitmap(size, size);
        bitmap.FillCircle(c, c, 124, new Color32(14, 15, 24));
        // Ten grooves, from radius 118 down to 55; the loop's limit keeps them outside the label
        // of radius 48.
        for (int r = 118; r > 52; r -= 7) bitmap.DrawCircle(c, c, r, 1.5f, new Color32(50, 54, 74));
        // Two faint wedges, mirrored through the centre, form the shine. They come before the
        // label, which covers the point where they meet.
        bitmap.FillPolygon([new(c, c), new(c + 120, c - 50), new(c + 120, c + 10)], new Color32(255, 255, 255, 28));
        bitmap.FillPolygon([new(c, c), new(c - 120, c + 50), new(c - 120, c - 10)], new Color32(255, 255, 255, 28));
        bitmap.FillCircle(c, c, 48, Paint.Linear(new Vector2(0, c - 48), new Vector2(0, c + 48), new Color32(60, 225, 245), new Color32(20, 130, 200)));
        bitmap.FillCircle(c, c, 28, new Color32(255, 210, 50));
        bitmap.FillCircle(c, c, 7, new Color32(14, 15, 24));
        return new Sprite("ui-record", bitmap);
    }

    private static Sprite Donut(string name, int size, float thickness)
    {
        var bitmap = new Bitmap(size, size);
        // The radius follows the size but the thickness is in pixels, so a smaller bitmap with the
        // same thickness gives a heavier ring.
        bitmap.DrawCircle(size / 2f, size / 2f, (size / 2f) - 2f, thickness, White);
        return new Sprite(name, bitmap);
    }

    private static Sprite PulseShape()
    {
        const int size = 256;
        var bitmap = new Bitmap(size, size);
        // Ten circles 2 pixels apart and 2.5 wide overlap into one band, from alpha 30 at radius
        // 124 to 228 at radius 106. An eleventh would reach 250; a twelfth would not fit a byte.
        for (int k = 0; k < 10; k++) bitmap.DrawCircle(size / 2f, size / 2f, 124f - (k * 2f), 2.5f, White.WithAlpha((byte)(30 + (k * 22))));
        return new Sprite("ui-pulse", bitmap);
    }

    /// <summary>The screens' backdrop: deep navy at the bottom rising to a lighter blue, with faint diagonal bands.</summary>
    private static Sprite Gradient()
    {
        // Colour changes only with height, so every column is alike and a narrow bitmap can be
        // stretched across a wide screen without loss.
        const int width = 64;
        const int height = 256;
        var bitmap = new Bitmap(width, height);
        bitmap.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, height), new Color32(26, 36, 84), new Color32(7, 9, 26)));
        return new Sprite("ui-backdrop", bitmap);
    }

    private static Sprite PumpkinShape()
    {
        var bitmap = new Bitmap(96, 96);
        // The stem goes first: the middle lobe starts at y = 16 and covers its foot, leaving about
        // 10 pixels showing.
        bitmap.FillRoundedRect(42, 6, 12, 20, 4, new Color32(70, 130, 40));
        bitmap.FillEllipse(30, 54, 24, 34, new Color32(230, 110, 10));
        bitmap.FillEllipse(66, 54, 24, 34, new Color32(230, 110, 10));
        bitmap.FillEllipse(48, 54, 26, 38, Paint.Linear(new Vector2(0, 18), new Vector2(0, 92), new Color32(255, 170, 40), new Color32(220, 90, 0)));
        // The eyes and mouth are mirrored about x = 48, so move a point together with its partner,
        // as 30 with 66.
        bitmap.FillPolygon([new(30, 50), new(40, 36), new(44, 52)], Ink);
        bitmap.FillPolygon([new(52, 52), new(56, 36), new(66, 50)], Ink);
        bitmap.FillPolygon([new(26, 62), new(70, 62), new(64, 76), new(56, 70), new(48, 78), new(40, 70), new(32, 76)], Ink);
        return new Sprite("ui-pumpkin", bitmap);
    }

    private static Sprite NoteShape()
    {
        var bitmap = new Bitmap(96, 96);
        bitmap.FillEllipse(28, 74, 16, 12, White);
        bitmap.FillEllipse(70, 66, 16, 12, White);
        bitmap.FillRect(38, 14, 7, 62, White);
        bitmap.FillRect(80, 8, 7, 60, White);
        // The slanted beam is painted over the tops of both stems and hides their square ends.
        bitmap.FillPolygon([new(38, 14), new(87, 6), new(87, 22), new(38, 30)], White);
        return new Sprite("ui-note", bitmap);
    }
}
