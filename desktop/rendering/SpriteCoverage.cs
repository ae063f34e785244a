using Beatkeeper.Platform.Art;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Where a sprite's picture shows anything: its texture cut into <see cref="Cells"/> × <see cref="Cells"/> cells, each
/// marked when a texel that is not fully clear lies in it or within a margin around it. A cell without one adds nothing
/// to the screen however its texture is filtered (premultiplied texels there are zero), so a large sprite that is mostly
/// clear (the goal's neon outline) is drawn as its cells that show, and a software renderer shades only those pixels.
/// The margin covers what texture filtering reads beside a point: the neighbouring texel, and on a smaller mipmap level
/// the blocks of texels each of its texels is the mean of (<see cref="Margin"/>).
/// </summary>
public sealed class SpriteCoverage
{
    /// <summary>Cells a side.</summary>
    public const int Cells = 16;

    /// <summary>The mipmap levels the margins are kept for: a sprite drawn smaller than that is drawn whole.</summary>
    public const int Levels = 6;

    /// <summary>Bitmaps larger than this are not looked at (drawn whole).</summary>
    public const int MaxPixels = 1 << 20;

    private readonly bool[] _shows;
    private readonly int[] _showing;

    private SpriteCoverage(int version, bool[] shows, int[] showing)
    {
        Version = version;
        _shows = shows;
        _showing = showing;
    }

    /// <summary>The <see cref="Sprite.Version"/> of the picture looked at.</summary>
    public int Version { get; }

    /// <summary>
    /// The texels around a cell that are looked at for mipmap level <paramref name="level"/> and below: a texel of level L is
    /// the mean of a block of 2^L texels a side, read together with its neighbour, and the level's grid can sit up to a block
    /// off the picture's where a side is odd.
    /// </summary>
    public static int Margin(int level) => (4 << level) + 1;

    /// <summary>
    /// The level to ask <see cref="Shows"/> for a sprite drawn with <paramref name="texelsPerPixel"/> texels to a screen pixel
    /// (the larger of its two directions); <see cref="Levels"/> or more when it is drawn too small for the margins kept.
    /// Trilinear filtering reads the level the size calls for and the next one; the size is doubled first, as a
    /// renderer works the level out only roughly.
    /// </summary>
    public static int LevelFor(float texelsPerPixel)
    {
        if (!float.IsFinite(texelsPerPixel)) return Levels;
        float rough = 2f * texelsPerPixel;
        if (rough <= 1f) return 0;
        return Math.Min(Levels, (int)MathF.Floor(MathF.Log2(rough)) + 1);
    }

    /// <summary>Whether cell (<paramref name="column"/>, <paramref name="row"/>), row 0 at the bitmap's top, can show anything at <paramref name="level"/> (below <see cref="Levels"/>).</summary>
    public bool Shows(int column, int row, int level) => _shows[(((level * Cells) + row) * Cells) + column];

    /// <summary>The cells that can show anything at <paramref name="level"/>; never fewer than at the level below (the margins only grow).</summary>
    public int ShowingCells(int level) => _showing[level];

    /// <summary>The coverage of <paramref name="bitmap"/>, or null when it is too large to look at.</summary>
    public static SpriteCoverage? Of(Bitmap bitmap, int version)
    {
        int w = bitmap.Width, h = bitmap.Height;
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels) return null;

        // Counts of texels that are not clear, summed over every rectangle from the top-left.
        var sums = new int[(w + 1) * (h + 1)];
        var pixels = bitmap.AsBytes();
        for (int y = 0; y < h; y++)
        {
            int row = 0;
            for (int x = 0; x < w; x++)
            {
                if (pixels[(((y * w) + x) * 4) + 3] != 0) row++;
                sums[((y + 1) * (w + 1)) + x + 1] = sums[(y * (w + 1)) + x + 1] + row;
            }
        }

        var shows = new bool[Levels * Cells * Cells];
        var showing = new int[Levels];
        for (int level = 0; level < Levels; level++)
        {
            int margin = Margin(level);
            for (int row = 0; row < Cells; row++)
            {
                int y0 = Math.Max(0, (row * h / Cells) - margin), y1 = Math.Min(h, ((((row + 1) * h) + Cells - 1) / Cells) + margin);
                for (int column = 0; column < Cells; column++)
                {
                    int x0 = Math.Max(0, (column * w / Cells) - margin), x1 = Math.Min(w, ((((column + 1) * w) + Cells - 1) / Cells) + margin);
                    int count = sums[(y1 * (w + 1)) + x1] - sums[(y0 * (w + 1)) + x1] - sums[(y1 * (w + 1)) + x0] + sums[(y0 * (w + 1)) + x0];
                    shows[(((level * Cells) + row) * Cells) + column] = count > 0;
                    if (count > 0) showing[level]++;
                }
            }
        }

        return new SpriteCoverage(version, shows, showing);
    }
}
