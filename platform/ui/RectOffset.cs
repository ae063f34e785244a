namespace Beatkeeper.Platform.Ui;

/// <summary>Distances from the four edges of a rectangle inwards (a layout group's padding), in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same distance on all four sides.</summary>
    public static RectOffset Uniform(float value) => new(value, value, value, value);

    /// <summary>Left plus right.</summary>
    public float Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public float Vertical => Top + Bottom;
}
