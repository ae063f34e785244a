namespace Beatkeeper.Desktop;

/// <summary>
/// The part of the window the game is drawn in: the largest 9:16 rectangle that fits, centred, with black
/// bars on the two other sides when the window has another shape. X and Y are its top-left corner in window
/// pixels (y down), so a pointer position in the game is the window's minus (X, Y).
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>The game's shape: the interface's reference canvas of 1080 × 1920.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The 9:16 rectangle centred in a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        // Within a pixel of the shape counts as the shape: no one-pixel bars from rounding.
        int widthForHeight = (int)MathF.Round(h * Aspect);
        if (Math.Abs(widthForHeight - w) <= 1) return new Letterbox(0, 0, w, h);
        if (widthForHeight < w) return new Letterbox((w - widthForHeight) / 2, 0, widthForHeight, h);
        int heightForWidth = Math.Min(h, (int)MathF.Round(w / Aspect));
        return new Letterbox(0, (h - heightForWidth) / 2, w, heightForWidth);
    }

    /// <summary>True when the rectangle leaves bars in a window of that size.</summary>
    public bool HasBars(int windowWidth, int windowHeight) => Width < windowWidth || Height < windowHeight;
}
