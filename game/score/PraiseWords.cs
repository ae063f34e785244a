using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Game.Score;

/// <summary>
/// The praise popup's word images, drawn as bold game lettering: a gradient body with a shine on its
/// upper half, a light inner rim, a thick dark outline, a drop shadow and a few sparkles. Each word has
/// its own colours. Made once per process and shared, as sprites are; each word is painted when first due.
/// </summary>
public static class PraiseWords
{
    /// <summary>Height of the letters' body in pixels.</summary>
    public const float LetterHeight = 72f;

    private const float OuterStroke = 13f;
    private const float InnerRim = 6.5f;

    /// <summary>The letters' body is drawn a little thicker than the font's strokes, for chunkier lettering.</summary>
    private const float Bolder = 2.5f;
    private const float ShadowDrop = 8f;
    private const int Margin = 30;

    private static readonly Lazy<Sprite[]> s_all = new(DrawAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The words, in the order of <see cref="All"/>.</summary>
    public static IReadOnlyList<string> Words { get; } = ["GREAT!", "AWESOME!", "SUPERB!", "ON FIRE!", "UNSTOPPABLE!", "PERFECT!"];

    /// <summary>Every praise word's sprite, named "praise-" and the word.</summary>
    public static Sprite[] All => s_all.Value;

    /// <summary>
    /// One word with the given body colours (top, bottom) and outline colour, painted when its picture is first read
    /// (or ahead, on a worker), and painted again the same if it has let go of its pixels.
    /// </summary>
    public static Sprite Draw(string word, Color32 top, Color32 bottom, Color32 outline)
    {
        ArgumentException.ThrowIfNullOrEmpty(word);
        Vector2 body = Bitmap.MeasureText(word, LetterHeight);
        int width = (int)MathF.Ceiling(body.X) + (2 * Margin);
        int height = (int)MathF.Ceiling(body.Y + ShadowDrop) + (2 * Margin);
        return new Sprite("praise-" + word, new Bitmap(width, height, picture => PaintWord(picture, word, body, top, bottom, outline)));
    }

    private static void PaintWord(Bitmap picture, string word, Vector2 body, Color32 top, Color32 bottom, Color32 outline)
    {
        float x = Margin;
        float y = Margin;

        // The thick outline, once as a soft dark shadow below, once in place.
        var stroke = new Bitmap(picture.Width, picture.Height);
        stroke.DrawText(word, x, y, LetterHeight, outline, OuterStroke);
        picture.DrawBitmap(Tinted(stroke, new Color32(10, 5, 25), 0.55f), 0, (int)ShadowDrop);
        picture.DrawBitmap(stroke, 0, 0);

        // A light rim just outside the body, then the body's gradient and the shine on its upper half.
        var rim = Color32.Lerp(top, Color32.White, 0.75f);
        picture.DrawText(word, x, y, LetterHeight, rim, InnerRim);
        picture.DrawText(word, x, y, LetterHeight, Paint.Linear(new Vector2(0f, y), new Vector2(0f, y + body.Y), top, bottom), Bolder);
        picture.DrawText(word, x, y, LetterHeight, Paint.Linear(
            new Vector2(0f, y), new Vector2(0f, y + (body.Y * 0.5f)), new Color32(255, 255, 255, 150), new Color32(255, 255, 255, 0)), Bolder);

        // Sparkles at the top-left and bottom-right corners.
        Sparkle(picture, new Vector2(x + 4f, y + 2f), 16f);
        Sparkle(picture, new Vector2(x + body.X - 6f, y + body.Y - 2f), 12f);
        Sparkle(picture, new Vector2(x + (body.X * 0.62f), y - 6f), 9f);
    }

    /// <summary>Body colours (top, bottom) and outline of each word, in the order of <see cref="Words"/>.</summary>
    private static readonly (Color32 Top, Color32 Bottom, Color32 Outline)[] s_colours =
    [
        (new Color32(214, 255, 96), new Color32(34, 178, 52), new Color32(8, 58, 22)),
        (new Color32(255, 244, 110), new Color32(255, 128, 0), new Color32(104, 30, 0)),
        (new Color32(160, 244, 255), new Color32(28, 104, 255), new Color32(10, 18, 92)),
        (new Color32(255, 236, 90), new Color32(232, 36, 0), new Color32(92, 0, 4)),
        (new Color32(255, 160, 242), new Color32(146, 36, 232), new Color32(48, 0, 82)),
        (new Color32(255, 255, 236), new Color32(255, 190, 30), new Color32(90, 50, 0)),
    ];

    /// <summary>The words' sprites; each is painted when it is first due (the popup has the next one painted ahead).</summary>
    private static Sprite[] DrawAll() => [.. Words.Select((word, k) => Draw(word, s_colours[k].Top, s_colours[k].Bottom, s_colours[k].Outline))];

    /// <summary>A copy of <paramref name="source"/> in one colour, keeping its coverage scaled by <paramref name="opacity"/>.</summary>
    private static Bitmap Tinted(Bitmap source, Color32 color, float opacity)
    {
        var copy = new Bitmap(source.Width, source.Height);
        var from = source.Pixels;
        var to = copy.Pixels;
        for (int p = 0; p < from.Length; p++)
        {
            if (from[p].A == 0) continue;
            to[p] = color.WithAlpha((byte)(from[p].A * opacity));
        }

        copy.MarkChanged();
        return copy;
    }

    /// <summary>A four-pointed white glint with a soft halo.</summary>
    private static void Sparkle(Bitmap bitmap, Vector2 centre, float size)
    {
        bitmap.FillCircle(centre.X, centre.Y, size * 0.7f, Paint.Radial(centre, size * 0.7f, new Color32(255, 255, 255, 150), new Color32(255, 255, 255, 0)));
        Span<Vector2> points = stackalloc Vector2[8];
        for (int k = 0; k < 8; k++)
        {
            float angle = k * MathF.PI / 4f;
            float radius = k % 2 == 0 ? size : size * 0.22f;
            points[k] = centre + new Vector2(radius * MathF.Sin(angle), -radius * MathF.Cos(angle));
        }

        bitmap.FillPolygon(points, Color32.White);
    }
}
