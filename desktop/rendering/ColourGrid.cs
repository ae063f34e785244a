using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// A smooth picture as a <see cref="Size"/> × <see cref="Size"/> mesh of vertex colours: each vertex the
/// premultiplied colour its texture would show there (filtered the same way, edges clamped). Drawn as quads whose
/// corners carry these colours, it needs no texture, which a software renderer fills at a third of the cost;
/// cells whose four corners are clear are left out.
/// </summary>
public sealed class ColourGrid
{
    /// <summary>Cells a side.</summary>
    public const int Size = 16;

    private readonly Vector4[] _vertices;

    private ColourGrid(Vector4[] vertices) => _vertices = vertices;

    /// <summary>The premultiplied colour (0 to 1 a channel) at vertex (<paramref name="column"/>, <paramref name="row"/>), both 0 to <see cref="Size"/>, row 0 at the top.</summary>
    public Vector4 At(int column, int row) => _vertices[(row * (Size + 1)) + column];

    /// <summary>Whether the cell to the right of and below vertex (<paramref name="column"/>, <paramref name="row"/>) is clear at all four corners.</summary>
    public bool IsClear(int column, int row) =>
        At(column, row).W == 0f && At(column + 1, row).W == 0f && At(column, row + 1).W == 0f && At(column + 1, row + 1).W == 0f;

    /// <summary>The grid of <paramref name="bitmap"/>.</summary>
    public static ColourGrid Of(Bitmap bitmap)
    {
        var vertices = new Vector4[(Size + 1) * (Size + 1)];
        for (int row = 0; row <= Size; row++)
        {
            for (int column = 0; column <= Size; column++)
                vertices[(row * (Size + 1)) + column] = Sample(bitmap, column / (float)Size, row / (float)Size);
        }

        return new ColourGrid(vertices);
    }

    // Bilinear, as a texture is filtered, over premultiplied pixels, as the texture holds them.
    private static Vector4 Sample(Bitmap bitmap, float u, float v)
    {
        float x = Math.Clamp((u * bitmap.Width) - 0.5f, 0f, bitmap.Width - 1f);
        float y = Math.Clamp((v * bitmap.Height) - 0.5f, 0f, bitmap.Height - 1f);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, bitmap.Width - 1), y1 = Math.Min(y0 + 1, bitmap.Height - 1);
        float fx = x - x0, fy = y - y0;
        var top = Vector4.Lerp(Premultiplied(bitmap.GetPixel(x0, y0)), Premultiplied(bitmap.GetPixel(x1, y0)), fx);
        var bottom = Vector4.Lerp(Premultiplied(bitmap.GetPixel(x0, y1)), Premultiplied(bitmap.GetPixel(x1, y1)), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    private static Vector4 Premultiplied(Color32 c)
    {
        float a = c.A / 255f;
        return new Vector4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }
}
