using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes.Art;

/// <summary>
/// The few small pictures of the loading screen, in the menu's style: its backdrop gradient, a rounded bar
/// (white, 9-sliced, tinted by its images) with its fill, and a football. Small, so the first frame is not held up.
/// </summary>
internal sealed class LoadingArt
{
    private static readonly Lazy<LoadingArt> s_shared = new(() => new LoadingArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    private LoadingArt()
    {
        var backdrop = new Bitmap(8, 256);
        backdrop.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, 256), new Color32(26, 36, 84), new Color32(7, 9, 26)));
        Backdrop = new Sprite("loading-backdrop", backdrop);

        var bar = new Bitmap(64, 40);
        bar.FillRoundedRect(0, 0, 64, 40, 20, Color32.White);
        Bar = new Sprite("loading-bar", bar, border: SpriteBorder.Uniform(20));

        // The fill is stretched whole across the bar and cut by the fill amount, so it is drawn at the bar's shape.
        var fill = new Bitmap(320, 20);
        fill.FillRoundedRect(0, 0, 320, 20, 10, Paint.Linear(new Vector2(0, 0), new Vector2(0, 20), new Color32(140, 240, 255), new Color32(40, 190, 230)));
        Fill = new Sprite("loading-fill", fill);

        Ball = DrawBall();
    }

    public static LoadingArt Shared => s_shared.Value;

    public Sprite Backdrop { get; }

    public Sprite Bar { get; }

    /// <summary>The bar's fill, drawn at the bar's own shape (16 : 1).</summary>
    public Sprite Fill { get; }

    public Sprite Ball { get; }

    public static readonly Color Track = new(1f, 1f, 1f, 0.12f);

    // A white ball with a dark pentagon in the middle and five around it, cut by the rim.
    private static Sprite DrawBall()
    {
        const int size = 128;
        const float c = size / 2f, r = 60f;
        var bitmap = new Bitmap(size, size);
        var dark = new Color32(16, 18, 34);
        bitmap.FillCircle(c, c, r, Paint.Radial(new Vector2(c - 18, c - 22), r * 1.6f, Color32.White, new Color32(188, 196, 214)));
        bitmap.FillPolygon(PolygonPoints.Regular(new Vector2(c, c), 19f, 5, -90f), dark);
        for (int i = 0; i < 5; i++)
        {
            float a = (i * 72f - 90f) * MathF.PI / 180f;
            bitmap.FillPolygon(PolygonPoints.Regular(new Vector2(c + (MathF.Cos(a) * 50f), c + (MathF.Sin(a) * 50f)), 15f, 5, -54f), dark);
        }

        // Whatever of the outer patches lies beyond the rim goes.
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c));
                if (d > r + 0.5f) bitmap.Pixels[(y * size) + x] = default;
            }
        }

        bitmap.DrawCircle(c, c, r, 3f, dark);
        bitmap.MarkChanged();
        return new Sprite("loading-ball", bitmap);
    }
}
