using System.Numerics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Platform.Art;

/// <summary>
/// What a shape is filled with: a solid colour, a linear or radial gradient, or value noise between two
/// colours. Positions are in the pixel coordinates of the bitmap drawn on (origin top-left, y down).
/// A colour converts to a solid paint on its own, so every drawing call takes colours too.
/// </summary>
public readonly struct Paint
{
    private readonly PaintKind _kind;
    private readonly Color32 _first;
    private readonly Color32 _second;
    private readonly Vector2 _from;
    private readonly Vector2 _axis;
    private readonly float _scale;
    private readonly int _seed;
    private readonly int _octaves;

    private Paint(PaintKind kind, Color32 first, Color32 second, Vector2 from = default, Vector2 axis = default, float scale = 0f, int seed = 0, int octaves = 0)
    {
        _kind = kind;
        _first = first;
        _second = second;
        _from = from;
        _axis = axis;
        _scale = scale;
        _seed = seed;
        _octaves = octaves;
    }

    public static implicit operator Paint(Color32 color) => Solid(color);

    public static implicit operator Paint(Color color) => Solid(Color32.FromColor(color));

    public static Paint Solid(Color32 color) => new(PaintKind.Solid, color, color);

    /// <summary>
    /// <paramref name="fromColor"/> at <paramref name="from"/> to <paramref name="toColor"/> at
    /// <paramref name="to"/>, constant along lines across the axis, held beyond both ends.
    /// </summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color32 fromColor, Color32 toColor)
    {
        Vector2 axis = to - from;
        float lengthSquared = axis.LengthSquared();
        if (lengthSquared <= 0f) return Solid(toColor); // a 0-length axis paints the end colour everywhere
        return new Paint(PaintKind.Linear, fromColor, toColor, from, axis / lengthSquared);
    }

    /// <summary><paramref name="inner"/> at <paramref name="center"/> to <paramref name="outer"/> at <paramref name="radius"/> and beyond.</summary>
    public static Paint Radial(Vector2 center, float radius, Color32 inner, Color32 outer) =>
        radius > 0f ? new Paint(PaintKind.Radial, inner, outer, center, scale: 1f / radius) : Solid(outer);

    /// <summary>
    /// Smooth value noise mixing <paramref name="low"/> and <paramref name="high"/>, with features about
    /// <paramref name="cellSize"/> pixels wide; more <paramref name="octaves"/> add finer detail.
    /// </summary>
    public static Paint Noise(Color32 low, Color32 high, float cellSize, int seed, int octaves = 1) =>
        new(PaintKind.Noise, low, high, scale: 1f / Math.Max(cellSize, 1e-3f), seed: seed, octaves: Math.Max(1, octaves));

    /// <summary>True for a solid paint, whose colour is then the same at every point.</summary>
    internal bool IsSolid => _kind == PaintKind.Solid;

    /// <summary>The paint's colour at pixel coordinates (<paramref name="x"/>, <paramref name="y"/>).</summary>
    internal Color32 At(float x, float y)
    {
        switch (_kind)
        {
            case PaintKind.Linear:
                float along = Vector2.Dot(new Vector2(x, y) - _from, _axis);
                return PixelMath.Mix(_first, _second, along);
            case PaintKind.Radial:
                float distance = Vector2.Distance(new Vector2(x, y), _from) * _scale;
                return PixelMath.Mix(_first, _second, distance);
            case PaintKind.Noise:
                return PixelMath.Mix(_first, _second, ValueNoise.Fractal(x * _scale, y * _scale, _seed, _octaves));
            default:
                return _first;
        }
    }
}
