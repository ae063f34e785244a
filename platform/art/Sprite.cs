using System.Numerics;

namespace Beatkeeper.Platform.Art;

/// <summary>
/// A named picture for sprite renderers and interface images: a bitmap, its scale in the world
/// (<see cref="PixelsPerUnit"/>), its pivot and an optional 9-slice border. Sprites are shared assets:
/// copies of objects refer to the same sprite.
/// </summary>
/// <remarks>
/// <see cref="Version"/> rises whenever the bitmap's pixels change or the bitmap is replaced, so the
/// host remakes the texture only then.
/// </remarks>
public sealed class Sprite
{
    private int _versionBase;

    /// <param name="name">The sprite's name, its key in a <see cref="SpriteLibrary"/>.</param>
    /// <param name="bitmap">The pixels.</param>
    /// <param name="pixelsPerUnit">How many bitmap pixels make one world unit.</param>
    /// <param name="pivot">
    /// The point that sits on the object's position, as a fraction of the sprite's size from its
    /// bottom-left corner ((0.5, 0.5) the centre, the default; (0.5, 0) the middle of the bottom edge).
    /// </param>
    /// <param name="border">The 9-slice border; none by default.</param>
    public Sprite(string name, Bitmap bitmap, float pixelsPerUnit = 100f, Vector2? pivot = null, SpriteBorder border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bitmap);
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be greater than 0.");
        Name = name;
        Bitmap = bitmap;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = CheckBorder(border, bitmap);
    }

    public string Name { get; }

    public Bitmap Bitmap { get; private set; }

    public float PixelsPerUnit { get; }

    /// <summary>The pivot as a fraction of the size, from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    public SpriteBorder Border { get; }

    /// <summary>
    /// Whether the picture has no detail finer than a sixteenth of its size (a vignette, a soft glow): a window may
    /// then draw it stretched as a mesh of vertex colours instead of a texture, for a fraction of the cost.
    /// </summary>
    public bool IsSmooth { get; init; }

    public int Width => Bitmap.Width;

    public int Height => Bitmap.Height;

    /// <summary>The sprite's size in world units.</summary>
    public Vector2 Size => new(Bitmap.Width / PixelsPerUnit, Bitmap.Height / PixelsPerUnit);

    /// <summary>Rises with every change of the pixels and with every <see cref="SetBitmap"/>; never falls.</summary>
    public int Version => _versionBase + Bitmap.Version;

    /// <summary>Replaces the pixels with another bitmap (the border must still fit it).</summary>
    public void SetBitmap(Bitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        CheckBorder(Border, bitmap);
        int next = Version + 1;
        Bitmap = bitmap;
        _versionBase = next - bitmap.Version;
    }

    /// <summary>
    /// The sprite <paramref name="draw"/> makes, painted now; its bitmap can let go of its pixels once they are
    /// uploaded, as <paramref name="draw"/> run again paints the same picture when they are needed.
    /// </summary>
    public static Sprite Repaintable(Func<Sprite> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var sprite = draw();
        sprite.Bitmap.Repaintable(() => draw().Bitmap);
        return sprite;
    }

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";

    private static SpriteBorder CheckBorder(SpriteBorder border, Bitmap bitmap)
    {
        if (border.Left < 0 || border.Top < 0 || border.Right < 0 || border.Bottom < 0
            || border.Left + border.Right > bitmap.Width || border.Top + border.Bottom > bitmap.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), border, $"The 9-slice border does not fit a {bitmap.Width} × {bitmap.Height} bitmap.");
        }

        return border;
    }
}
