namespace Beatkeeper.Platform.Art;

/// <summary>
/// The 9-slice border of a sprite, in pixels from each edge of its bitmap: the corners keep their size
/// when the sprite is stretched, the edges stretch along one axis, the centre along both.
/// </summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    /// <summary>The same border on all four sides.</summary>
    public static SpriteBorder Uniform(int pixels) => new(pixels, pixels, pixels, pixels);

    /// <summary>True when there is no border (the sprite stretches as a whole).</summary>
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
