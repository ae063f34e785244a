using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The rock meter's colour-blind-safe segments: the low band dark blue with diagonal stripes, the middle band a
/// mid-light orange with dots, the top band near-white and plain. Each band differs from the others in lightness
/// and in its marks, so it reads in grey as well as in colour.
/// </summary>
internal sealed class MeterPaletteArt
{
    private static readonly Lazy<MeterPaletteArt> s_shared = new(() => new MeterPaletteArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static readonly Color32 Blue = new(20, 45, 140);
    public static readonly Color32 Orange = new(255, 170, 60);
    public static readonly Color32 Pale = new(245, 245, 250);

    private MeterPaletteArt()
    {
        Low = Sprite.Repaintable(() => Segment("hud-rock-low-cb", HudArt.RedWidth, Blue, SegmentMarks.Stripes));
        Middle = Sprite.Repaintable(() => Segment("hud-rock-middle-cb", HudArt.YellowWidth, Orange, SegmentMarks.Dots));
        High = Sprite.Repaintable(() => Segment("hud-rock-high-cb", HudArt.GreenWidth, Pale, SegmentMarks.None));
    }

    private enum SegmentMarks
    {
        None = 0,
        Stripes,
        Dots,
    }

    public static MeterPaletteArt Shared => s_shared.Value;

    public Sprite Low { get; }
    public Sprite Middle { get; }
    public Sprite High { get; }

    private static Sprite Segment(string name, float width, Color32 colour, SegmentMarks marks)
    {
        int w = (int)MathF.Round(width);
        int h = (int)HudArt.SegmentHeight;
        var bitmap = new Bitmap(w, h);
        bitmap.FillRoundedRect(2, 0, w - 4, h, 10, colour);
        var ink = new Color32(8, 10, 24, 230);
        switch (marks)
        {
            case SegmentMarks.Stripes:
                for (float x = -h; x < w; x += 22f) bitmap.DrawLine(x + 4f, h - 4f, x + h, 4f, 5f, new Color32(100, 130, 225));
                break;
            case SegmentMarks.Dots:
                for (float x = 16f; x < w - 8f; x += 28f) bitmap.FillCircle(x, h / 2f, 6f, ink);
                break;
        }

        bitmap.DrawRoundedRect(2, 0, w - 4, h, 10, 3f, ink);
        return new Sprite(name, bitmap, pivot: new Vector2(0.5f, 0.5f));
    }
}
